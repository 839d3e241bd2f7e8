namespace Corvaine.Client.Connection;

/// <summary>When the next connect attempt is due: at once after a connection that was up ends, then 1, 2, 4 … up to 30 s between failed attempts.</summary>
public sealed class ReconnectBackoff
{
    /// <summary>The wait after the first failed attempt.</summary>
    public static readonly TimeSpan FirstDelay = TimeSpan.FromSeconds(1);

    /// <summary>The longest wait between two attempts.</summary>
    public static readonly TimeSpan LongestDelay = TimeSpan.FromSeconds(30);

    private int _failures;

    /// <summary>When the next attempt is due; null while none is planned (connected, connecting or not started).</summary>
    public DateTimeOffset? NextAttempt { get; private set; }

    /// <summary>A connection came up: the waits start again from the first.</summary>
    public void Connected()
    {
        _failures = 0;
        NextAttempt = null;
    }

    /// <summary>An attempt started: none is planned until it ends.</summary>
    public void Attempting() => NextAttempt = null;

    /// <summary>A connection that was up ended: the next attempt is due at once.</summary>
    public void Dropped(DateTimeOffset now) => NextAttempt = now;

    /// <summary>An attempt failed: the next one waits twice as long as the last wait, at most <see cref="LongestDelay"/>.</summary>
    public void Failed(DateTimeOffset now)
    {
        NextAttempt = now + Delay(_failures);
        _failures++;
    }

    /// <summary>Whether an attempt is due at <paramref name="now"/>.</summary>
    public bool Due(DateTimeOffset now) => NextAttempt is { } next && now >= next;

    /// <summary>The wait after failure number <paramref name="failure"/> (counted from 0): 1 s doubled per failure, at most 30 s.</summary>
    public static TimeSpan Delay(int failure)
    {
        double seconds = FirstDelay.TotalSeconds * Math.Pow(2, Math.Clamp(failure, 0, 16));
        return TimeSpan.FromSeconds(Math.Min(seconds, LongestDelay.TotalSeconds));
    }
}
