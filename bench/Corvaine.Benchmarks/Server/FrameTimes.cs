namespace Corvaine.Benchmarks.Server;

/// <summary>The durations of a server loop's frames since the last reset: how many ran, how many took over 1, 5 and 10 ms, and the longest.</summary>
/// <remarks>The loop's thread observes; the load's thread resets and reads, so every count is kept with atomic operations.</remarks>
internal sealed class FrameTimes
{
    private long _frames;
    private long _over1;
    private long _over5;
    private long _over10;
    private long _longestTicks;

    /// <summary>Counts one frame; the shape of <see cref="Corvaine.Game.Timing.FrameLoop.FrameObserved"/>.</summary>
    public void Observe(TimeSpan lag, TimeSpan duration)
    {
        Interlocked.Increment(ref _frames);
        if (duration > TimeSpan.FromMilliseconds(1))
        {
            Interlocked.Increment(ref _over1);
        }
        if (duration > TimeSpan.FromMilliseconds(5))
        {
            Interlocked.Increment(ref _over5);
        }
        if (duration > TimeSpan.FromMilliseconds(10))
        {
            Interlocked.Increment(ref _over10);
        }
        long ticks = duration.Ticks;
        long longest;
        while (ticks > (longest = Interlocked.Read(ref _longestTicks)) && Interlocked.CompareExchange(ref _longestTicks, ticks, longest) != longest)
        {
        }
    }

    /// <summary>Starts counting afresh.</summary>
    public void Reset()
    {
        Interlocked.Exchange(ref _frames, 0);
        Interlocked.Exchange(ref _over1, 0);
        Interlocked.Exchange(ref _over5, 0);
        Interlocked.Exchange(ref _over10, 0);
        Interlocked.Exchange(ref _longestTicks, 0);
    }

    /// <summary>The counts as one line: frames, those over 1, 5 and 10 ms, the longest.</summary>
    public override string ToString() =>
        $"{Interlocked.Read(ref _frames):N0} frames, >1 ms {Interlocked.Read(ref _over1):N0}, >5 ms {Interlocked.Read(ref _over5):N0}, " +
        $">10 ms {Interlocked.Read(ref _over10):N0}, longest {TimeSpan.FromTicks(Interlocked.Read(ref _longestTicks)).TotalMilliseconds:N1} ms";
}
