using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Storage;

/// <summary>The loop's database front: the data-changing statements a frame makes, journaled for the worker, the reads that continue on the loop, and the hand-over at the frame's end.</summary>
/// <remarks>
/// Until <see cref="StartWorker"/> the loop owns the connection (start-up, a server that was never started, tests and
/// benchmarks on one thread): every statement and every read runs on it at once, and the continuations are told before
/// the call returns. From then on the worker owns it: statements wait in the journal until <see cref="HandOver"/> makes
/// them one commit, and reads and jobs wait behind that commit; the loop never waits for the database.
/// </remarks>
public sealed class DatabaseJournal : IDatabaseFront
{
    private readonly Database _connection;
    private DatabaseWorker? _worker;
    // The data-changing statements the loop made since the last hand-over to the worker, and the jobs that wait for them.
    private List<JournalStatement> _journal = new();
    private readonly List<(Func<Database, object?> work, Action<object?, Exception?> done, bool readOnly)> _afterJournal = new();
    private Action<string, TimeSpan, bool>? _statementObserved;

    /// <summary>Creates the journal of a connection; it runs statements at once until a worker starts.</summary>
    public DatabaseJournal(Database connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        _connection = connection;
    }

    /// <summary>The connection itself, for the calls that are made before the worker starts (start-up) or on a server that never starts one.</summary>
    /// <exception cref="InvalidOperationException">The worker owns the connection.</exception>
    public Database Direct => _worker is null
        ? _connection
        : throw new InvalidOperationException("The database worker owns the connection; go through the journal.");

    /// <summary>The worker, while one runs.</summary>
    public DatabaseWorker? Worker => _worker;

    /// <summary>Whether changes are journaled for a worker that stores them, rather than run at once.</summary>
    public bool Journaling => _worker is not null;

    /// <summary>Told of every statement of the connection and of the worker's read connections: its kind, its time and whether it failed.</summary>
    public Action<string, TimeSpan, bool>? StatementObserved
    {
        get => _statementObserved;
        set
        {
            _statementObserved = value;
            _connection.StatementObserved = value;
            foreach (var reader in _worker?.Readers ?? [])
            {
                reader.StatementObserved = value;
            }
        }
    }

    /// <summary>Told on the loop's thread when a statement journaled while it is set is left out of its commit for its own error.</summary>
    /// <remarks>Set by whoever answers for the statements made now (the request being run), so that its answer can tell the failure.</remarks>
    public Action<Exception>? OwnFailure { get; set; }

    /// <inheritdoc/>
    /// <remarks>Logs the statement text and its parameter names (never their values) at error level first.</remarks>
    public void Journal(string sql, params (string name, object? value)[] parameters)
    {
        if (!Journaled(sql, parameters, null))
        {
            _connection.RunNonQuery(sql, parameters);
        }
    }

