using System.Data;
using System.Data.Common;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Storage;

/// <summary>The server's one database connection and the three statement operations every access goes through.</summary>
/// <remarks>
/// Every statement is written once and runs unchanged on SQLite and on MySQL/MariaDB. The rules that keep
/// a statement portable:
/// - parameters are named with @ and always bound, never spliced into the text;
/// - identifiers are plain (no backticks, no double quotes); text literals use single quotes;
/// - paging is "LIMIT n OFFSET m" (never "LIMIT m, n");
/// - no provider-only forms: no INSERT OR REPLACE / ON DUPLICATE KEY, no || (MySQL reads it as OR),
///   no LAST_INSERT_ID() / last_insert_rowid(), no backslash escapes;
/// - text compares by exact code points on both (MariaDB tables use a binary, no-pad collation), so
///   "=" is case-sensitive and trailing blanks count; LIKE is the exception: SQLite's LIKE ignores ASCII case;
/// - only COUNT(*) and plain columns have one result type on both; other aggregates (SUM, AVG) differ.
/// Only the schema DDL differs between the providers.
/// </remarks>
public abstract class Database : IDisposable
{
    /// <summary>Logger category of the data-changing statement log, so that operators can filter it.</summary>
    public const string StatementLogCategory = "Corvaine.Server.Database.Statements";

    // The providers' own lines keep the categories operators filter on ("Corvaine.Server.Database.SqliteDatabase" ...),
    // whatever the namespace of the code is.
    private const string ProviderLogCategoryPrefix = "Corvaine.Server.Database.";

    private const int MaxCachedCommands = 512;

    private readonly ILogger _statementLog;
    private DbConnection? _connection;
    private bool _connectionBroken;
    private DbTransaction? _transaction;
    private readonly Dictionary<string, DbCommand> _commands = new(StringComparer.Ordinal);
    private DbConnection? _commandsConnection;
    private bool _transactionLost;
    private DatabaseWorker? _worker;
    // Set on a thread that runs beside the loop (the operator commands' jobs): its statements wait for the worker there.
    [ThreadStatic]
    private static bool _besideTheLoop;
    // The data-changing statements the loop ran since the last hand-over to the worker, and the jobs that wait for them.
    private List<JournalStatement> _journal = new();
    private readonly List<(Func<Database, object?> work, Action<object?, Exception?> done, bool readOnly)> _afterJournal = new();

    /// <summary>How long the loop waits at most for a read it cannot do without.</summary>
    public static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(10);

    /// <summary>Creates the provider's database object; nothing is connected until <see cref="Open"/>.</summary>
    protected Database(ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _statementLog = loggerFactory.CreateLogger(StatementLogCategory);
        Log = loggerFactory.CreateLogger(ProviderLogCategoryPrefix + GetType().Name);
    }

    /// <summary>The provider name, "sqlite" or "mysql".</summary>
    public abstract string Provider { get; }

    /// <summary>True from a successful <see cref="Open"/> to <see cref="Close"/>, also while the link is down.</summary>
    public bool IsOpen => _connection is not null;

    /// <summary>Told of every statement: its kind (select, insert, update, delete or other), its time and whether it failed.</summary>
    /// <remarks>Set on the database, it holds for the worker's read connections too.</remarks>
    public Action<string, TimeSpan, bool>? StatementObserved
    {
        get => _statementObserved;
        set
        {
            _statementObserved = value;
            foreach (var reader in _worker?.Readers ?? [])
            {
                reader.StatementObserved = value;
            }
        }
    }

    private Action<string, TimeSpan, bool>? _statementObserved;

    /// <summary>The longest a statement may take, in seconds (see <see cref="DatabaseSettings.CommandTimeoutSeconds"/>).</summary>
    protected int CommandTimeoutSeconds { get; init; } = 5;

    /// <summary>Log of schema changes and connection recovery.</summary>
    protected ILogger Log { get; }

