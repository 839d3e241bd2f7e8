/*
 * Pins down what happens inside one FrameLoop frame by calling RunOneFrame on the test thread,
 * with no loop thread and no sleeping. The fake clock stands still until a test advances it, so
 * due times and elapsed times can be compared exactly. Callbacks append to a local list, and the
 * tests compare that list with the expected sequence: posted work, frame callbacks, due timers,
 * then frame-end callbacks. Failures inside callbacks do not reach the test; they are read back
 * from the captured log.
 */
using Corvaine.Game.Timing;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.Game.Tests.Timing;

/// <summary>The frame order, timers and failure handling, driven frame by frame on a fake clock.</summary>
public class FrameLoopSteppingTests
{
    private readonly FakeTimeProvider _time = new();
    private readonly LogCapture _logger = new();
    private readonly FrameLoop _loop;

    /// <summary>
    /// Runs anew for each test case, so timers, callbacks and clock position never carry over from
    /// one test to another.
    /// </summary>
    public FrameLoopSteppingTests() => _loop = new FrameLoop(_time, _logger);

    [Fact]
    public void A_frame_runs_posted_work_in_order_then_frame_callbacks_then_due_timers()
    {
        var log = new List<string>();
        // Registered in the reverse of the expected order, so that only the loop's own phases can
        // produce the sequence asserted below.
        _loop.AddFrameCallback(_ => log.Add("frame"));
        _loop.ScheduleOnce(TimeSpan.Zero, () => log.Add("timer"));
        _loop.Post(() => log.Add("a"));
        _loop.Post(() =>
        {
            log.Add("b");
            // Work posted while posted work is running waits for the next frame, so work that
            // keeps reposting itself cannot hold up the callbacks and timers.
            _loop.Post(() => log.Add("posted by b"));
        });
        _loop.Post(() => log.Add("c"));

        _loop.RunOneFrame();
        Assert.Equal(["a", "b", "c", "frame", "timer"], log);

        log.Clear();
        _loop.RunOneFrame();
        // The one-shot timer is spent and a, b and c are gone; only the callback and the late post
        // are left.
        Assert.Equal(["posted by b", "frame"], log);
    }

    [Fact]
    public void Frame_end_callbacks_run_after_the_timers_and_a_failing_one_does_not_stop_the_next()
    {
        var log = new List<string>();
        _loop.AddFrameEndCallback(() => throw new InvalidOperationException("end failed"));
        var second = _loop.AddFrameEndCallback(() => log.Add("end"));
        _loop.AddFrameCallback(_ => log.Add("frame"));
        // A callback added by a timer of this frame already runs at its end.
        _loop.ScheduleOnce(TimeSpan.Zero, () =>
        {
            log.Add("timer");
            _loop.AddFrameEndCallback(() => log.Add("added by the timer"));
        });

        _loop.RunOneFrame();
        Assert.Equal(["frame", "timer", "end", "added by the timer"], log);
        Assert.Contains(_logger.Lines, l => l.Level == LogLevel.Error && l.Exception?.Message == "end failed");

        log.Clear();
        // Disposing the registration removes just that callback. The failing one still runs and
        // throws, but leaves no trace in this list.
        second.Dispose();
        _loop.RunOneFrame();
        Assert.Equal(["frame", "added by the timer"], log);
    }

    [Fact]
    public void Frame_end_callbacks_run_last_after_the_timers_even_when_one_fails_until_removed()
    {
        var log = new List<string>();
        var end = _loop.AddFrameEndCallback(() => log.Add("end 1"));
        _loop.AddFrameEndCallback(() => throw new InvalidOperationException("broken"));
        _loop.AddFrameEndCallback(() => log.Add("end 2"));
        _loop.AddFrameCallback(_ => log.Add("frame"));
        _loop.ScheduleOnce(TimeSpan.Zero, () => log.Add("timer"));
        _loop.Post(() => log.Add("posted"));

        _loop.RunOneFrame();
        Assert.Equal(["posted", "frame", "timer", "end 1", "end 2"], log);
        // The text carries the exception's message as well, so the cause can be read from the line
        // alone.
        Assert.Contains(_logger.Lines, e => e.Level == LogLevel.Error && e.Text.StartsWith("Frame-end callback failed: broken", StringComparison.Ordinal));

        log.Clear();
        end.Dispose();
        _loop.RunOneFrame();
        Assert.Equal(["frame", "end 2"], log);
    }

