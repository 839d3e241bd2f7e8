namespace Corvaine.Game.Content;

/// <summary>String and list helpers shared by the content code: the stable name hash and duplicate detection.</summary>
public static class Extensions
{
    /// <summary>The identity hash of a definition name; identical on every platform and in every run.</summary>
    public static int GetStableHashCode(this string text)
    {
        unchecked
        {
            int h = 23;
            foreach (char c in text)
            {
                h = h * 31 + c;
            }
            return h;
        }
    }

    /// <summary>The distinct keys that occur more than once, in the order of their first occurrence.</summary>
    public static List<TKey> FindDuplicates<TItem, TKey>(this IEnumerable<TItem> list, Func<TItem, TKey> keySelector)
        where TKey : notnull
    {
        var counts = new Dictionary<TKey, int>();
        var order = new List<TKey>();
        foreach (var item in list)
        {
            var key = keySelector(item);
            if (counts.TryGetValue(key, out int n))
            {
                counts[key] = n + 1;
            }
            else
            {
                counts[key] = 1;
                order.Add(key);
            }
        }
        return order.Where(k => counts[k] > 1).ToList();
    }
}
