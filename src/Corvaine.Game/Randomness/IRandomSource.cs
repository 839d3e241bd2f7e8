namespace Corvaine.Game.Randomness;

/// <summary>The uniform random source every rule draws from; tests give a seeded one.</summary>
public interface IRandomSource
{
    /// <summary>A float from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>, both ends possible; min when max ≤ min.</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>An integer from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> − 1; min when max ≤ min.</summary>
    int Range(int minInclusive, int maxExclusive);
}
