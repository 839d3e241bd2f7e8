namespace Corvaine.Game.Randomness;

/// <summary>An <see cref="IRandomSource"/> over <see cref="Random"/>, reproducible when given a seed.</summary>
public sealed class SeededRandomSource : IRandomSource
{
    // 2^24 steps: as fine as a float's mantissa, and the divisor makes the upper end reachable.
    private const int FloatSteps = 1 << 24;

    private readonly Random _random;

    /// <summary>A source seeded from the system, for production.</summary>
    public SeededRandomSource()
    {
        _random = new Random();
    }

    /// <summary>A source that repeats the same draws for the same seed.</summary>
    public SeededRandomSource(int seed)
    {
        _random = new Random(seed);
    }

    /// <inheritdoc />
    public float Range(float minInclusive, float maxInclusive)
    {
        if (!(maxInclusive > minInclusive))
        {
            return minInclusive;
        }
        double t = _random.Next(0, FloatSteps + 1) / (double)FloatSteps;
        var value = (float)(minInclusive + t * ((double)maxInclusive - minInclusive));
        return Math.Clamp(value, minInclusive, maxInclusive);
    }

    /// <inheritdoc />
    public int Range(int minInclusive, int maxExclusive)
    {
        return maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
    }
}
