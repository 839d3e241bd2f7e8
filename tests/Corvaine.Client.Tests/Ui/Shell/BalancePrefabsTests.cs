/*
 * Checks two UIUtils helpers with plain values: one resizes a list of rows to a wanted amount
 * through a factory, the other formats seconds as days:hours:minutes:seconds.
 */
using Corvaine.Client.Ui;

namespace Corvaine.Client.Tests.Ui.Shell;

/// <summary>The list helper every panel uses, and the day-long duration of the free-energy popup.</summary>
public class BalancePrefabsTests
{
    [Theory]
    [InlineData(5, 3, new[] { 0, 1, 2 })]
    [InlineData(0, 2, new[] { 100, 101 })]
    [InlineData(3, 3, new[] { 0, 1, 2 })]
    [InlineData(2, 4, new[] { 0, 1, 100, 101 })]
    [InlineData(2, -1, new int[0])]
    public void Keeps_the_first_rows_in_place_adds_copies_at_the_end_and_removes_from_the_last_down(int present, int amount, int[] expected)
    {
        var rows = Enumerable.Range(0, present).Select(i => new Row(i)).ToList();
        var kept = rows.ToList();
        // Ids from 100 on mark rows built by the factory. Present rows count from 0, so the id
        // alone tells kept from made.
        int made = 100;

        UIUtils.BalancePrefabs(rows, amount, () => new Row(made++));

        Assert.Equal(expected, rows.Select(r => r.id));
        // Kept rows are the same objects, not fresh copies.
        Assert.All(rows.Where(r => r.id < 100), r => Assert.Same(kept[r.id], r));
    }

    /// <summary>
    /// 93784 is 86400 + 7200 + 180 + 4, hence 1:2:3:4. The fraction of 59.9 is dropped, and -5
    /// reads as zero.
    /// </summary>
    [Theory]
    [InlineData(93784, "1:2:3:4")]
    [InlineData(90000, "1:1:0:0")]
    [InlineData(59.9, "0:0:0:59")]
    [InlineData(0, "0:0:0:0")]
    [InlineData(-5, "0:0:0:0")]
    public void Durations_with_days_read_each_part_without_leading_zeros(double seconds, string expected) =>
        Assert.Equal(expected, UIUtils.DurationWithDays(seconds));

    private sealed record Row(int id);

}