    /// <summary>Builds the database of the configured provider.</summary>
    public static Database Create(DatabaseSettings settings, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        return settings.Provider == DatabaseSettings.MySqlProvider
            ? new MySqlDatabase(settings, loggerFactory)
            : new SqliteDatabase(settings, loggerFactory);
    }

    /// <summary>Connects and creates every missing table, column and index; any failure raises and leaves the database closed.</summary>
    public void Open() => OpenConnection(applySchema: true);

    /// <summary>Connects without touching the schema: a second connection for reads beside the one that opened the database.</summary>
    public void OpenForReads() => OpenConnection(applySchema: false);

    /// <summary>Whether this database was opened for reads only (<see cref="OpenForReads"/>).</summary>
    protected bool ReadsOnly { get; private set; }

    /// <summary>A database object of the same settings for reads beside this one, sharing its choice of host.</summary>
    internal virtual Database CreateReader(DatabaseSettings settings, ILoggerFactory loggerFactory) => Create(settings, loggerFactory);

    private void OpenConnection(bool applySchema)
    {
        Close();
        ReadsOnly = !applySchema;
        DbConnection? connection = null;
        try
        {
            connection = Connect();
            _connection = connection;
            _connectionBroken = false;
            OnOpened(connection);
            if (applySchema)
            {
                ApplySchema(DatabaseSchema.Tables);
            }
        }
        catch
        {
            Close();
            connection?.Dispose();
            throw;
        }
    }

