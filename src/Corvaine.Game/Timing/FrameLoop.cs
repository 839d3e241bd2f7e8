using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Timing;

/// <summary>The main thread of one side: runs posted work, per-frame callbacks and timers one at a time, and sleeps until something happens.</summary>
/// <remarks>
/// A frame runs, in this order: the work posted before the frame began, every frame callback in
/// registration order, every timer due at that moment in due order, then every frame-end callback. Between frames the loop
/// sleeps on one signal until it is woken (<see cref="Wake"/>, <see cref="Post"/>), the next timer
/// is due, or it is stopped. Game state is only ever touched inside a frame, so it needs no locks.
/// A failure inside any piece of work is logged and ends that piece of work only.
/// </remarks>
public sealed class FrameLoop : IDisposable
{
    // The longest single sleep; a later deadline is simply re-armed when it elapses, which keeps
    // the value inside what every timer implementation accepts.
    private static readonly TimeSpan LongestWait = TimeSpan.FromHours(1);

    // How far the clock may move while the wait timer is armed before it is armed again.
    private static readonly TimeSpan ArmingTolerance = TimeSpan.FromMilliseconds(1);

    private readonly TimeProvider _time;
    private readonly ILogger _logger;
    private readonly TimeSpan _minimumFrameInterval;
    private readonly long _origin;

    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly ManualResetEventSlim _signal = new(false);
    private readonly ITimer _waitTimer;

    // Guards the timer queue, the frame-callback array and the exit hooks, which other threads may change.
    private readonly Lock _gate = new();
    private readonly PriorityQueue<LoopTimer, (TimeSpan Due, long Sequence)> _timers = new();
    private long _timerSequence;
    private FrameCallback[] _frameCallbacks = [];
    private FrameCallback[] _frameEndCallbacks = [];
    private readonly List<Action> _exitHooks = [];

    // Touched only by the thread running frames.
    private readonly List<LoopTimer> _dueNow = [];
    private TimeSpan? _lastFrameStart;

    private int _woken;
    private long _wokenAt;
    private volatile bool _stopRequested;
    private int _running;
    private int _disposed;
    private int _inFrame;
    private volatile int _loopThreadId;
    private long _frameCount;

