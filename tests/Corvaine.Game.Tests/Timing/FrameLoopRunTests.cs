/*
 * Exercises FrameLoop while it blocks a thread of its own. A test starts it through Start, or
 * through Run on a hand-made thread, acts on it from the test thread, ends it by Stop, Dispose or
 * a cancelled token, and then joins the thread. Events, semaphores and the frame count carry
 * progress back, and the waits are bounded by Deadline so that a hang becomes a failed assertion.
 * Tests on a fake clock move it only once the first frame has begun.
 */
using System.Collections.Concurrent;
using Corvaine.Game.Timing;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.Game.Tests.Timing;

/// <summary>The blocking loop on its own thread: waking, sleeping, stopping, on the real and on a fake clock.</summary>
public class FrameLoopRunTests
{
    // Long enough never to be reached by a working loop; only a broken one waits it out.
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the captured lines belong to
    /// one test alone.
    /// </summary>
    private readonly LogCapture _logger = new();

    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_loop_thread_in_posting_order()
    {
        using var loop = new FrameLoop(TimeProvider.System, _logger);
        var thread = loop.Start("test loop");
        var seen = new ConcurrentQueue<(int Value, int ThreadId, bool OnLoop)>();
        using var done = new ManualResetEventSlim();

        for (int i = 0; i < 100; i++)
        {
            // The lambda captures the variable, not its value, and a for loop has one i for all
            // its turns: without this copy, work that runs late would record a later number.
            int value = i;
            loop.Post(() => seen.Enqueue((value, Environment.CurrentManagedThreadId, loop.IsOnLoopThread)));
        }
        // Posted last, so with posting order kept, its signal means the hundred entries before it
        // are already in the queue.
        loop.Post(done.Set);

        Assert.True(done.Wait(Deadline));
        Assert.Equal(Enumerable.Range(0, 100), seen.Select(s => s.Value));
        Assert.All(seen, s => Assert.Equal(thread.ManagedThreadId, s.ThreadId));
        Assert.All(seen, s => Assert.True(s.OnLoop));
        // The loop is still running here; the answer is false because the test thread is the one
        // asking.
        Assert.False(loop.IsOnLoopThread);
        loop.Stop();
        Assert.True(thread.Join(Deadline));
    }

    [Fact]
    public void An_idle_loop_wakes_for_a_post_and_for_a_wake()
    {
        using var loop = new FrameLoop(TimeProvider.System, _logger);
        using var frame = new SemaphoreSlim(0);
        loop.AddFrameCallback(_ => frame.Release());
        var thread = loop.Start("test loop");
        Assert.True(frame.Wait(Deadline)); // the first frame runs at once

        // The wait above used up the first frame's release, so the next wait can pass only if
        // another frame runs.
        loop.Wake();
        Assert.True(frame.Wait(Deadline));

        using var posted = new ManualResetEventSlim();
        loop.Post(posted.Set);
        Assert.True(posted.Wait(Deadline));

        loop.Stop();
        Assert.True(thread.Join(Deadline));
        Assert.Empty(_logger.Lines);
    }

    [Fact]
    public void A_loop_with_only_a_timer_runs_a_frame_only_when_the_timer_is_due()
    {
        using var loop = new FrameLoop(TimeProvider.System, _logger);
        int firings = 0;
        using var enough = new ManualResetEventSlim();
        loop.ScheduleRepeating(TimeSpan.FromMilliseconds(10), TimeSpan.FromMilliseconds(10), () =>
        {
            // The count is raised on the loop thread and read on the test thread. Comparing with
            // exactly 20 sets the event once, although the timer goes on firing.
            if (Interlocked.Increment(ref firings) == 20)
            {
                enough.Set();
            }
        });
        var thread = loop.Start("test loop");

        Assert.True(enough.Wait(Deadline));
        // Read before firings is read below: later firings can then only raise the upper bound,
        // never make it too tight. The frame in progress is already counted, so the 20th firing
        // means at least 20 frames.
        long frames = loop.FrameCount;
        loop.Stop();
        Assert.True(thread.Join(Deadline));

        // A loop that polled would have run thousands of frames by now: one first frame, one per firing.
        Assert.InRange(frames, 20, Volatile.Read(ref firings) + 2);
    }

    [Fact]
    public void A_sleeping_loop_on_a_fake_clock_fires_its_timer_when_the_clock_reaches_it()
    {
        var time = new FakeTimeProvider();
        using var loop = new FrameLoop(time, _logger);
        using var fired = new ManualResetEventSlim();
        bool onLoopThread = false;
        loop.ScheduleOnce(TimeSpan.FromMinutes(5), () =>
        {
            // Written before the event is set, so the test thread reads the finished value once
            // its wait returns.
            onLoopThread = loop.IsOnLoopThread;
            fired.Set();
        });
        var thread = loop.Start("test loop");
        Assert.True(SpinWait.SpinUntil(() => loop.FrameCount == 1, Deadline));

        time.Advance(TimeSpan.FromMinutes(4));
        Assert.False(fired.IsSet);
        // Four minutes plus one reach the timer's due time exactly, and that must be enough to
        // wake the thread.
        time.Advance(TimeSpan.FromMinutes(1));
        Assert.True(fired.Wait(Deadline));
        Assert.True(onLoopThread);

        loop.Stop();
        Assert.True(thread.Join(Deadline));
    }

