namespace Corvaine.GameServer.Rankings;

/// <summary>One character's place in one ranking column: its value, its name (null for an account without a character) and its row id.</summary>
/// <remarks>
/// Keys sort as the rankings do: the value descending, then the name in code-point order (no name first, as the
/// databases sort NULL), then the id, so that no two rows ever compare equal.
/// </remarks>
public readonly record struct RankKey(int Value, string? Name, int Id)
{
    /// <summary>Negative when this key ranks before the other, positive when after, 0 for the same key.</summary>
    public int CompareTo(RankKey other)
    {
        int byValue = other.Value.CompareTo(Value);
        if (byValue != 0)
        {
            return byValue;
        }
        int byName = CompareCodePoints(Name, other.Name);
        return byName != 0 ? byName : Id.CompareTo(other.Id);
    }

    /// <summary>Compares two texts by their Unicode code points, as the databases' binary collations do; null comes first.</summary>
    /// <remarks>
    /// UTF-16 order differs from code-point order only where a surrogate meets a unit from U+E000 up: surrogates
    /// stand for code points above U+FFFF, so they are moved above every other unit before the comparison.
    /// </remarks>
    public static int CompareCodePoints(string? left, string? right)
    {
        if (left is null || right is null)
        {
            return (left is null ? 0 : 1) - (right is null ? 0 : 1);
        }
        int length = Math.Min(left.Length, right.Length);
        for (int i = 0; i < length; i++)
        {
            char a = left[i];
            char b = right[i];
            if (a != b)
            {
                return CodePointWeight(a) - CodePointWeight(b);
            }
        }
        return left.Length - right.Length;
    }

    private static int CodePointWeight(char unit) =>
        unit < 0xD800 ? unit : unit < 0xE000 ? unit + 0x2000 : unit - 0x800;
}
