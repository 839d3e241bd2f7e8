namespace Corvaine.Game.Timing;

/// <summary>A one-shot or repeating timer of a <see cref="FrameLoop"/>; its callback runs on the loop's thread until it is cancelled.</summary>
public sealed class LoopTimer
{
    private const int Pending = 0;
    private const int Fired = 1;
    private const int Cancelled = 2;

    private int _state;

    internal LoopTimer(Action callback, TimeSpan due, TimeSpan period, long sequence)
    {
        Callback = callback;
        Due = due;
        Period = period;
        Sequence = sequence;
    }

    /// <summary>The time between two firings; zero for a one-shot timer.</summary>
    public TimeSpan Period { get; }

    /// <summary>True for a timer created by <see cref="FrameLoop.ScheduleRepeating"/>.</summary>
    public bool IsRepeating => Period > TimeSpan.Zero;

    /// <summary>True until the timer is cancelled or, for a one-shot timer, has fired.</summary>
    public bool IsActive => Volatile.Read(ref _state) == Pending;

    internal bool IsCancelled => Volatile.Read(ref _state) == Cancelled;

    internal Action Callback { get; }

    /// <summary>When the timer fires next, on the loop's own clock. Written only by the loop under its lock.</summary>
    internal TimeSpan Due { get; set; }

    /// <summary>Creation order; breaks ties between timers due at the same moment.</summary>
    internal long Sequence { get; }

    /// <summary>Stops every later firing; safe from any thread, also from inside the timer's own callback.</summary>
    public void Cancel() => Volatile.Write(ref _state, Cancelled);

    internal void MarkFired() => Interlocked.CompareExchange(ref _state, Fired, Pending);
}