    [Fact]
    public void A_minimum_frame_interval_holds_back_work_until_the_interval_has_passed()
    {
        var time = new FakeTimeProvider();
        using var loop = new FrameLoop(time, _logger, minimumFrameInterval: TimeSpan.FromSeconds(1));
        var thread = loop.Start("test loop");
        Assert.True(SpinWait.SpinUntil(() => loop.FrameCount == 1, Deadline));

        using var ran = new ManualResetEventSlim();
        // The first frame ran at time 0, so the posted work and the wake both have to wait for
        // 1000 ms: 999 is too early, one more is enough.
        loop.Post(ran.Set);
        loop.Wake();
        time.Advance(TimeSpan.FromMilliseconds(999));
        Assert.False(ran.IsSet);
        time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(ran.Wait(Deadline));
        // The post and the wake share the held-back frame: one first frame and one more make 2.
        Assert.Equal(2, loop.FrameCount);

        loop.Stop();
        Assert.True(thread.Join(Deadline));
    }

    [Fact]
    public void Stop_from_a_frame_ends_Run_after_that_frame_and_the_exit_hooks_run_on_the_loop_thread()
    {
        using var loop = new FrameLoop(TimeProvider.System, _logger);
        var order = new List<string>();
        int runThread = 0;
        loop.AddFrameCallback(_ =>
        {
            order.Add("frame " + loop.FrameCount);
            if (loop.FrameCount == 3)
            {
                loop.Stop();
            }
            else
            {
                // Without this the loop would go to sleep after its first frame, having no timer
                // or posted work, and frame 3 would not come.
                loop.Wake();
            }
        });
        loop.AddFrameCallback(_ => order.Add("rest of frame"));
        // Registered ahead of the working hook, to show that a failing hook is logged and the next
        // one still runs.
        loop.RunOnExit(() => throw new InvalidOperationException("hook broke"));
        loop.RunOnExit(() =>
        {
            order.Add("exit");
            // No managed thread has the id -1, so the one comparison below checks both the flag
            // and the thread.
            runThread = loop.IsOnLoopThread ? Environment.CurrentManagedThreadId : -1;
        });

        // Run blocks its caller, hence the extra thread; as a background thread it cannot keep the
        // test process alive if the loop hangs.
        var caller = new Thread(() => loop.Run()) { IsBackground = true };
        caller.Start();

        Assert.True(caller.Join(Deadline));
        Assert.Equal(
            ["frame 1", "rest of frame", "frame 2", "rest of frame", "frame 3", "rest of frame", "exit"],
            order);
        Assert.Equal(caller.ManagedThreadId, runThread);
        Assert.Contains(_logger.Lines, e => e.Level == LogLevel.Error && e.Text.Contains("hook broke"));
    }

    [Fact]
    public void Cancelling_the_token_ends_a_sleeping_Run()
    {
        using var loop = new FrameLoop(TimeProvider.System, _logger);
        using var cancellation = new CancellationTokenSource();
        using var exited = new ManualResetEventSlim();
        loop.RunOnExit(exited.Set);
        var thread = loop.Start("test loop", cancellation.Token);
        Assert.True(SpinWait.SpinUntil(() => loop.FrameCount == 1, Deadline));

        cancellation.Cancel();

        Assert.True(thread.Join(Deadline));
        // No wait is needed: the exit hooks run on the loop thread, so they are over once it has
        // been joined.
        Assert.True(exited.IsSet);
    }

    [Fact]
    public void A_running_loop_refuses_a_second_run_and_manual_stepping()
    {
        using var loop = new FrameLoop(TimeProvider.System, _logger);
        var thread = loop.Start("test loop");

        // There is no wait for a first frame, so the refusal has to hold from the moment Start
        // returns.
        Assert.Throws<InvalidOperationException>(() => loop.Run());
        Assert.Throws<InvalidOperationException>(loop.RunOneFrame);

        loop.Stop();
        Assert.True(thread.Join(Deadline));
    }

    [Fact]
    public void Disposing_a_running_loop_ends_Run_and_refuses_a_new_one()
    {
        var loop = new FrameLoop(TimeProvider.System, _logger);
        // Keeps frames coming, so that Dispose meets a loop that is busy with timers.
        loop.ScheduleRepeating(TimeSpan.FromMilliseconds(1), TimeSpan.FromMilliseconds(1), () => { });
        var thread = loop.Start("test loop");
        Assert.True(SpinWait.SpinUntil(() => loop.FrameCount > 3, Deadline));

        loop.Dispose();

        Assert.True(thread.Join(Deadline));
        // Assert.Throws wants the exact type, so the plain InvalidOperationException of a loop
        // that is still running would not pass.
        Assert.Throws<ObjectDisposedException>(() => loop.Run());
    }
}
