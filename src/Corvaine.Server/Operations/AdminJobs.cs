using System.Collections.Concurrent;

namespace Corvaine.GameServer.Operations;

/// <summary>The thread of the operator commands that only touch the database: they run here one at a time, so that their waits for the database never hold the game's loop.</summary>
/// <remarks>A bounded queue: a command beyond it is refused instead of piling up behind a database that does not answer.</remarks>
public sealed class AdminJobs : IDisposable
{
    /// <summary>Commands that may wait at once; one more is refused.</summary>
    public const int MostWaiting = 8;

    private readonly BlockingCollection<Action> _jobs = new(MostWaiting);
    private readonly Thread _thread;

    /// <summary>Starts the thread.</summary>
    public AdminJobs()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "Corvaine operator commands" };
        _thread.Start();
    }

    /// <summary>Queues a job; false when too many wait already or the thread is stopping.</summary>
    public bool TryQueue(Action job)
    {
        ArgumentNullException.ThrowIfNull(job);
        try
        {
            return _jobs.TryAdd(job);
        }
        catch (InvalidOperationException)
        {
            // Adding was completed: the server is stopping.
            return false;
        }
    }

    /// <summary>Gives the running job a moment to end and stops taking jobs; jobs still waiting are dropped.</summary>
    /// <remarks>A job still waiting for the database or the loop after that is left to its thread, which ends with the process.</remarks>
    public void Dispose()
    {
        _jobs.CompleteAdding();
        while (_jobs.TryTake(out _))
        {
        }
        if (_thread.ManagedThreadId != Environment.CurrentManagedThreadId)
        {
            _thread.Join(TimeSpan.FromSeconds(2));
        }
    }

    private void Run()
    {
        foreach (var job in _jobs.GetConsumingEnumerable())
        {
            job();
        }
    }
}