    [Fact]
    public void Timers_fire_in_due_order_after_their_first_delay_and_then_every_period()
    {
        var fired = new List<(int Second, string Name)>();
        // The timer callbacks read this shared variable when they fire, so each entry shows the
        // second of the frame that fired it.
        int second = 0;
        _loop.ScheduleRepeating(TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(3), () => fired.Add((second, "repeat")));
        _loop.ScheduleOnce(TimeSpan.FromSeconds(4), () => fired.Add((second, "once at 4")));
        // Due together with the repeating timer's first firing: creation order breaks the tie.
        _loop.ScheduleOnce(TimeSpan.FromSeconds(2), () => fired.Add((second, "once at 2")));

        for (second = 0; second <= 12; second++)
        {
            // The frame runs before the clock moves, so second equals the clock's position: 0 in
            // the first frame, 12 in the last. The repeating timer fires at 2, 5, 8 and 11; its
            // next time, 14, is out of reach.
            _loop.RunOneFrame();
            _time.Advance(TimeSpan.FromSeconds(1));
        }

        Assert.Equal(
            [(2, "repeat"), (2, "once at 2"), (4, "once at 4"), (5, "repeat"), (8, "repeat"), (11, "repeat")],
            fired);
    }

    [Fact]
    public void Timers_due_within_one_long_frame_fire_in_due_order_not_creation_order()
    {
        var fired = new List<int>();
        foreach (int seconds in new[] { 7, 3, 5 })
        {
            // A foreach variable is new on each turn, so each callback keeps its own number
            // without a copy.
            _loop.ScheduleOnce(TimeSpan.FromSeconds(seconds), () => fired.Add(seconds));
        }

        _time.Advance(TimeSpan.FromSeconds(10));
        _loop.RunOneFrame();

        Assert.Equal([3, 5, 7], fired);
    }

    [Fact]
    public void A_late_repeating_timer_keeps_its_grid_and_fires_once_after_a_stall()
    {
        int count = 0;
        _loop.ScheduleRepeating(TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(3), () => count++);

        // One second late: the next due time is still 6, not 4 + 3.
        _time.Advance(TimeSpan.FromSeconds(4));
        _loop.RunOneFrame();
        Assert.Equal(1, count);
        // The clock stands at 4 and the next due time is 6, which leaves 2 seconds.
        Assert.Equal(TimeSpan.FromSeconds(2), _loop.NextTimerDueIn);

        // A stall over due times 6, 9, 12, 15 and 18 gives one firing, and the grid goes on at 21.
        _time.Advance(TimeSpan.FromSeconds(15.5));
        _loop.RunOneFrame();
        // A second frame at the same instant shows that the missed firings are dropped, not saved
        // up for later frames.
        _loop.RunOneFrame();
        Assert.Equal(2, count);
        // The clock is at 4 + 15.5 = 19.5, so the grid point at 21 is 1.5 seconds away.
        Assert.Equal(TimeSpan.FromSeconds(1.5), _loop.NextTimerDueIn);

        _time.Advance(TimeSpan.FromSeconds(1.5));
        _loop.RunOneFrame();
        Assert.Equal(3, count);
    }

    [Fact]
    public void A_cancelled_timer_does_not_fire_whoever_cancels_it()
    {
        var fired = new List<string>();
        var before = _loop.ScheduleOnce(TimeSpan.FromSeconds(1), () => fired.Add("cancelled before due"));
        // Declared before it has a value because the canceller must be scheduled first; its
        // callback reads the variable only when it fires.
        LoopTimer? victim = null;
        _loop.ScheduleOnce(TimeSpan.FromSeconds(2), () =>
        {
            fired.Add("canceller");
            victim!.Cancel();
        });
        // Due in the same frame as its canceller, later in due order.
        victim = _loop.ScheduleOnce(TimeSpan.FromSeconds(2.5), () => fired.Add("cancelled in the same frame"));
        int repeats = 0;
        LoopTimer? self = null;
        self = _loop.ScheduleRepeating(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1), () =>
        {
            if (++repeats == 2)
            {
                self!.Cancel();
            }
        });

        before.Cancel();
        for (int i = 0; i < 5; i++)
        {
            // The longer second step takes the clock from 1 to 2.5, so the canceller due at 2 and
            // its victim due at 2.5 fall into the same frame. With steps of one second they would
            // land in different frames.
            _time.Advance(TimeSpan.FromSeconds(i == 1 ? 1.5 : 1));
            _loop.RunOneFrame();
        }

