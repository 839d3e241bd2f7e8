using Corvaine.GameServer.Rankings;

namespace Corvaine.GameServer.Tests.Rankings;

/// <summary>The order-statistic tree against a plainly sorted list, through many random adds and removes with few distinct values.</summary>
public sealed class RankTreeTests
{
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 40)]
    [InlineData(3, 1_000)]
    public void Counts_and_order_follow_a_sorted_list_through_random_changes(int seed, int distinctValues)
    {
        var random = new Random(seed);
        var tree = new RankTree();
        var expected = new List<RankKey>();
        string?[] names = [null, "A", "B", "a", "Á", "\uFFFD", "\U0001F600", "AB"];
        for (int step = 0; step < 3_000; step++)
        {
            if (expected.Count > 0 && random.Next(3) == 0)
            {
                var gone = expected[random.Next(expected.Count)];
                expected.Remove(gone);
                Assert.True(tree.Remove(gone));
            }
            else
            {
                var key = new RankKey(random.Next(-distinctValues / 2, distinctValues), names[random.Next(names.Length)], step);
                expected.Add(key);
                tree.Add(key);
            }
            int probe = random.Next(-distinctValues, distinctValues + 1);
            Assert.Equal(expected.Count(k => k.Value >= probe), tree.CountAtLeast(probe));
        }
        expected.Sort((a, b) => a.CompareTo(b));
        Assert.Equal(expected, tree.InOrder());
        Assert.Equal(expected.Count, tree.Count);
    }

    [Fact]
    public void A_key_is_held_once_and_removing_an_absent_key_changes_nothing()
    {
        var tree = new RankTree();
        var key = new RankKey(5, "Ann", 1);
        tree.Add(key);

        Assert.Throws<ArgumentException>(() => tree.Add(key));
        Assert.False(tree.Remove(key with { Id = 2 }));
        Assert.Equal([key], tree.InOrder());
        Assert.True(tree.Remove(key));
        Assert.Equal(0, tree.CountAtLeast(int.MinValue));
    }

    [Theory]
    // Higher values first; equal values by name, no name first; equal names by id.
    [InlineData(7, "Z", 9, 6, "A", 1)]
    [InlineData(5, null, 9, 5, "A", 1)]
    [InlineData(5, "A", 1, 5, "A", 2)]
    // Code-point order: capitals before small letters before accented ones, and a character beyond U+FFFF
    // after U+FFFD although its first UTF-16 unit is a smaller number.
    [InlineData(5, "Bob", 1, 5, "bob", 1)]
    [InlineData(5, "bob", 1, 5, "Álvaro", 1)]
    [InlineData(5, "\uFFFD", 1, 5, "\U0001F600", 1)]
    [InlineData(5, "A", 1, 5, "AB", 1)]
    public void Keys_rank_by_value_then_name_by_code_point_then_id(int value, string? name, int id, int laterValue, string? laterName, int laterId)
    {
        var first = new RankKey(value, name, id);
        var later = new RankKey(laterValue, laterName, laterId);
        Assert.True(first.CompareTo(later) < 0);
        Assert.True(later.CompareTo(first) > 0);
    }
}
