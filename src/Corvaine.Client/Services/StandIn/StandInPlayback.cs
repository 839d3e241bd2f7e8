namespace Corvaine.Client.Services.StandIn;

/// <summary>A stand-in video on screen: it counts down, then ends; closing it early ends it without its reward.</summary>
public sealed class StandInPlayback
{
    private readonly Action<bool> _ended;

    internal StandInPlayback(bool rewarded, DateTimeOffset endsAt, double length, Action<bool> ended)
    {
        this.rewarded = rewarded;
        this.length = length;
        this.endsAt = endsAt;
        _ended = ended;
    }

    /// <summary>Whether the video earns a reward when it plays to the end.</summary>
    public bool rewarded { get; }

    /// <summary>The video's length in seconds.</summary>
    public double length { get; }

    /// <summary>When the countdown reaches zero.</summary>
    public DateTimeOffset endsAt { get; }

    /// <summary>Whether the video has ended, either way.</summary>
    public bool Ended { get; private set; }

    /// <summary>Seconds left on the countdown at <paramref name="now"/>.</summary>
    public double Remaining(DateTimeOffset now) => Math.Max(0, (endsAt - now).TotalSeconds);

    /// <summary>The close button: ends the video now, without its reward.</summary>
    public void Close() => End(completed: false);

    internal void End(bool completed)
    {
        if (Ended)
        {
            return;
        }
        Ended = true;
        _ended(completed);
    }
}