        Assert.Equal(["canceller"], fired);
        // The repeating timer fires at 1 and again in the frame at 2.5, where it cancels itself;
        // the three frames after that add nothing.
        Assert.Equal(2, repeats);
        Assert.False(self.IsActive);
        // Cancelled timers no longer count as pending, so nothing is left that a sleeping loop
        // would have to wake for.
        Assert.Null(_loop.NextTimerDueIn);
    }

    [Fact]
    public void A_one_shot_timer_is_active_until_it_fires()
    {
        var timer = _loop.ScheduleOnce(TimeSpan.FromSeconds(1), () => { });
        _loop.RunOneFrame();
        Assert.True(timer.IsActive);

        _time.Advance(TimeSpan.FromSeconds(1));
        _loop.RunOneFrame();
        Assert.False(timer.IsActive);
    }

    [Fact]
    public void A_timer_scheduled_by_a_timer_fires_in_a_later_frame_even_with_no_delay()
    {
        int frameOfChild = -1;
        int frame = 0;
        // The outer timer fires in frame 0. Its child is due at once but has to wait for frame 1,
        // so timers that reschedule themselves without delay cannot keep one frame going for ever.
        _loop.ScheduleOnce(TimeSpan.Zero, () => _loop.ScheduleOnce(TimeSpan.Zero, () => frameOfChild = frame));

        for (frame = 0; frame < 3; frame++)
        {
            _loop.RunOneFrame();
        }

        Assert.Equal(1, frameOfChild);
    }

    [Fact]
    public void Frame_callbacks_receive_the_time_since_the_previous_frame_and_stop_once_removed()
    {
        var seen = new List<TimeSpan>();
        var registration = _loop.AddFrameCallback(seen.Add);

        // With no earlier frame to measure from, the first callback receives zero.
        _loop.RunOneFrame();
        _time.Advance(TimeSpan.FromMilliseconds(16));
        _loop.RunOneFrame();
        _time.Advance(TimeSpan.FromSeconds(2));
        _loop.RunOneFrame();
        registration.Dispose();
        // This fourth frame must add no entry, which is why three are expected.
        _loop.RunOneFrame();

        Assert.Equal([TimeSpan.Zero, TimeSpan.FromMilliseconds(16), TimeSpan.FromSeconds(2)], seen);
    }

    [Fact]
    public void A_frame_callback_removed_by_an_earlier_one_does_not_run_in_that_frame()
    {
        var seen = new List<string>();
        IDisposable? second = null;
        _loop.AddFrameCallback(_ =>
        {
            seen.Add("first");
            second!.Dispose();
        });
        // Registered second and removed by the first callback, so the loop has to check for
        // removal while it is going through the callbacks, not just at the start of the frame.
        second = _loop.AddFrameCallback(_ => seen.Add("second"));

        _loop.RunOneFrame();

        Assert.Equal(["first"], seen);
    }

    [Fact]
    public void A_failure_is_logged_at_error_level_and_ends_only_the_work_that_failed()
    {
        var ran = new List<string>();
        // In each phase the failing item is registered ahead of a healthy one, so a failure that
        // ended the whole phase would leave a gap in ran.
        _loop.Post(() => throw new InvalidOperationException("post broke"));
        _loop.Post(() => ran.Add("post after"));
        _loop.AddFrameCallback(_ => throw new FormatException("frame broke"));
        _loop.AddFrameCallback(_ => ran.Add("frame after"));
        _loop.ScheduleRepeating(TimeSpan.Zero, TimeSpan.FromSeconds(1), () => throw new KeyNotFoundException("timer broke"));
        _loop.ScheduleOnce(TimeSpan.Zero, () => ran.Add("timer after"));

        _loop.RunOneFrame();
        _time.Advance(TimeSpan.FromSeconds(1));
        _loop.RunOneFrame();

        // The posted work and the one-shot timer run only in the first frame; the frame callback
        // runs in both.
        Assert.Equal(["post after", "frame after", "timer after", "frame after"], ran);
        var errors = _logger.Lines.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Equal(
            ["post broke", "frame broke", "timer broke", "frame broke", "timer broke"],
            errors.Select(e => e.Exception!.Message));
        Assert.All(errors, e => Assert.Contains(e.Exception!.Message, e.Text));
        // Throwing does not cancel a repeating timer: it failed at 0 and at 1 and is due again at
        // 2.
        Assert.Equal(TimeSpan.FromSeconds(1), _loop.NextTimerDueIn);
    }

    /// <summary>
    /// A delay of zero is allowed, so the last two cases can be refused only for their period, and
    /// the first only for its delay.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(0, 0)]
    [InlineData(0, -1)]
    public void Negative_delays_and_periods_that_are_not_positive_are_refused(int delaySeconds, int periodSeconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            _loop.ScheduleRepeating(TimeSpan.FromSeconds(delaySeconds), TimeSpan.FromSeconds(periodSeconds), () => { }));
        // The arguments are refused before anything is scheduled, so no half-made timer remains.
        Assert.Null(_loop.NextTimerDueIn);
    }

    [Fact]
    public void A_frame_cannot_be_stepped_from_inside_a_frame()
    {
        Exception? refused = null;
        // Record.Exception catches the refusal inside the posted work; otherwise the loop would
        // log it as an error and the check for a log without errors would fail.
        _loop.Post(() => refused = Record.Exception(_loop.RunOneFrame));
        // If this assertion fails, the loop catches and logs it like any other failure, so the
        // test notices only through the error check below.
        _loop.Post(() => Assert.True(_loop.IsOnLoopThread));

        _loop.RunOneFrame();

        Assert.IsType<InvalidOperationException>(refused);
        Assert.DoesNotContain(_logger.Lines, e => e.Level == LogLevel.Error);
        // The same thread asks as before; between frames it no longer counts as the loop thread.
        Assert.False(_loop.IsOnLoopThread);
    }
}