    /// <summary>Creates a stopped loop reading its clock from <paramref name="time"/>.</summary>
    /// <param name="time">The clock of timers and frame durations; tests pass a fake one.</param>
    /// <param name="logger">Receives the failures of posted work, frame callbacks, timers and exit hooks.</param>
    /// <param name="minimumFrameInterval">When set, frames start at least this far apart; by default a frame runs as soon as anything happened.</param>
    public FrameLoop(TimeProvider time, ILogger logger, TimeSpan? minimumFrameInterval = null)
    {
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(logger);
        if (minimumFrameInterval is { } interval)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(interval, TimeSpan.Zero, nameof(minimumFrameInterval));
        }
        _time = time;
        _logger = logger;
        _minimumFrameInterval = minimumFrameInterval ?? TimeSpan.Zero;
        _origin = time.GetTimestamp();
        _waitTimer = time.CreateTimer(static state => ((FrameLoop)state!)._signal.Set(), this,
            Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    /// <summary>The clock of timers and frame durations.</summary>
    public TimeProvider Time => _time;

    /// <summary>Told at the end of every frame: the time from the wake that asked for it to its start (zero for a timer's frame), and its duration.</summary>
    public Action<TimeSpan, TimeSpan>? FrameObserved { get; set; }

    /// <summary>The number of frames run so far.</summary>
    public long FrameCount => Interlocked.Read(ref _frameCount);

    /// <summary>True on the thread that is running this loop's frames.</summary>
    public bool IsOnLoopThread => _loopThreadId == Environment.CurrentManagedThreadId;

    /// <summary>How long until the earliest active timer is due (zero when it is overdue), or null without timers.</summary>
    public TimeSpan? NextTimerDueIn
    {
        get
        {
            var due = NextTimerDue();
            if (due is not { } d)
            {
                return null;
            }
            var left = d - Now;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    /// <summary>Monotonic time since the loop was created, on the injected clock.</summary>
    private TimeSpan Now => _time.GetElapsedTime(_origin);

    /// <summary>Queues <paramref name="work"/> to run on the loop's thread at the start of the next frame; safe from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _posted.Enqueue(work);
        Wake();
    }

    /// <summary>Makes the loop run a frame as soon as it may; safe from any thread.</summary>
    public void Wake()
    {
        // The first wake since the last frame began marks the time the lag is counted from (only when someone listens).
        if (FrameObserved is not null && Volatile.Read(ref _wokenAt) == 0)
        {
            Interlocked.CompareExchange(ref _wokenAt, _time.GetTimestamp(), 0);
        }
        Volatile.Write(ref _woken, 1);
        _signal.Set();
    }

    /// <summary>Adds a callback run once every frame, after the posted work, with the time since the previous frame began (zero in the first frame).</summary>
    /// <returns>Dispose it to remove the callback; a callback removed during a frame does not run again, not even later in that frame.</returns>
    public IDisposable AddFrameCallback(Action<TimeSpan> onFrame)
    {
        ArgumentNullException.ThrowIfNull(onFrame);
        var entry = new FrameCallback(this, onFrame);
        lock (_gate)
        {
            _frameCallbacks = [.. _frameCallbacks, entry];
        }
        return entry;
    }

    /// <summary>Adds a callback run at the end of every frame, after its timers, in registration order (the elapsed time is the frame's, as for <see cref="AddFrameCallback"/>).</summary>
    /// <returns>Dispose it to remove the callback.</returns>
    public IDisposable AddFrameEndCallback(Action onFrameEnd)
    {
        ArgumentNullException.ThrowIfNull(onFrameEnd);
        var entry = new FrameCallback(this, _ => onFrameEnd());
        lock (_gate)
        {
            _frameEndCallbacks = [.. _frameEndCallbacks, entry];
        }
        return entry;
    }

    /// <summary>Runs <paramref name="callback"/> once, in the first frame at least <paramref name="delay"/> from now.</summary>
    public LoopTimer ScheduleOnce(TimeSpan delay, Action callback) => Schedule(delay, TimeSpan.Zero, callback);

    /// <summary>Runs <paramref name="callback"/> first after <paramref name="firstDelay"/>, then every <paramref name="period"/> counted from each due time.</summary>
    /// <remarks>
    /// The due times stay on the grid first + n × period, however late a frame runs. A timer fires at
    /// most once per frame: when a stall has let it fall more than one period behind, it fires once
    /// and the missed due times are dropped, so the next firing is the first grid point after now.
    /// </remarks>
    public LoopTimer ScheduleRepeating(TimeSpan firstDelay, TimeSpan period, Action callback)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(period, TimeSpan.Zero);
        return Schedule(firstDelay, period, callback);
    }

    /// <summary>Adds work that runs on the loop's thread, in registration order, once <see cref="Run"/> has ended.</summary>
    public void RunOnExit(Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        lock (_gate)
        {
            _exitHooks.Add(hook);
        }
    }

    /// <summary>Runs frames on the calling thread until the loop is stopped or <paramref name="cancellationToken"/> is cancelled, then runs the exit hooks.</summary>
    /// <remarks>The first frame runs at once. A stopped loop stays stopped: running it again only runs hooks added since.</remarks>
    public void Run(CancellationToken cancellationToken = default)
    {
        EnterRun();
        RunCore(cancellationToken);
    }

    /// <summary>Runs the loop on a new background thread named <paramref name="threadName"/>; join the returned thread to wait for its end.</summary>
    public Thread Start(string threadName, CancellationToken cancellationToken = default)
    {
        EnterRun();
        var thread = new Thread(() => RunCore(cancellationToken)) { Name = threadName, IsBackground = true };
        thread.Start();
        return thread;
    }

    /// <summary>Ends <see cref="Run"/> once the current frame is over; safe from any thread. Work still queued then is not run.</summary>
    public void Stop()
    {
        _stopRequested = true;
        _signal.Set();
    }

    /// <summary>Runs one frame on the calling thread at the clock's present time; the step by which tests and tools drive a loop that is not running.</summary>
    public void RunOneFrame()
    {
        if (Volatile.Read(ref _running) != 0)
        {
            throw new InvalidOperationException("The loop is running; it steps itself.");
        }
        // Restored afterwards, so a refused nested call cannot clear the id of the frame around it.
        int previous = _loopThreadId;
        _loopThreadId = Environment.CurrentManagedThreadId;
        try
        {
            RunFrame();
        }
        finally
        {
            _loopThreadId = previous;
        }
    }

    /// <summary>Stops the loop and releases its clock timer, at once or, while it runs, when <see cref="Run"/> ends.</summary>
    public void Dispose()
    {
        // Paired with the end of RunCore: each side publishes its flag before reading the other's, so
        // at least one of them disposes the timer, and never while the loop thread may still arm it.
        Interlocked.Exchange(ref _disposed, 1);
        Stop();
        if (Volatile.Read(ref _running) == 0)
        {
            _waitTimer.Dispose();
        }
    }

    private void EnterRun()
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        if (Interlocked.CompareExchange(ref _running, 1, 0) != 0)
        {
            throw new InvalidOperationException("The loop is already running.");
        }
    }

