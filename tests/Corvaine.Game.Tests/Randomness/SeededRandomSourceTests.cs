/*
 * Checks the contract of SeededRandomSource.Range: the integer overload excludes its upper end,
 * the float one may return either end, a range without width yields its lower end, and equal seeds
 * give equal draws.
 */
using Corvaine.Game.Randomness;

namespace Corvaine.Game.Tests.Randomness;

public class SeededRandomSourceTests
{
    /// <summary>
    /// The last case spans 4294967295 values, so a width computed as max - min in int would
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(100, 101)]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_draw_stays_below_the_upper_end(int min, int max)
    {
        var random = new SeededRandomSource(7);
        for (int i = 0; i < 2000; i++)
        {
            int value = random.Range(min, max);
            Assert.InRange(value, min, max - 1);
        }
    }

    [Fact]
    public void Integer_draw_reaches_every_value_of_a_small_range()
    {
        var random = new SeededRandomSource(3);
        // For an even source, 500 draws over four values make a missing one practically
        // impossible.
        var seen = Enumerable.Range(0, 500).Select(_ => random.Range(0, 4)).ToHashSet();
        Assert.Equal([0, 1, 2, 3], seen.Order());
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    public void Empty_or_reversed_range_yields_its_lower_end(int min, int max)
    {
        var random = new SeededRandomSource(1);
        Assert.Equal(min, random.Range(min, max));
        // The casts select the float overload, which must follow the same rule.
        Assert.Equal((float)min, random.Range((float)min, (float)max));
    }

    [Fact]
    public void Float_draw_stays_within_both_ends()
    {
        var random = new SeededRandomSource(11);
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(random.Range(0.25f, 0.75f), 0.25f, 0.75f);
        }
    }

    [Fact]
    public void Same_seed_repeats_the_same_draws()
    {
        var a = new SeededRandomSource(42);
        var b = new SeededRandomSource(42);
        // Integer and float draws alternate within each source, so the sequences must agree for
        // mixed use too.
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => (a.Range(0, 1000), a.Range(0f, 1f))),
                     Enumerable.Range(0, 20).Select(_ => (b.Range(0, 1000), b.Range(0f, 1f))));
    }
}