    /// <summary>Creates and opens the provider's connection; a provider of several hosts tries them in turn.</summary>
    protected virtual DbConnection Connect()
    {
        var connection = CreateConnection();
        try
        {
            connection.Open();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

    /// <summary>
    /// While true, statements run inside one open transaction, begun by the first statement after a commit and ended
    /// by <see cref="CommitFrame"/>; while false, every statement commits on its own.
    /// </summary>
    public bool DeferCommits { get; set; }

    /// <summary>Whether a deferred transaction holds statements that are not committed yet.</summary>
    public bool HasUncommitted => _transaction is not null || _transactionLost;

    /// <summary>Commits the statements run since the last commit as one transaction; nothing happens when there are none.</summary>
    /// <remarks>
    /// When the link died after the transaction began, its first part is gone with the link: whatever ran after it
    /// is rolled back too and this raises, so that a frame is stored whole or not at all.
    /// </remarks>
    /// <exception cref="DbException">The commit failed; nothing of the transaction is stored.</exception>
    /// <exception cref="InvalidOperationException">The link was lost inside the transaction; nothing of it is stored.</exception>
    public void CommitFrame()
    {
        var transaction = _transaction;
        var lost = _transactionLost;
        _transaction = null;
        _transactionLost = false;
        if (transaction is null)
        {
            if (lost)
            {
                throw new InvalidOperationException("The database link was lost inside the transaction.");
            }
            return;
        }
        try
        {
            if (lost)
            {
                RollbackTransaction(transaction);
                throw new InvalidOperationException("The database link was lost inside the transaction.");
            }
            CommitTransaction(transaction);
        }
        catch (Exception error)
        {
            // Whether the link answers or not, a connection whose commit threw may still think itself inside the
            // transaction and refuse every later one: it is replaced before the next statement.
            _connectionBroken = true;
            _ = LeavesConnection(error);
            throw;
        }
        finally
        {
            EndTransaction(transaction);
        }
    }

    /// <summary>Whether a connection given up on is still held by a call that has not returned; it is then disposed by that call's end, not here.</summary>
    protected virtual bool HeldElsewhere(DbConnection connection) => false;

    /// <summary>Commits a transaction of this database; the provider's own call, a seam for faults.</summary>
    protected virtual void CommitTransaction(DbTransaction transaction) => transaction.Commit();

    /// <summary>Rolls back a transaction of this database; the provider's own call, a seam for faults.</summary>
    protected virtual void RollbackTransaction(DbTransaction transaction) => transaction.Rollback();

    /// <summary>Lets go of a finished transaction; the provider's own call, a seam for faults.</summary>
    protected virtual void DisposeTransaction(DbTransaction transaction) => transaction.Dispose();

    // Disposes a transaction; a disposal that throws leaves the connection in doubt, so it is replaced.
    private void EndTransaction(DbTransaction transaction)
    {
        try
        {
            DisposeTransaction(transaction);
        }
        catch (Exception error) when (error is DbException or InvalidOperationException or IOException)
        {
            StorageLog.TransactionDropFailed(Log, error, error.Message);
            _connectionBroken = true;
        }
    }

    /// <summary>Rolls back the statements run since the last commit; nothing of them is stored.</summary>
    public void RollbackFrame()
    {
        _transactionLost = false;
        var transaction = _transaction;
        _transaction = null;
        if (transaction is null)
        {
            return;
        }
        try
        {
            RollbackTransaction(transaction);
        }
        catch (Exception error) when (error is DbException or InvalidOperationException or IOException)
        {
            // A transaction whose link is gone is rolled back by the server; one whose link stays up but refused the
            // rollback is ended with its session: either way the connection is replaced before the next statement.
            StorageLog.TransactionDropFailed(Log, error, error.Message);
            _connectionBroken = true;
        }
        finally
        {
            EndTransaction(transaction);
        }
    }

    /// <summary>Closes the connection; statements fail until the next <see cref="Open"/>.</summary>
    public void Close()
    {
        StopWorker(TimeSpan.Zero);
        DropTransaction();
        DisposeCommands();
        var connection = _connection;
        _connection = null;
        if (connection is not null)
        {
            DisposeLost(connection);
            OnClosed(connection);
        }
    }

    /// <summary>Closes the connection.</summary>
    public void Dispose()
    {
        Close();
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs a statement that returns no rows and gives the number of rows it changed.</summary>
    /// <remarks>Logs the statement text and its parameter names (never their values) at error level first.</remarks>
    /// <remarks>
    /// Logs the statement text and its parameter names (never their values) at error level first. While a worker
    /// runs, a statement of the loop is journaled instead: it runs with the frame's commit, and the count is -1.
    /// </remarks>
    /// <remarks>
    /// From a thread other than the loop's while a worker runs (an operator command's job), the statement runs on the
    /// worker, committing by itself, and the caller waits for its count.
    /// </remarks>
    public int ExecuteNonQuery(string sql, params (string name, object? value)[] parameters)
    {
        if (OffLoop() is { } worker)
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(sql);
            StorageLog.Statement(_statementLog, sql, parameters);
            return worker.Wait(null, db => db.RunNonQuery(sql, parameters), WaitLimit);
        }
        return Journaled(sql, parameters, null) ? -1 : RunNonQuery(sql, parameters);
    }

    // The worker, when the caller runs beside the loop.
    private DatabaseWorker? OffLoop() => _besideTheLoop && _worker is { } worker && !worker.IsWorkerThread ? worker : null;

    /// <summary>Marks the calling thread as one that runs beside the loop: while a worker runs, its statements run on the worker and it waits for them, and it journals nothing.</summary>
    /// <remarks>For a thread of its own (the operator commands' jobs); the mark lasts as long as the thread.</remarks>
    public static void RunBesideTheLoop() => _besideTheLoop = true;

    /// <summary>Runs a data-changing statement and tells <paramref name="done"/> whether it was stored (null) or failed on its own (its error).</summary>
    /// <remarks>
    /// While a worker runs, the statement is journaled and <paramref name="done"/> is told on the loop's thread once its
    /// commit is stored; a failure of the link is the worker's to repeat and never reaches it. Without a worker the
    /// statement runs at once and <paramref name="done"/> is told before this returns.
    /// </remarks>
    public void ExecuteNonQuery(string sql, Action<Exception?> done, params (string name, object? value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (OffLoop() is not null)
        {
            // Beside the loop: run on the worker, waited for, and told here.
            try
            {
                ExecuteNonQuery(sql, parameters);
            }
            catch (Exception error) when (error is DbException or InvalidOperationException)
            {
                done(error);
                return;
            }
            done(null);
            return;
        }
        if (Journaled(sql, parameters, done))
        {
            return;
        }
        try
        {
            RunNonQuery(sql, parameters);
        }
        catch (Exception error) when (error is DbException or InvalidOperationException)
        {
            done(error);
            return;
        }
        done(null);
    }

    /// <summary>Runs an insert whose key the database assigns; <paramref name="inserted"/> learns the key when it runs.</summary>
    /// <remarks>
    /// While a worker runs, the insert is journaled and the key is known once its commit is stored, before the replies
    /// that wait for that commit go out; without a worker it runs at once. Other writers of the table cannot collide
    /// with it, since the key is taken inside the transaction that stores the row.
    /// </remarks>
    public void Insert(string sql, AssignedId inserted, params (string name, object? value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(inserted);
        if (OffLoop() is { } worker)
        {
            StorageLog.Statement(_statementLog, sql, parameters);
            inserted.Set(worker.Wait(null, db => db.RunInsert(sql, parameters), WaitLimit));
            inserted.Publish();
            return;
        }
        if (!Journaled(sql, parameters, null, inserted))
        {
            // Committed by itself (no deferred transaction) or with the caller's: known at once.
            inserted.Set(RunInsert(sql, parameters));
            inserted.Publish();
        }
    }

    // Logs a data-changing statement (names, never values) and, from the loop while a worker runs, journals it.
    private bool Journaled(string sql, (string name, object? value)[] parameters, Action<Exception?>? done, AssignedId? inserted = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(sql);
        StorageLog.Statement(_statementLog, sql, parameters);
        if (OffLoop() is not null)
        {
            throw new InvalidOperationException("Only the loop's thread journals statements while the worker runs.");
        }
        if (_worker is { } worker && !worker.IsWorkerThread)
        {
            _journal.Add(new JournalStatement(sql, parameters, done, inserted, OwnFailure));
            return true;
        }
        return false;
    }

    /// <summary>Told on the loop's thread when a statement journaled while it is set is left out of its commit for its own error.</summary>
    /// <remarks>Set by whoever answers for the statements made now (the request being run), so that its answer can tell the failure.</remarks>
    public Action<Exception>? OwnFailure { get; set; }

    /// <summary>Whether the provider sends many statements in one round trip (see <see cref="RunBatch"/>).</summary>
    internal bool CanBatch => _connection is { CanCreateBatch: true } && !_connectionBroken;

    /// <summary>Runs journaled statements in the open deferred transaction, all of them in one round trip; the worker's way on a networked database.</summary>
    /// <remarks>When one of them fails, the transaction holds an unknown part of them: the caller rolls it back.</remarks>
    internal void RunBatch(IReadOnlyList<JournalStatement> statements, int start, int count)
    {
        var observed = StatementObserved;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var connection = UsableConnection();
        try
        {
            using var batch = connection.CreateBatch();
            if (DeferCommits && _transaction is null)
            {
                // Begun by the batch's first command where the provider can, saving the begin's own round trip.
                _transaction = BeginTransactionIn(batch) ?? BeginTransaction(connection);
            }
            batch.Transaction = BoundTransaction;
            // A batch does not take the connection's default time-out of commands.
            batch.Timeout = CommandTimeoutSeconds;
            for (int i = start; i < start + count; i++)
            {
                var statement = statements[i];
                var command = batch.CreateBatchCommand();
                command.CommandText = statement.Sql;
                foreach (var (name, value) in statement.Parameters)
                {
                    command.Parameters.Add(Parameter(command.CreateParameter(), name, value));
                }
                batch.BatchCommands.Add(command);
            }
            batch.ExecuteNonQuery();
            if (observed is not null)
            {
                var each = System.Diagnostics.Stopwatch.GetElapsedTime(started) / count;
                for (int i = start; i < start + count; i++)
                {
                    observed(StatementKind(statements[i].Sql), each, false);
                }
            }
        }
        catch (Exception error)
        {
            observed?.Invoke("batch", System.Diagnostics.Stopwatch.GetElapsedTime(started), true);
            if (LeavesConnection(error) || !IsUsable(connection))
            {
                _connectionBroken = true;
            }
            throw;
        }
    }

    /// <summary>Runs a statement at once on this thread, without the statement log; the worker's way to run the journal.</summary>
    internal int RunNonQuery(string sql, (string name, object? value)[] parameters) =>
        Run(sql, parameters, command => command.ExecuteNonQuery());

    /// <summary>Runs an insert at once on this thread, without the statement log, and gives the key the database assigned to its row.</summary>
    internal long RunInsert(string sql, (string name, object? value)[] parameters) =>
        Run(sql, parameters, command =>
        {
            command.ExecuteNonQuery();
            return InsertedId(command);
        });

    /// <summary>Runs a journaled statement at once on this thread; an insert whose key the database assigns tells it.</summary>
    internal void RunJournal(JournalStatement statement)
    {
        if (statement.Inserted is { } inserted)
        {
            inserted.Set(RunInsert(statement.Sql, statement.Parameters));
        }
        else
        {
            RunNonQuery(statement.Sql, statement.Parameters);
        }
    }

    /// <summary>The first column of the first row: null when there is no row, <see cref="DBNull.Value"/> for a NULL.</summary>
    /// <remarks>While a worker runs, the loop waits for it (see <see cref="DatabaseWorker.Wait"/>); prefer <see cref="Read"/>.</remarks>
    public object? ExecuteScalar(string sql, params (string name, object? value)[] parameters) =>
        _worker is { } worker && !worker.IsWorkerThread
            ? worker.Wait(OffLoop() is null ? Uncommitted() : null, db => db.ExecuteScalar(sql, parameters), WaitLimit)
            : Run(sql, parameters, command =>
        {
            using var reader = command.ExecuteReader();
            if (!reader.Read())
            {
                return null;
            }
            return ValueReader(reader, sql)(reader, 0);
        });

    /// <summary>Every row as its column values in select order, NULL as <see cref="DBNull.Value"/>; empty when there is no row.</summary>
    /// <remarks>While a worker runs, the loop waits for it (see <see cref="DatabaseWorker.Wait"/>); prefer <see cref="Read"/>.</remarks>
    public List<object[]> ExecuteReader(string sql, params (string name, object? value)[] parameters) =>
        _worker is { } worker && !worker.IsWorkerThread
            ? worker.Wait(OffLoop() is null ? Uncommitted() : null, db => db.ExecuteReader(sql, parameters), WaitLimit)
            : Run(sql, parameters, command =>
        {
            using var reader = command.ExecuteReader();
            var rows = new List<object[]>();
            Func<DbDataReader, int, object>? read = null;
            while (reader.Read())
            {
                read ??= ValueReader(reader, sql);
                var row = new object[reader.FieldCount];
                for (var i = 0; i < row.Length; i++)
                {
                    row[i] = read(reader, i);
                }
                rows.Add(row);
            }
            return rows;
        });

    /// <summary>The worker, while one runs.</summary>
    public DatabaseWorker? Worker => _worker;

    /// <summary>Whether changes are journaled for a worker that stores them, rather than run at once.</summary>
    public bool Journaling => _worker is not null;

    /// <summary>Hands the connection to a worker thread: from now on the loop's statements are journaled and its reads go through the worker.</summary>
    /// <param name="post">Hands a continuation to the loop's thread.</param>
    /// <param name="failingChanged">Told on the loop's thread when commits start failing and when they work again.</param>
    /// <param name="log">Where the worker logs.</param>
    /// <param name="readers">Open connections of their own for reads (see <see cref="OpenForReads"/>), owned by the worker from now on; may be empty.</param>
    public void StartWorker(Action<Action> post, Action<bool> failingChanged, ILogger log, IReadOnlyList<Database> readers)
    {
        if (_worker is not null)
        {
            throw new InvalidOperationException("A database worker runs already.");
        }
        var worker = new DatabaseWorker(this, post, failingChanged, log, readers);
        foreach (var reader in readers)
        {
            reader.StatementObserved = _statementObserved;
        }
        worker.Start();
        _worker = worker;
    }

    /// <summary>Waits up to <paramref name="drainTimeout"/> for the worker to store what it holds, then stops it; statements run on the caller's thread again.</summary>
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

    /// <summary>Reads through the worker after the changes made so far are stored, and continues with the result on the loop.</summary>
    /// <remarks>
    /// The work runs once the frame's changes are handed over and stored, on one of the worker's read connections
    /// (or its own when it has none), beside the commits that follow; it must only read, and touch nothing but the
    /// database it is given. Without a worker it runs at once. While commits are failing, <paramref name="failed"/>
    /// gets a <see cref="DatabaseUnavailableException"/>.
    /// </remarks>
    public void Read<T>(Func<Database, T> work, Action<T> then, Action<Exception> failed) => Queue(work, then, failed, readOnly: true);

    /// <summary>Runs work that also writes (a change whose result matters) on the worker's own connection after the changes made so far, and continues with the result on the loop.</summary>
    /// <remarks>As <see cref="Read"/>, but on the connection that commits, each statement committing by itself, in order with the frames' commits.</remarks>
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
                result = work(this);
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

    /// <summary>Runs work on the worker, after everything queued, and waits for it (each statement commits by itself); for rare operator commands.</summary>
    public T RunNow<T>(Func<Database, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return _worker is { } worker && !worker.IsWorkerThread ? worker.Wait(null, work, WaitLimit) : work(this);
    }

    /// <summary>Whether a failed statement failed on its own data (a constraint, a value out of range) rather than with the link or a lock.</summary>
    protected internal abstract bool IsDataError(DbException failure);

    private JournalStatement[]? Uncommitted() => _journal.Count == 0 ? null : _journal.ToArray();

    /// <summary>The key the database assigned to the row the command just inserted, on the command's connection.</summary>
    protected abstract long InsertedId(DbCommand command);

    /// <summary>Begins a transaction on the open connection; the provider's own by default.</summary>
    /// <remarks>A provider whose own waits without a time-out gives a <see cref="StatementTransaction"/>.</remarks>
    protected virtual DbTransaction BeginTransaction(DbConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        return connection.BeginTransaction();
    }

    /// <summary>Begins a transaction by a first command of <paramref name="batch"/>, where the provider does that; null where it does not.</summary>
    /// <remarks>The transaction counts as begun once the batch runs; a batch that fails leaves it to be rolled back.</remarks>
    protected virtual DbTransaction? BeginTransactionIn(DbBatch batch) => null;

    // The transaction a command is bound to: none for one begun by a statement (it is the session's).
    private DbTransaction? BoundTransaction => _transaction is StatementTransaction ? null : _transaction;

    /// <summary>Creates the provider's connection, not yet opened.</summary>
    protected abstract DbConnection CreateConnection();

    /// <summary>Gives the converter that turns a column value of this reader into the type the column is used as.</summary>
    protected abstract Func<DbDataReader, int, object> ValueReader(DbDataReader reader, string sql);

    /// <summary>Runs once per opened connection, before anything else uses it.</summary>
    protected virtual void OnOpened(DbConnection connection)
    {
    }

    /// <summary>Prepares a new cached command of a data statement on the database server, where the provider does that; it is reused for every later run.</summary>
    protected virtual void PrepareCommand(DbCommand command)
    {
    }

    /// <summary>Whether a failure means the connection's server stopped serving though the link may answer (a node out of its cluster, a time-out): the connection is replaced, on another host where there is one.</summary>
    protected virtual bool LeavesConnection(Exception failure) => false;

    /// <summary>Whether a failed statement or commit lost a conflict with another writer (a deadlock, a certification failure): trying it again at once may work.</summary>
    protected internal virtual bool IsConflict(DbException failure) => false;

    /// <summary>Tells whether a connection that just failed a statement can still be used.</summary>
    protected virtual bool IsUsable(DbConnection connection) => connection.State == ConnectionState.Open;

    /// <summary>Runs after the connection was closed for good, so that the provider lets go of what it keeps for it.</summary>
    protected virtual void OnClosed(DbConnection connection)
    {
    }

    /// <summary>Forgets whatever the provider keeps about a lost connection (pooled sessions) before it is replaced.</summary>
    protected virtual void OnConnectionLost(DbConnection connection)
    {
    }

    /// <summary>Creates, adds and changes the tables to the server's schema; provider-specific DDL.</summary>
    internal abstract void ApplySchema(IReadOnlyList<SchemaTable> tables);

    private T Run<T>(string sql, (string name, object? value)[] parameters, Func<DbCommand, T> run)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(sql);
        // A read outside a transaction that met a session the database server dropped (it restarted) is tried once
        // more on a fresh connection: nothing of it can have been applied. A change is the caller's to repeat.
        if (!DeferCommits && StatementKind(sql) == "select")
        {
            bool broken = _connectionBroken;
            try
            {
                return RunOnce(sql, parameters, run);
            }
            catch (Exception error) when (error is DbException or InvalidOperationException or IOException && !broken && _connectionBroken)
            {
                StorageLog.ReadRetried(Log, error.Message);
            }
        }
        return RunOnce(sql, parameters, run);
    }

    private T RunOnce<T>(string sql, (string name, object? value)[] parameters, Func<DbCommand, T> run)
    {
        var observed = StatementObserved;
        var started = observed is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        DbConnection connection;
        try
        {
            connection = UsableConnection();
        }
        catch when (observed is not null)
        {
            observed(StatementKind(sql), System.Diagnostics.Stopwatch.GetElapsedTime(started), true);
            throw;
        }
        try
        {
            var command = CachedCommand(connection, sql, out bool created);
            command.Transaction = null;
            if (DeferCommits)
            {
                _transaction ??= BeginTransaction(connection);
                command.Transaction = BoundTransaction;
            }
            BindParameters(command, parameters);
            if (created && parameters.Length > 0 && StatementKind(sql) != "other")
            {
                PrepareCommand(command);
            }
            var result = run(command);
            observed?.Invoke(StatementKind(sql), System.Diagnostics.Stopwatch.GetElapsedTime(started), false);
            return result;
        }
        catch (Exception error)
        {
            observed?.Invoke(StatementKind(sql), System.Diagnostics.Stopwatch.GetElapsedTime(started), true);
            // The statement's own error goes to the caller; here we only note whether the link died with it (or the
            // node it reaches stopped serving), so that the next statement reconnects instead of failing forever.
            if (LeavesConnection(error) || !IsUsable(connection))
            {
                _connectionBroken = true;
            }
            throw;
        }
    }

    private static string StatementKind(string sql)
    {
        var text = sql.AsSpan().TrimStart();
        foreach (var kind in (ReadOnlySpan<string>)["select", "insert", "update", "delete"])
        {
            if (text.StartsWith(kind, StringComparison.OrdinalIgnoreCase))
            {
                return kind;
            }
        }
        return "other";
    }

    // One command per statement text and connection, kept with its parameters: the provider keeps the statement it
    // compiled from the text, so a statement the server runs again is not parsed again. The texts are the server's own
    // fixed ones, so the cache stays small; a new connection starts an empty one.
    private DbCommand CachedCommand(DbConnection connection, string sql, out bool created)
    {
        created = false;
        if (!ReferenceEquals(connection, _commandsConnection))
        {
            DisposeCommands();
            _commandsConnection = connection;
        }
        if (_commands.TryGetValue(sql, out var command))
        {
            return command;
        }
        if (_commands.Count >= MaxCachedCommands)
        {
            DisposeCommands();
            _commandsConnection = connection;
        }
        command = connection.CreateCommand();
        command.CommandText = sql;
        _commands[sql] = command;
        created = true;
        return command;
    }

    /// <summary>Whether a parameter kept on a cached command takes the type of each value it is given, so that the next run sets its value instead of making a new one.</summary>
    /// <remarks>False by default: a provider that fixes a parameter's type by its first value gets a fresh parameter per value.</remarks>
    protected virtual bool ParametersTakeEachValuesType => false;

    private void BindParameters(DbCommand command, (string name, object? value)[] parameters)
    {
        bool same = command.Parameters.Count == parameters.Length;
        for (int i = 0; same && i < parameters.Length; i++)
        {
            same = command.Parameters[i].ParameterName == parameters[i].name;
        }
        if (!same)
        {
            command.Parameters.Clear();
            foreach (var (name, value) in parameters)
            {
                command.Parameters.Add(Parameter(command, name, value));
            }
            return;
        }
        if (ParametersTakeEachValuesType)
        {
            // The same names, checked when the parameters were made: only the values change.
            for (int i = 0; i < parameters.Length; i++)
            {
                command.Parameters[i].Value = Bound(parameters[i].value);
            }
            return;
        }
        for (int i = 0; i < parameters.Length; i++)
        {
            // A fresh parameter per value: the providers infer a parameter's type from its first value and keep it.
            command.Parameters[i] = Parameter(command, parameters[i].name, parameters[i].value);
        }
    }

    private void DisposeCommands()
    {
        foreach (var command in _commands.Values)
        {
            command.Dispose();
        }
        _commands.Clear();
        _commandsConnection = null;
    }

    private DbConnection UsableConnection()
    {
        var connection = _connection ?? throw new InvalidOperationException("The database is not open.");
        if (!_connectionBroken && connection.State == ConnectionState.Open)
        {
            return connection;
        }
        StorageLog.ConnectionLost(Log);
        if (_transaction is not null)
        {
            // The open transaction died with the link; the frame's commit will report it.
            DropTransaction();
            _transactionLost = true;
        }
        OnConnectionLost(connection);
        DisposeLost(connection);
        _connection = connection;
        _connectionBroken = true;
        var fresh = Connect();
        _connection = fresh;
        // Session setup first: a connection whose setup failed stays marked broken and is replaced next time.
        OnOpened(fresh);
        _connectionBroken = false;
        StorageLog.ConnectionBack(Log);
        return fresh;
    }

    // A connection in doubt may throw on its own disposal; it is gone either way.
    private void DisposeLost(DbConnection connection)
    {
        if (HeldElsewhere(connection))
        {
            return;
        }
        try
        {
            connection.Dispose();
        }
        catch (Exception error) when (error is DbException or InvalidOperationException or IOException)
        {
            StorageLog.TransactionDropFailed(Log, error, error.Message);
        }
    }

    private void DropTransaction()
    {
        var transaction = _transaction;
        _transaction = null;
        if (transaction is null)
        {
            return;
        }
        EndTransaction(transaction);
    }

    private static DbParameter Parameter(DbCommand command, string name, object? value) => Parameter(command.CreateParameter(), name, value);

    private static DbParameter Parameter(DbParameter parameter, string name, object? value)
    {
        if (name.Length < 2 || name[0] != '@' || name.AsSpan(1).ContainsAnyExcept(ParameterNameCharacters))
        {
            throw new ArgumentException($"Parameter name \"{name}\" must be @ followed by letters, digits or _.", nameof(name));
        }
        parameter.ParameterName = name;
        parameter.Value = Bound(value);
        return parameter;
    }

    private static readonly System.Buffers.SearchValues<char> ParameterNameCharacters =
        System.Buffers.SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789_");

    // The value as the providers bind it: NULL for null, 1 or 0 for a flag.
    private static object Bound(object? value) => value switch
    {
        null => DBNull.Value,
        bool flag => flag ? 1 : 0,
        _ => value,
    };
}