    private void RunCore(CancellationToken cancellationToken)
    {
        _loopThreadId = Environment.CurrentManagedThreadId;
        try
        {
            using (cancellationToken.Register(static state => ((FrameLoop)state!).Stop(), this))
            {
                while (!_stopRequested)
                {
                    RunFrame();
                    WaitForNextFrame();
                }
            }
            RunExitHooks();
        }
        finally
        {
            _loopThreadId = 0;
            Interlocked.Exchange(ref _running, 0);
            if (Volatile.Read(ref _disposed) != 0)
            {
                _waitTimer.Dispose();
            }
        }
    }

    private void RunFrame()
    {
        if (Interlocked.Exchange(ref _inFrame, 1) != 0)
        {
            throw new InvalidOperationException("A frame cannot be started from inside a frame.");
        }
        try
        {
            var start = Now;
            var elapsed = _lastFrameStart is { } last ? start - last : TimeSpan.Zero;
            _lastFrameStart = start;
            Interlocked.Increment(ref _frameCount);
            // Cleared before draining, so a wake that arrives while this frame runs gets a frame of its own.
            Volatile.Write(ref _woken, 0);
            var wokenAt = Interlocked.Exchange(ref _wokenAt, 0);
            var frameStarted = _time.GetTimestamp();

            // Work posted while the queue drains waits for the next frame, so a post that posts again cannot starve the frame.
            for (int n = _posted.Count; n > 0 && _posted.TryDequeue(out var work); n--)
            {
                Invoke(work, "Posted work");
            }

            FrameCallback[] callbacks;
            lock (_gate)
            {
                callbacks = _frameCallbacks;
            }
            RunCallbacks(callbacks, elapsed, "Frame callback");

            FireDueTimers(Now);

            lock (_gate)
            {
                callbacks = _frameEndCallbacks;
            }
            RunCallbacks(callbacks, elapsed, "Frame-end callback");

            if (FrameObserved is { } observed)
            {
                var lag = wokenAt == 0 ? TimeSpan.Zero : _time.GetElapsedTime(wokenAt, frameStarted);
                observed(lag < TimeSpan.Zero ? TimeSpan.Zero : lag, _time.GetElapsedTime(frameStarted));
            }
        }
        finally
        {
            Volatile.Write(ref _inFrame, 0);
        }
    }

    private void RunCallbacks(FrameCallback[] callbacks, TimeSpan elapsed, string what)
    {
        foreach (var callback in callbacks)
        {
            if (callback.IsRemoved)
            {
                continue;
            }
            try
            {
                callback.OnFrame(elapsed);
            }
            catch (Exception e)
            {
                LogFailure(what, e);
            }
        }
    }

    private void FireDueTimers(TimeSpan now)
    {
        // Taken out first, so a timer scheduled by a callback of this pass fires in a later frame.
        lock (_gate)
        {
            while (_timers.TryPeek(out var timer, out var priority) && priority.Due <= now)
            {
                _timers.Dequeue();
                if (!timer.IsCancelled)
                {
                    _dueNow.Add(timer);
                }
            }
        }
        try
        {
            foreach (var timer in _dueNow)
            {
                if (timer.IsCancelled)
                {
                    continue;
                }
                if (!timer.IsRepeating)
                {
                    timer.MarkFired();
                }
                Invoke(timer.Callback, "Timer callback");
                if (timer.IsRepeating && !timer.IsCancelled)
                {
                    Reschedule(timer, now);
                }
            }
        }
        finally
        {
            _dueNow.Clear();
        }
    }

