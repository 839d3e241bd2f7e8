namespace Corvaine.Game.Transport;

/// <summary>A timer that asks every open connection of an endpoint, a few times per time-out, whether one of its time-outs has passed.</summary>
internal sealed class TimeoutSweep : IDisposable
{
    private static readonly TimeSpan Shortest = TimeSpan.FromMilliseconds(10);
    private static readonly TimeSpan Longest = TimeSpan.FromSeconds(1);

    private readonly ITimer timer;
    private readonly TimeProvider time;
    private readonly Func<IEnumerable<TransportConnection>> connections;
    private readonly Action<Exception> onFailure;
    private int running;

    public TimeoutSweep(TimeProvider time, TransportOptions options, Func<IEnumerable<TransportConnection>> connections, Action<Exception> onFailure)
    {
        this.time = time;
        this.connections = connections;
        this.onFailure = onFailure;
        var period = PeriodFor(options);
        timer = time.CreateTimer(static state => ((TimeoutSweep)state!).Sweep(), this, period, period);
    }

    /// <summary>A quarter of the shortest time-out that is on, between 10 ms and 1 s, so a time-out is seen at most a quarter late.</summary>
    public static TimeSpan PeriodFor(TransportOptions options)
    {
        var shortest = new[] { options.FrameTimeout, options.LoginTimeout, options.SendStall }
            .Where(t => t > TimeSpan.Zero).DefaultIfEmpty(Longest * 4).Min();
        var period = shortest / 4;
        return period < Shortest ? Shortest : period > Longest ? Longest : period;
    }

    public void Dispose() => timer.Dispose();

    private void Sweep()
    {
        // A sweep that outlasts the period (many connections, a slow machine) is not overlapped by the next one.
        if (Interlocked.Exchange(ref running, 1) != 0)
        {
            return;
        }
        try
        {
            long now = time.GetTimestamp();
            foreach (var connection in connections())
            {
                if (connection.TimedOut(now) is { } reason)
                {
                    connection.Close(reason);
                }
            }
        }
        catch (Exception ex)
        {
            onFailure(ex);
        }
        finally
        {
            Volatile.Write(ref running, 0);
        }
    }
}
