using Corvaine.Game.Randomness;

namespace Corvaine.Game.Tests.TestSupport;

/// <summary>A random source that returns scripted values in order and records every draw asked of it.</summary>
/// <remarks>
/// A draw nobody scripted fails the test, and so does a scripted value outside the range asked for: a rule that draws
/// more, fewer or other ranges than it should is caught instead of quietly given a number.
/// </remarks>
public sealed class ScriptedRandomSource : IRandomSource
{
    private readonly Queue<float> _floats = new();
    private readonly Queue<int> _ints = new();

    /// <summary>Every draw in order: "float min max" or "int min max".</summary>
    public List<string> Draws { get; } = new();

    /// <summary>Queues the results of the next float draws.</summary>
    public ScriptedRandomSource Floats(params float[] values)
    {
        foreach (var value in values)
        {
            _floats.Enqueue(value);
        }
        return this;
    }

    /// <summary>Queues the results of the next integer draws.</summary>
    public ScriptedRandomSource Ints(params int[] values)
    {
        foreach (var value in values)
        {
            _ints.Enqueue(value);
        }
        return this;
    }

    /// <summary>Whether every scripted value was drawn.</summary>
    public bool Exhausted => _floats.Count == 0 && _ints.Count == 0;

    /// <inheritdoc />
    public float Range(float minInclusive, float maxInclusive)
    {
        Draws.Add(FormattableString.Invariant($"float {minInclusive} {maxInclusive}"));
        if (!_floats.TryDequeue(out float value))
        {
            throw new InvalidOperationException($"Unscripted float draw from {minInclusive} to {maxInclusive}.");
        }
        if (value < minInclusive || value > Math.Max(minInclusive, maxInclusive))
        {
            throw new InvalidOperationException($"Scripted {value} lies outside {minInclusive}..{maxInclusive}.");
        }
        return value;
    }

    /// <inheritdoc />
    public int Range(int minInclusive, int maxExclusive)
    {
        Draws.Add(FormattableString.Invariant($"int {minInclusive} {maxExclusive}"));
        if (!_ints.TryDequeue(out int value))
        {
            throw new InvalidOperationException($"Unscripted integer draw from {minInclusive} to {maxExclusive}.");
        }
        int highest = maxExclusive <= minInclusive ? minInclusive : maxExclusive - 1;
        if (value < minInclusive || value > highest)
        {
            throw new InvalidOperationException($"Scripted {value} lies outside {minInclusive}..{highest}.");
        }
        return value;
    }
}