    private void Reschedule(LoopTimer timer, TimeSpan now)
    {
        long period = timer.Period.Ticks;
        var next = timer.Due + timer.Period;
        if (next <= now)
        {
            // Behind by more than a period: drop the missed due times, stay on the grid.
            long periodsBehind = (now - next).Ticks / period + 1;
            next += TimeSpan.FromTicks(periodsBehind * period);
        }
        lock (_gate)
        {
            timer.Due = next;
            _timers.Enqueue(timer, (next, timer.Sequence));
        }
    }

    private void WaitForNextFrame()
    {
        while (true)
        {
            // Reset before looking at the state: a wake, post, new timer or stop after this line sets the signal again.
            _signal.Reset();
            if (_stopRequested)
            {
                return;
            }
            var now = Now;
            var earliest = (_lastFrameStart ?? now) + _minimumFrameInterval;
            TimeSpan? target;
            if (Volatile.Read(ref _woken) != 0)
            {
                target = earliest;
            }
            else
            {
                target = NextTimerDue() is { } due ? (due > earliest ? due : earliest) : null;
            }
            if (target is { } t && t <= now)
            {
                return;
            }
            if (target is { } deadline)
            {
                ArmWaitTimer(deadline, now);
            }
            _signal.Wait();
            if (target is not null)
            {
                _waitTimer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            }
        }
    }

    private void ArmWaitTimer(TimeSpan deadline, TimeSpan now)
    {
        // The clock timer counts from the moment it is armed, not from `now`. Should the clock move on
        // in between (a fake clock advanced by a test, a preempted thread), the timer would fire late,
        // or never for a fake clock that is only advanced up to the deadline: arm it again from the new time.
        while (true)
        {
            // Rounded up to whole milliseconds: a timer that rounds down would fire early and spin.
            var wait = TimeSpan.FromMilliseconds(Math.Ceiling((deadline - now).TotalMilliseconds));
            _waitTimer.Change(wait < LongestWait ? wait : LongestWait, Timeout.InfiniteTimeSpan);
            var after = Now;
            if (after >= deadline)
            {
                // Already due: let the wait end at once and the state be read again.
                _signal.Set();
                return;
            }
            if (after - now < ArmingTolerance)
            {
                return;
            }
            now = after;
        }
    }

    private TimeSpan? NextTimerDue()
    {
        lock (_gate)
        {
            // Cancelled timers are dropped lazily, when they reach the front.
            while (_timers.TryPeek(out var timer, out var priority))
            {
                if (!timer.IsCancelled)
                {
                    return priority.Due;
                }
                _timers.Dequeue();
            }
            return null;
        }
    }

    private LoopTimer Schedule(TimeSpan delay, TimeSpan period, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentOutOfRangeException.ThrowIfLessThan(delay, TimeSpan.Zero);
        LoopTimer timer;
        lock (_gate)
        {
            timer = new LoopTimer(callback, Now + delay, period, _timerSequence++);
            _timers.Enqueue(timer, (timer.Due, timer.Sequence));
        }
        // A sleeping loop re-reads its deadline; no frame runs for this alone.
        _signal.Set();
        return timer;
    }

    private void RunExitHooks()
    {
        Action[] hooks;
        lock (_gate)
        {
            hooks = [.. _exitHooks];
            _exitHooks.Clear();
        }
        foreach (var hook in hooks)
        {
            Invoke(hook, "Exit hook");
        }
    }

    private void Invoke(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            LogFailure(what, e);
        }
    }

    private void LogFailure(string what, Exception e) =>
        _logger.LogError(e, "{What} failed: {Description}", what, e.Message);

    private void RemoveFrameCallback(FrameCallback entry)
    {
        lock (_gate)
        {
            entry.IsRemoved = true;
            _frameCallbacks = Array.FindAll(_frameCallbacks, c => c != entry);
            _frameEndCallbacks = Array.FindAll(_frameEndCallbacks, c => c != entry);
        }
    }

    private sealed class FrameCallback(FrameLoop loop, Action<TimeSpan> onFrame) : IDisposable
    {
        public Action<TimeSpan> OnFrame { get; } = onFrame;

        public volatile bool IsRemoved;

        public void Dispose() => loop.RemoveFrameCallback(this);
    }
}