    /// <inheritdoc/>
    /// <remarks>
    /// While a worker runs, <paramref name="done"/> is told on the loop's thread once the statement's commit is stored;
    /// a failure of the link is the worker's to repeat and never reaches it. Before, it is told before this returns.
    /// </remarks>
    public void Journal(string sql, Action<Exception?> done, params (string name, object? value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (Journaled(sql, parameters, done))
        {
            return;
        }
        try
        {
            _connection.RunNonQuery(sql, parameters);
        }
        catch (Exception error) when (error is System.Data.Common.DbException or InvalidOperationException)
        {
            done(error);
            return;
        }
        done(null);
    }

    /// <inheritdoc/>
    /// <remarks>
    /// While a worker runs, the key is known once the insert's commit is stored, before the replies that wait for that
    /// commit go out; other writers of the table cannot collide with it, since the key is taken inside the transaction
    /// that stores the row. Before, it is known when this returns.
    /// </remarks>
    public void Insert(string sql, AssignedId inserted, params (string name, object? value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(inserted);
        if (!Journaled(sql, parameters, null, inserted))
        {
            inserted.Set(_connection.RunInsert(sql, parameters));
            inserted.Publish();
        }
    }

    // Logs a data-changing statement (names, never values) and, while a worker runs, journals it.
    private bool Journaled(string sql, (string name, object? value)[] parameters, Action<Exception?>? done, AssignedId? inserted = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(sql);
        StorageLog.Statement(_connection.StatementLog, sql, parameters);
        if (_worker is null)
        {
            return false;
        }
        _journal.Add(new JournalStatement(sql, parameters, done, inserted, OwnFailure));
        return true;
    }

    /// <inheritdoc/>
    /// <remarks>
    /// The work runs once the frame's changes are handed over and stored, on one of the worker's read connections
    /// (or its own when it has none), beside the commits that follow, and continues on the loop. While commits are
    /// failing, <paramref name="failed"/> gets a <see cref="DatabaseUnavailableException"/>.
    /// </remarks>
    public void Read<T>(Func<Database, T> work, Action<T> then, Action<Exception> failed) => Queue(work, then, failed, readOnly: true);

    /// <inheritdoc/>
    /// <remarks>As <see cref="Read"/>, but on the connection that commits, in order with the frames' commits.</remarks>
    public void Run<T>(Func<Database, T> work, Action<T> then, Action<Exception> failed) => Queue(work, then, failed, readOnly: false);

    private void Queue<T>(Func<Database, T> work, Action<T> then, Action<Exception> failed, bool readOnly)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(then);
        ArgumentNullException.ThrowIfNull(failed);
        if (_worker is null)
        {
            T result;
            try
            {
                result = work(_connection);
            }
            catch (Exception error)
            {
                failed(error);
                return;
            }
            then(result);
            return;
        }
        _afterJournal.Add((db => work(db), (result, error) =>
        {
            if (error is not null)
            {
                failed(error);
            }
            else
            {
                then((T)result!);
            }
        }, readOnly));
    }

    /// <summary>Hands the statements journaled since the last call to the worker as one commit, then the jobs that were waiting for them.</summary>
    /// <returns>True when there was something to commit: <paramref name="committed"/> is posted to the loop once it is stored.</returns>
    public bool HandOver(long number, Action<long> committed)
    {
        if (_worker is not { } worker)
        {
            return false;
        }
        bool any = _journal.Count > 0;
        if (any)
        {
            var statements = _journal;
            _journal = new List<JournalStatement>(Math.Max(16, statements.Count));
            worker.Commit(number, statements, committed);
        }
        foreach (var (work, done, readOnly) in _afterJournal)
        {
            worker.Submit(work, done, readOnly);
        }
        _afterJournal.Clear();
        return any;
    }

    /// <summary>Hands the connection to a worker thread: from now on statements are journaled and reads go through the worker.</summary>
    /// <param name="post">Hands a continuation to the loop's thread.</param>
    /// <param name="failingChanged">Told on the loop's thread when commits start failing and when they work again.</param>
    /// <param name="log">Where the worker logs.</param>
    /// <param name="readers">Open connections of their own for reads (see <see cref="Database.OpenForReads"/>), owned by the worker from now on; may be empty.</param>
    public void StartWorker(Action<Action> post, Action<bool> failingChanged, ILogger log, IReadOnlyList<Database> readers)
    {
        ArgumentNullException.ThrowIfNull(readers);
        if (_worker is not null)
        {
            throw new InvalidOperationException("A database worker runs already.");
        }
        var worker = new DatabaseWorker(_connection, post, failingChanged, log, readers);
        foreach (var reader in readers)
        {
            reader.StatementObserved = _statementObserved;
        }
        worker.Start();
        _worker = worker;
    }

    /// <summary>Waits up to <paramref name="drainTimeout"/> for the worker to store what it holds, then stops it; the connection is the loop's again.</summary>
    /// <returns>False when the worker stopped with work not done (its commits were failing).</returns>
    public bool StopWorker(TimeSpan drainTimeout)
    {
        if (_worker is not { } worker)
        {
            return true;
        }
        bool drained = worker.Drain(drainTimeout);
        worker.Stop();
        _worker = null;
        return drained;
    }
}
