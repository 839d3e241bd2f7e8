using System.Data.Common;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Storage;

/// <summary>The thread that runs the running server's statements on its one connection, so that the frame loop never waits for the database.</summary>
/// <remarks>
/// Work runs strictly in the order it was handed over:
/// - a commit: the statements a frame journaled, run in one transaction; commits queued one after the other are
///   stored together in one transaction, also across the reads queued between them (those run once all of them
///   are stored). When a commit fails (the link is down, a lock is held too long) nothing of
///   it is stored; a commit that lost a conflict with another writer runs again at once up to three times first;
///   it is tried again after a quarter second, doubling to five seconds, with the same statements, until
///   it is stored. Later work waits behind it, so the order of changes never changes. A statement that fails on its
///   own while the link is fine (a data error) is logged and left out: trying it again would fail again; whoever made
///   it is told (<see cref="JournalStatement.Done"/>, <see cref="JournalStatement.Failed"/>) before the commit's replies go out.
/// - a job: a function of the database (reads, or a write whose result matters) whose result is posted back to the
///   loop, or, for a thread that may wait (the operator commands'), handed to that thread. While commits are failing,
///   waiting jobs and new ones are refused at once with <see cref="DatabaseUnavailableException"/>, so that a login
///   gets an answer instead of silence.
/// The loop never waits for it: it reaches the worker through its <see cref="DatabaseJournal"/>.
/// </remarks>
public sealed class DatabaseWorker : IDisposable
{
    private static readonly TimeSpan FirstRetryDelay = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan LongestRetryDelay = TimeSpan.FromSeconds(5);

    // Commits stored together in one transaction at most: enough to catch up after a slow one, small enough that a
    // failure does not have to repeat minutes of work.
    private const int MostCommitsTogether = 64;

    // A commit that lost a conflict with another writer (a cluster's certification) runs again at once this many times
    // before it waits like any failed commit.
    private const int ConflictRetries = 3;

    // Statements sent in one round trip where the database is reached over the network.
    private const int StatementsPerRoundTrip = 200;

    private readonly Database _database;
    private readonly Action<Action> _post;
    private readonly Action<bool> _failingChanged;
    private readonly ILogger _log;
    private readonly object _gate = new();
    private readonly Queue<Item> _queue = new();
    // The statements of the commits being stored, in their order: the round trips are cut from it.
    private readonly List<JournalStatement> _roundTrip = new();
    private Thread? _thread;
    private bool _stopping;
    private bool _busy;
    private volatile bool _failing;
    private readonly Database[] _readers;
    private readonly List<Thread> _readerThreads = new();
    // Reads whose commits before them are stored, waiting for a read connection.
    private readonly System.Collections.Concurrent.BlockingCollection<Job> _reads = new();

