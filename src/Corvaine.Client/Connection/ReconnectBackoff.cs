namespace Corvaine.Client.Connection;

/// <summary>
/// When the next connect attempt is due: at once after a connection that was up for a while ends, then 1, 2, 4 … up to
/// 30 s between failed attempts. A connection closed soon after it came up (a server that is full, or starting) counts
/// as a failed attempt, so that such a server is not asked again thirty times a second.
/// </summary>
public sealed class ReconnectBackoff
{
    /// <summary>The wait after the first failed attempt.</summary>
    public static readonly TimeSpan FirstDelay = TimeSpan.FromSeconds(1);

    /// <summary>The longest wait between two attempts.</summary>
    public static readonly TimeSpan LongestDelay = TimeSpan.FromSeconds(30);

    /// <summary>How long a connection must have been up for its end to be a drop rather than a failed attempt.</summary>
    public static readonly TimeSpan SteadyAfter = TimeSpan.FromSeconds(5);

    private int _failures;
    private DateTimeOffset? _connectedAt;

    /// <summary>When the next attempt is due; null while none is planned (connected, connecting or not started).</summary>
    public DateTimeOffset? NextAttempt { get; private set; }

    /// <summary>A connection came up at <paramref name="now"/>: no attempt is planned while it lasts.</summary>
    public void Connected(DateTimeOffset now)
    {
        _connectedAt = now;
        NextAttempt = null;
    }

    /// <summary>An attempt started: none is planned until it ends.</summary>
    public void Attempting() => NextAttempt = null;

    /// <summary>A connection that was up ended: the next attempt is due at once if it lasted, else as after a failed attempt.</summary>
    public void Dropped(DateTimeOffset now)
    {
        bool lasted = _connectedAt is { } since && now - since >= SteadyAfter;
        _connectedAt = null;
        if (lasted)
        {
            _failures = 0;
            NextAttempt = now;
            return;
        }
        Failed(now);
    }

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
