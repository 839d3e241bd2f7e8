namespace Corvaine.Game.Transport;

/// <summary>Counts repeated events so that they are reported at most once per interval, with how many happened since the last report.</summary>
/// <remarks>Thread-safe. The first event after a quiet interval is reported at once; later ones wait for the interval to pass.</remarks>
internal sealed class IntervalCounter(TimeProvider time, TimeSpan interval)
{
    private readonly Lock gate = new();
    private long lastReport = long.MinValue;
    private int count;

    /// <summary>Counts one event; true, with the count since the last report, when it is time to report.</summary>
    public bool Count(out int sinceLastReport)
    {
        long now = time.GetTimestamp();
        lock (gate)
        {
            count++;
            if (lastReport != long.MinValue && time.GetElapsedTime(lastReport, now) < interval)
            {
                sinceLastReport = 0;
                return false;
            }
            lastReport = now;
            sinceLastReport = count;
            count = 0;
            return true;
        }
    }

    /// <summary>The interval in whole seconds, at least 1, as the reports name it.</summary>
    public int Seconds => Math.Max(1, (int)Math.Round(interval.TotalSeconds));
}
