using System.Data;
using System.Data.Common;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Storage;

/// <summary>One database connection and the three statement operations every access goes through: the transactions, the command cache and the recovery of a lost link.</summary>
/// <remarks>
/// Used by one thread at a time and alike from any: a running server's connection belongs to its worker (and each read
/// connection to its reader thread) from <see cref="DatabaseJournal.StartWorker"/> on, and to the loop only before that
/// (start-up) and after the worker stopped; the loop reaches it through its <see cref="DatabaseJournal"/>.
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
    public Action<string, TimeSpan, bool>? StatementObserved { get; set; }

    /// <summary>The log of data-changing statements (their texts and parameter names, never their values).</summary>
    internal ILogger StatementLog => _statementLog;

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
    public int ExecuteNonQuery(string sql, params (string name, object? value)[] parameters)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(sql);
        StorageLog.Statement(_statementLog, sql, parameters);
        return RunNonQuery(sql, parameters);
    }

    /// <summary>Runs a data-changing statement and tells <paramref name="done"/>, before this returns, whether it was stored (null) or failed on its own (its error).</summary>
    public void ExecuteNonQuery(string sql, Action<Exception?> done, params (string name, object? value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(done);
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
    }

    /// <summary>Runs an insert whose key the database assigns; <paramref name="inserted"/> learns the key before this returns.</summary>
    /// <remarks>Committed by itself, or with the open deferred transaction: the key is known at once either way.</remarks>
    public void Insert(string sql, AssignedId inserted, params (string name, object? value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(inserted);
        ArgumentException.ThrowIfNullOrWhiteSpace(sql);
        StorageLog.Statement(_statementLog, sql, parameters);
        inserted.Set(RunInsert(sql, parameters));
        inserted.Publish();
    }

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
    public object? ExecuteScalar(string sql, params (string name, object? value)[] parameters) =>
        Run(sql, parameters, command =>
        {
            using var reader = command.ExecuteReader();
            if (!reader.Read())
            {
                return null;
            }
            return ValueReader(reader, sql)(reader, 0);
        });

    /// <summary>Every row as its column values in select order, NULL as <see cref="DBNull.Value"/>; empty when there is no row.</summary>
    public List<object[]> ExecuteReader(string sql, params (string name, object? value)[] parameters) =>
        Run(sql, parameters, command =>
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

    /// <summary>Whether a failed statement failed on its own data (a constraint, a value out of range) rather than with the link or a lock.</summary>
    protected internal abstract bool IsDataError(DbException failure);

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
