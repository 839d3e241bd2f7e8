using BenchmarkDotNet.Attributes;
using Corvaine.Game.Timing;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.Benchmarks.Timing;

/// <summary>The per-item cost of the frame loop: posted work, timer firings, and the wake-up of a sleeping loop.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private const int Batch = 1000;

    private FakeTimeProvider _time = null!;
    private FrameLoop _stepped = null!;
    private FrameLoop _running = null!;
    private Thread _thread = null!;
    private readonly ManualResetEventSlim _done = new();
    private readonly Action _noop = static () => { };
    private Action _signalDone = null!;

    [GlobalSetup]
    public void Setup()
    {
        _time = new FakeTimeProvider();
        _stepped = new FrameLoop(_time, NullLogger.Instance);
        // A server's worth of per-player regeneration timers, all due every simulated second.
        for (int i = 0; i < Batch; i++)
        {
            _stepped.ScheduleRepeating(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1), _noop);
        }
        _running = new FrameLoop(TimeProvider.System, NullLogger.Instance);
        _thread = _running.Start("benchmark loop");
        _signalDone = _done.Set;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _running.Dispose();
        _thread.Join();
        _stepped.Dispose();
    }

    /// <summary>1000 posts drained by one frame.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public void PostThenFrame()
    {
        for (int i = 0; i < Batch; i++)
        {
            _stepped.Post(_noop);
        }
        _stepped.RunOneFrame();
    }

    /// <summary>One frame in which 1000 repeating timers fire and are rescheduled.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public void TimerFirings()
    {
        _time.Advance(TimeSpan.FromSeconds(1));
        _stepped.RunOneFrame();
    }

    /// <summary>Round trip from another thread into a sleeping loop and back.</summary>
    [Benchmark]
    public void WakeSleepingLoopRoundTrip()
    {
        _done.Reset();
        _running.Post(_signalDone);
        _done.Wait();
    }
}