    /// <summary>Creates the worker of a database; nothing runs until <see cref="Start"/>.</summary>
    /// <param name="database">The open database; from the start on only this worker's thread uses its connection.</param>
    /// <param name="post">Hands a continuation to the frame loop's thread.</param>
    /// <param name="failingChanged">Told on the loop's thread when commits start failing (true) and when they work again (false).</param>
    /// <param name="log">Where failures are logged.</param>
    /// <param name="readers">Open connections of their own for reads, each served by a thread of its own; reads run on the worker's connection when empty.</param>
    public DatabaseWorker(Database database, Action<Action> post, Action<bool> failingChanged, ILogger log, IReadOnlyList<Database> readers)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(post);
        ArgumentNullException.ThrowIfNull(failingChanged);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(readers);
        _database = database;
        _post = post;
        _failingChanged = failingChanged;
        _log = log;
        _readers = [.. readers];
    }

    /// <summary>The read connections the worker owns.</summary>
    public IReadOnlyList<Database> Readers => _readers;

    /// <summary>Whether commits are failing right now (the database is unreachable or locked).</summary>
    public bool Failing => _failing;

    /// <summary>The commits and jobs waiting or running.</summary>
    public int Backlog
    {
        get
        {
            lock (_gate)
            {
                return _queue.Count + (_busy ? 1 : 0);
            }
        }
    }

    /// <summary>Starts the worker's thread.</summary>
    public void Start()
    {
        if (_thread is not null)
        {
            throw new InvalidOperationException("The database worker runs already.");
        }
        _thread = new Thread(Run) { IsBackground = true, Name = "Corvaine database" };
        _thread.Start();
        for (int i = 0; i < _readers.Length; i++)
        {
            var reader = _readers[i];
            var thread = new Thread(() => Read(reader)) { IsBackground = true, Name = "Corvaine database reads " + (i + 1) };
            _readerThreads.Add(thread);
            thread.Start();
        }
    }

    /// <summary>Queues a frame's statements to be stored in one transaction; <paramref name="committed"/> is posted to the loop once they are.</summary>
    public void Commit(long number, IReadOnlyList<JournalStatement> statements, Action<long> committed)
    {
        ArgumentNullException.ThrowIfNull(statements);
        ArgumentNullException.ThrowIfNull(committed);
        Enqueue(new Batch(number, statements, committed));
    }

    /// <summary>Queues a job; its result, or its failure, is posted to the loop.</summary>
    /// <param name="work">The job; it runs on the worker's connection, or on a read connection when <paramref name="readOnly"/>.</param>
    /// <param name="done">Told on the loop's thread.</param>
    /// <param name="readOnly">Whether the job only reads: it may then run beside later commits, once the ones before it are stored.</param>
    public void Submit(Func<Database, object?> work, Action<object?, Exception?> done, bool readOnly)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(done);
        if (_failing)
        {
            _post(() => done(null, Unavailable()));
            return;
        }
        Enqueue(new Job(work, (result, error) => _post(() => done(result, error))) { ReadOnly = readOnly });
    }

    /// <summary>Runs a function of the database on the worker's own connection after the queued work and waits for it, each statement committing by itself.</summary>
    /// <remarks>For a thread that may wait (the operator commands'), never the loop's: the loop's work goes through <see cref="Submit"/>.</remarks>
    /// <param name="work">What to run.</param>
    /// <param name="timeout">How long the caller waits at most.</param>
    /// <exception cref="DatabaseUnavailableException">Commits are failing, or the work did not end within the time.</exception>
    public T Wait<T>(Func<Database, T> work, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (_failing)
        {
            throw Unavailable();
        }
        var finished = new TaskCompletionSource<object?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var job = new Job(db => work(db), (result, error) =>
        {
            if (error is not null)
            {
                finished.TrySetException(error);
            }
            else
            {
                finished.TrySetResult(result);
            }
        });
        Enqueue(job);
        if (!finished.Task.Wait(timeout))
        {
            // A job still waiting in the queue is withdrawn, so that what the caller was told failed is never done later.
            // One the worker has begun runs to its end under the statements' own time-out.
            if (job.TryWithdraw())
            {
                throw new DatabaseUnavailableException($"The database did not answer within {timeout.TotalSeconds:0.#} s; nothing was done.");
            }
            if (!finished.Task.Wait(timeout))
            {
                throw new DatabaseUnavailableException($"The database did not answer within {timeout.TotalSeconds:0.#} s; the work may still be done when it answers.");
            }
        }
        return (T)finished.Task.Result!;
    }

    /// <summary>Waits until everything queued is done; false when the time ran out first (for example while commits fail).</summary>
    public bool Drain(TimeSpan timeout)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (_gate)
        {
            while (_queue.Count > 0 || _busy)
            {
                var left = timeout - System.Diagnostics.Stopwatch.GetElapsedTime(started);
                if (left <= TimeSpan.Zero || _thread is null)
                {
                    return false;
                }
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    /// <summary>Stops the thread once the queue is empty, or at once after a failed commit; what was not stored is logged.</summary>
    public void Stop()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        if (_thread is { } thread && thread.ManagedThreadId != Environment.CurrentManagedThreadId)
        {
            thread.Join();
        }
        if (!_reads.IsAddingCompleted)
        {
            _reads.CompleteAdding();
        }
        foreach (var reader in _readerThreads)
        {
            if (reader.ManagedThreadId != Environment.CurrentManagedThreadId)
            {
                reader.Join();
            }
        }
        foreach (var reader in _readers)
        {
            reader.Dispose();
        }
    }

    /// <summary>Stops the thread.</summary>
    public void Dispose() => Stop();

    private void Enqueue(Item item)
    {
        lock (_gate)
        {
            if (_stopping)
            {
                throw new ObjectDisposedException(nameof(DatabaseWorker), "The database worker has stopped.");
            }
            _queue.Enqueue(item);
            Monitor.PulseAll(_gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            Item item;
            List<Batch>? batches = null;
            List<Job>? reads = null;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopping)
                {
                    Monitor.Wait(_gate);
                }
                if (_queue.Count == 0)
                {
                    return;
                }
                item = _queue.Dequeue();
                if (item is Batch first)
                {
                    batches = [first];
                    // Reads between the commits are passed over, to run once all of them are stored: a read may see
                    // later commits anyway, and commits split at every read would each pay the database's cost of a
                    // commit (on a cluster, a round of the replication).
                    while (batches.Count < MostCommitsTogether && _queue.TryPeek(out var next)
                        && (next is Batch || next is Job { ReadOnly: true } && _readers.Length > 0))
                    {
                        _queue.Dequeue();
                        if (next is Batch following)
                        {
                            batches.Add(following);
                        }
                        else
                        {
                            (reads ??= []).Add((Job)next);
                        }
                    }
                }
                _busy = true;
            }
            try
            {
                if (batches is not null)
                {
                    if (!Store(batches, reads))
                    {
                        return;
                    }
                    foreach (var read in reads ?? [])
                    {
                        _reads.Add(read);
                    }
                }
                else if (item is Job { ReadOnly: true } read && _readers.Length > 0)
                {
                    // Every commit before it is stored: it may run beside the ones after it.
                    _reads.Add(read);
                }
                else
                {
                    RunJob(_database, (Job)item);
                }
            }
            finally
            {
                lock (_gate)
                {
                    _busy = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    // Stores the commits in one transaction, trying again until it works; false when the worker was stopped first.
    // The reads passed over between them are refused at the first failure, like the jobs waiting in the queue.
    private bool Store(List<Batch> batches, List<Job>? reads)
    {
        int attempt = 0;
        int conflicts = 0;
        var delay = TimeSpan.Zero;
        var outcomes = new List<(Action<Exception?> done, Exception? failure)>();
        bool oneByOne = false;
        while (true)
        {
            outcomes.Clear();
            try
            {
                _database.DeferCommits = true;
                if (!oneByOne && _database.CanBatch)
                {
                    if (!RunInRoundTrips(batches, outcomes))
                    {
                        // A statement failed on its own data somewhere in a round trip: the attempt starts again,
                        // one statement at a time, so that only that one is left out.
                        _database.RollbackFrame();
                        oneByOne = true;
                        continue;
                    }
                }
                else
                {
                    foreach (var batch in batches)
                    {
                        foreach (var statement in batch.Statements)
                        {
                            var failure = RunJournaled(batch.Number, statement);
                            if (statement.Done is { } told)
                            {
                                outcomes.Add((told, failure));
                            }
                            if (failure is not null && statement.Failed is { } failed)
                            {
                                outcomes.Add((_ => failed(failure), failure));
                            }
                        }
                    }
                }
                _database.CommitFrame();
                _database.DeferCommits = false;
                break;
            }
            catch (Exception error)
            {
                _database.RollbackFrame();
                _database.DeferCommits = false;
                if (error is DbException failure && _database.IsConflict(failure) && conflicts < ConflictRetries)
                {
                    conflicts++;
                    StorageLog.CommitConflict(_log, batches[0].Number, conflicts, error.Message);
                    continue;
                }
                attempt++;
                delay = delay == TimeSpan.Zero ? FirstRetryDelay : TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, LongestRetryDelay.Ticks));
                int statements = batches.Sum(b => b.Statements.Count);
                StorageLog.CommitFailed(_log, error, batches[0].Number, attempt, statements, (int)delay.TotalMilliseconds, error.Message);
                if (!_failing)
                {
                    _failing = true;
                    _post(() => _failingChanged(true));
                }
                foreach (var read in reads ?? [])
                {
                    read.Done(null, Unavailable());
                }
                reads?.Clear();
                lock (_gate)
                {
                    RefuseWaitingJobs();
                    if (!_stopping)
                    {
                        Monitor.Wait(_gate, delay);
                    }
                    if (_stopping)
                    {
                        statements += _queue.OfType<Batch>().Sum(b => b.Statements.Count);
                        _queue.Clear();
                        StorageLog.StoppedUnstored(_log, statements);
                        return false;
                    }
                }
            }
        }
        foreach (var batch in batches)
        {
            foreach (var statement in batch.Statements)
            {
                statement.Inserted?.Publish();
            }
        }
        if (attempt > 0)
        {
            StorageLog.CommitBack(_log, attempt);
            _failing = false;
            _post(() => _failingChanged(false));
        }
        foreach (var (done, failure) in outcomes)
        {
            _post(() => done(failure));
        }
        foreach (var batch in batches)
        {
            var committed = batch.Committed;
            long number = batch.Number;
            _post(() => committed(number));
        }
        return true;
    }

    // Runs the commits' statements a few hundred to a round trip, the statements of the commits stored together filling
    // the same round trips in their order; false when one of them failed on its own data (the transaction then holds
    // an unknown part of them and is rolled back).
    private bool RunInRoundTrips(List<Batch> batches, List<(Action<Exception?> done, Exception? failure)> outcomes)
    {
        var statements = _roundTrip;
        statements.Clear();
        try
        {
            foreach (var batch in batches)
            {
                statements.AddRange(batch.Statements);
            }
            for (int start = 0; start < statements.Count;)
            {
                try
                {
                    if (statements[start].Inserted is not null)
                    {
                        // An insert whose key the database assigns runs by itself, so that its key can be read.
                        _database.RunJournal(statements[start]);
                        start++;
                        continue;
                    }
                    int count = 1;
                    while (count < StatementsPerRoundTrip && start + count < statements.Count && statements[start + count].Inserted is null)
                    {
                        count++;
                    }
                    _database.RunBatch(statements, start, count);
                    start += count;
                }
                catch (Exception error) when (FailsOnItsOwn(error))
                {
                    return false;
                }
            }
            foreach (var statement in statements)
            {
                if (statement.Done is { } told)
                {
                    outcomes.Add((told, null));
                }
            }
            return true;
        }
        finally
        {
            statements.Clear();
        }
    }

    // A statement that fails while the link is fine fails on its own data and is left out; one that fails with the
    // link (or a lock held past the busy time-out) fails the whole transaction, which is then tried again.
    private Exception? RunJournaled(long batch, JournalStatement statement)
    {
        try
        {
            _database.RunJournal(statement);
            return null;
        }
        catch (Exception error) when (FailsOnItsOwn(error))
        {
            StorageLog.JournalStatementFailed(_log, error, batch, statement.Sql, error.Message);
            return error;
        }
    }

    // A data error of the statement itself, or values that cannot be bound: running it again would fail again.
    private bool FailsOnItsOwn(Exception error) =>
        error is DbException db ? _database.IsDataError(db) : error is ArgumentException or FormatException or InvalidCastException;

    private void Read(Database reader)
    {
        foreach (var job in _reads.GetConsumingEnumerable())
        {
            RunJob(reader, job);
        }
    }

    private static void RunJob(Database database, Job job)
    {
        if (!job.TryStart())
        {
            return;
        }
        object? result = null;
        Exception? failure = null;
        try
        {
            result = job.Work(database);
        }
        catch (Exception error)
        {
            failure = error;
        }
        job.Done(result, failure);
    }

    // Called with the gate held: jobs behind a failing commit would wait for it; they get their answer now.
    private void RefuseWaitingJobs()
    {
        if (!_queue.Any(item => item is Job))
        {
            return;
        }
        var kept = _queue.Where(item => item is Batch).ToList();
        var refused = _queue.OfType<Job>().ToList();
        _queue.Clear();
        foreach (var item in kept)
        {
            _queue.Enqueue(item);
        }
        foreach (var job in refused)
        {
            job.Done(null, Unavailable());
        }
    }

    private static DatabaseUnavailableException Unavailable() =>
        new("The database cannot store changes now; try again later.");

    private abstract class Item;

    private sealed class Batch(long number, IReadOnlyList<JournalStatement> statements, Action<long> committed) : Item
    {
        public long Number { get; } = number;

        public IReadOnlyList<JournalStatement> Statements { get; } = statements;

        public Action<long> Committed { get; } = committed;
    }

    private sealed class Job(Func<Database, object?> work, Action<object?, Exception?> done) : Item
    {
        public Func<Database, object?> Work { get; } = work;

        public Action<object?, Exception?> Done { get; } = done;

        public bool ReadOnly { get; init; }

        // 0 waiting, 1 begun, 2 withdrawn by a caller that stopped waiting.
        private int _state;

        public bool TryStart() => Interlocked.CompareExchange(ref _state, 1, 0) == 0;

        public bool TryWithdraw() => Interlocked.CompareExchange(ref _state, 2, 0) == 0;
    }
}
