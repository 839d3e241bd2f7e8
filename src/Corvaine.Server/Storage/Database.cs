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

    private readonly ILogger _statementLog;
    private DbConnection? _connection;
    private bool _connectionBroken;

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
    public void Open()
    {
        Close();
        var connection = CreateConnection();
        try
        {
            connection.Open();
            _connection = connection;
            _connectionBroken = false;
            OnOpened(connection);
            ApplySchema(DatabaseSchema.Tables);
        }
        catch
        {
            Close();
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Closes the connection; statements fail until the next <see cref="Open"/>.</summary>
    public void Close()
    {
        var connection = _connection;
        _connection = null;
        connection?.Dispose();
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
        StorageLog.Statement(_statementLog, sql, string.Join(", ", parameters.Select(p => p.name)));
        return Run(sql, parameters, command => command.ExecuteNonQuery());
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

    /// <summary>Creates the provider's connection, not yet opened.</summary>
    protected abstract DbConnection CreateConnection();

    /// <summary>Gives the converter that turns a column value of this reader into the type the column is used as.</summary>
    protected abstract Func<DbDataReader, int, object> ValueReader(DbDataReader reader, string sql);

    /// <summary>Runs once per opened connection, before anything else uses it.</summary>
    protected virtual void OnOpened(DbConnection connection)
    {
    }

    /// <summary>Tells whether a connection that just failed a statement can still be used.</summary>
    protected virtual bool IsUsable(DbConnection connection) => connection.State == ConnectionState.Open;

    /// <summary>Forgets whatever the provider keeps about a lost connection (pooled sessions) before it is replaced.</summary>
    protected virtual void OnConnectionLost(DbConnection connection)
    {
    }

    /// <summary>Creates, adds and changes the tables to the server's schema; provider-specific DDL.</summary>
    internal abstract void ApplySchema(IReadOnlyList<SchemaTable> tables);

    private T Run<T>(string sql, (string name, object? value)[] parameters, Func<DbCommand, T> run)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(sql);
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
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, value) in parameters)
            {
                command.Parameters.Add(Parameter(command, name, value));
            }
            var result = run(command);
            observed?.Invoke(StatementKind(sql), System.Diagnostics.Stopwatch.GetElapsedTime(started), false);
            return result;
        }
        catch
        {
            observed?.Invoke(StatementKind(sql), System.Diagnostics.Stopwatch.GetElapsedTime(started), true);
            // The statement's own error goes to the caller; here we only note whether the link died with it,
            // so that the next statement reconnects instead of failing on the dead connection forever.
            if (!IsUsable(connection))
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

    private DbConnection UsableConnection()
    {
        var connection = _connection ?? throw new InvalidOperationException("The database is not open.");
        if (!_connectionBroken && connection.State == ConnectionState.Open)
        {
            return connection;
        }
        StorageLog.ConnectionLost(Log);
        OnConnectionLost(connection);
        connection.Dispose();
        var fresh = CreateConnection();
        _connection = fresh;
        _connectionBroken = true;
        try
        {
            fresh.Open();
        }
        catch
        {
            fresh.Dispose();
            throw;
        }
        // Session setup first: a connection whose setup failed stays marked broken and is replaced next time.
        OnOpened(fresh);
        _connectionBroken = false;
        StorageLog.ConnectionBack(Log);
        return fresh;
    }

    private static DbParameter Parameter(DbCommand command, string name, object? value)
    {
        if (name.Length < 2 || name[0] != '@' || !name.Skip(1).All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
        {
            throw new ArgumentException($"Parameter name \"{name}\" must be @ followed by letters, digits or _.", nameof(name));
        }
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value switch
        {
            null => DBNull.Value,
            bool flag => flag ? 1 : 0,
            _ => value,
        };
        return parameter;
    }
}
