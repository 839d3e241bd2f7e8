using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Accounts;

/// <summary>Threads of their own for the password checks: a quarter of the cores, and below every other thread of the process in the OS's priority.</summary>
/// <remarks>
/// A burst of logins keys many PBKDF2 checks at once. On the runtime's shared thread pool they would hold the threads
/// the sockets' completions run on, and at the OS's normal priority they would take the loop's core from it. Here at
/// most <see cref="MostThreads"/> run, each started when work waits and none is free, each lowering its own priority
/// first (on Linux the nice value of the thread's own task: Thread.Priority does nothing there), each ending after
/// 20 s without work. The checks then take what the loop and the transport leave.
/// </remarks>
public sealed partial class HashingPool : IDisposable
{
    /// <summary>The nice value the threads give themselves on Linux: the scheduler gives a busy thread at 0 about ten times their share.</summary>
    public const int Niceness = 10;

    // A thread without work for this long ends, so that a server whose logins are over keeps no threads for them.
    private static readonly TimeSpan IdleLifetime = TimeSpan.FromSeconds(20);

    private readonly ILogger _log;
    private readonly object _gate = new();
    private readonly Queue<Action> _work = new();
    private readonly List<Thread> _threads = new();
    private int _idle;
    private bool _stopping;

    /// <summary>Creates the pool; no thread starts before the first work.</summary>
    /// <param name="mostThreads">How many checks run at once at most, at least 1.</param>
    /// <param name="log">Where a thread that could not lower its priority says so.</param>
    public HashingPool(int mostThreads, ILogger log)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(mostThreads, 1);
        ArgumentNullException.ThrowIfNull(log);
        MostThreads = mostThreads;
        _log = log;
    }

    /// <summary>The pool's size for this machine: a quarter of its cores, at least one, so that the loop, the transport and a database server on the same machine keep the rest.</summary>
    /// <remarks>
    /// Measured on 15 cores with a burst of 200 logins: with half the cores the players' p99 during the burst stood
    /// at 1–3 ms, with a third at 0.8–4 ms, with a quarter at 0.6–0.9 ms, though the checks run at nice 10 (raising
    /// the loop's priority above the normal one did not change it either). The burst takes longer for it: about 48
    /// logins a second instead of 105.
    /// </remarks>
    public static int SizeFor(int processorCount) => Math.Max(1, processorCount / 4);

    /// <summary>How many checks run at once at most.</summary>
    public int MostThreads { get; }

    /// <summary>The threads running now.</summary>
    public int Threads
    {
        get
        {
            lock (_gate)
            {
                return _threads.Count;
            }
        }
    }

    /// <summary>Queues work; it runs on one of the pool's threads, in the order given while all are busy.</summary>
    /// <remarks>The work must catch its own failures: what escapes it is logged and the thread goes on.</remarks>
    public void Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            _work.Enqueue(work);
            if (_idle > 0)
            {
                Monitor.Pulse(_gate);
            }
            else if (_threads.Count < MostThreads)
            {
                var thread = new Thread(Serve) { IsBackground = true, Name = "Corvaine password checks " + (_threads.Count + 1) };
                _threads.Add(thread);
                thread.Start();
            }
        }
    }

    /// <summary>Stops the threads once the work they run ends, without waiting for it; queued work is dropped.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            _work.Clear();
            Monitor.PulseAll(_gate);
        }
    }

    private void Serve()
    {
        LowerOwnPriority();
        while (true)
        {
            Action work;
            lock (_gate)
            {
                bool waited = true;
                while (_work.Count == 0 && !_stopping && waited)
                {
                    _idle++;
                    waited = Monitor.Wait(_gate, IdleLifetime);
                    _idle--;
                }
                if (_stopping || _work.Count == 0)
                {
                    // Stopped, or idle for its lifetime: a later burst starts threads anew.
                    _threads.Remove(Thread.CurrentThread);
                    return;
                }
                work = _work.Dequeue();
            }
            try
            {
                work();
            }
            catch (Exception error)
            {
                AccountLog.HashingWorkFailed(_log, error, error.Message);
            }
        }
    }

    private void LowerOwnPriority()
    {
        if (OperatingSystem.IsLinux())
        {
            // PRIO_PROCESS with a task id sets that one thread's nice value; a thread may always lower its own.
            if (SetPriority(0, GetThreadId(), Niceness) != 0)
            {
                AccountLog.PriorityNotLowered(_log, Marshal.GetLastPInvokeError());
            }
            return;
        }
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
    }

    [LibraryImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int SetPriority(int which, int who, int priority);

    [LibraryImport("libc", EntryPoint = "gettid")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int GetThreadId();
}
