using System.Data;
using System.Data.Common;
using Microsoft.Extensions.Logging;
using MySqlConnector;

namespace Corvaine.GameServer.Storage;

/// <summary>The MySQL/MariaDB provider: tables created or upgraded at start in the configured database.</summary>
public sealed class MySqlDatabase : Database
{
    // Preferred first: exact code-point comparison that also counts trailing blanks, as SQLite compares.
    private static readonly string[] Collations = ["utf8mb4_nopad_bin", "utf8mb4_0900_bin", "utf8mb4_bin"];

    // The error a Galera node gives while it is not part of the cluster's primary component.
    private const int NodeNotReady = 1047;

    private readonly string[] _connectionStrings;
    private readonly DatabaseHostChoice _hosts;
    private int _host = -1;
    private string _collation = "utf8mb4_bin";

    /// <summary>Creates the database of the settings' hosts, name, user and password; nothing is opened yet.</summary>
    public MySqlDatabase(DatabaseSettings settings, ILoggerFactory loggerFactory)
        : this(settings, loggerFactory, null)
    {
    }

    private MySqlDatabase(DatabaseSettings settings, ILoggerFactory loggerFactory, DatabaseHostChoice? hosts)
        : base(loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(settings);
        CommandTimeoutSeconds = settings.CommandTimeoutSeconds;
        _hosts = hosts ?? new DatabaseHostChoice(settings.Hosts(), settings.LoadBalance);
        _connectionStrings = [.. _hosts.Hosts.Select(host => ConnectionString(settings, host))];
    }

    /// <summary>The host of the open connection, as the setting names it; empty while none is open.</summary>
    public string ConnectedHost => _host < 0 ? "" : _hosts.Hosts[_host].ToString();

    /// <summary>Whether the open connection reaches a Galera node.</summary>
    public bool OnCluster { get; private set; }

    private static string ConnectionString(DatabaseSettings settings, DatabaseHost host) =>
        // Built by the client's builder, so that a ";" or "=" in a setting cannot add or change options.
        new MySqlConnectionStringBuilder
        {
            Server = host.Name,
            Port = checked((uint)host.Port),
            Database = settings.Name,
            UserID = settings.User,
            Password = settings.Password,
            CharacterSet = "utf8mb4",
            // A pooled session is checked and reset when it is taken, so a reconnect after a server restart
            // does not get one of the sessions that died with the server.
            Pooling = true,
            ConnectionReset = true,
            // An unreachable or hung host must stall a connection for seconds, not the client's default quarter of
            // a minute, before it fails and the next host is tried; a statement that hangs (a stopped node) fails
            // as one on a dead link, and its connection is closed at once rather than after a cancel on that node.
            ConnectionTimeout = checked((uint)settings.CommandTimeoutSeconds),
            DefaultCommandTimeout = checked((uint)settings.CommandTimeoutSeconds),
            CancellationTimeout = -1,
            // Statements the server runs again and again are prepared once per connection (see PrepareCommand).
            IgnorePrepare = false,
        }.ConnectionString;

    /// <inheritdoc />
    internal override Database CreateReader(DatabaseSettings settings, ILoggerFactory loggerFactory) =>
        new MySqlDatabase(settings, loggerFactory, _hosts);

    // Tries the hosts from the one the choice names, in order; a Galera node must be ready for statements.
    /// <inheritdoc />
    protected override DbConnection Connect()
    {
        if (_connectionStrings.Length == 0)
        {
            throw new InvalidOperationException($"{DatabaseSettings.SectionName}:Host names no database server.");
        }
        int first = _hosts.First();
        Exception? last = null;
        for (int i = 0; i < _connectionStrings.Length; i++)
        {
            int host = (first + i) % _connectionStrings.Length;
            var connection = new MySqlConnection(_connectionStrings[host]);
            try
            {
                connection.Open();
                OnCluster = ClusterNode(connection);
                int previous = _host;
                _host = host;
                _hosts.Reached(host);
                if (previous >= 0 && previous != host)
                {
                    StorageLog.HostMoved(Log, ConnectedHost);
                }
                return connection;
            }
            catch (Exception error) when (error is MySqlException or InvalidOperationException or IOException or System.Net.Sockets.SocketException)
            {
                last = error;
                connection.Dispose();
                MySqlConnection.ClearPool(connection);
                if (_connectionStrings.Length > 1)
                {
                    StorageLog.HostRefused(Log, _hosts.Hosts[host].ToString(), error.Message);
                    _hosts.Leave(host);
                }
            }
        }
        throw last!;
    }

    // Whether the server is a Galera node; one that is not ready for statements (out of the primary component,
    // still joining) is refused like an unreachable host.
    private static bool ClusterNode(MySqlConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SHOW VARIABLES LIKE 'wsrep_on'";
        string? on;
        using (var reader = command.ExecuteReader())
        {
            on = reader.Read() ? reader.GetString(1) : null;
        }
        if (!string.Equals(on, "ON", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        command.CommandText = "SHOW STATUS LIKE 'wsrep_ready'";
        using (var reader = command.ExecuteReader())
        {
            if (!reader.Read() || !string.Equals(reader.GetString(1), "ON", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidOperationException("The cluster node is not ready for statements (wsrep_ready is OFF).");
            }
        }
        return true;
    }

    /// <inheritdoc />
    protected override bool LeavesConnection(Exception failure)
    {
        bool leaves = failure is TimeoutException || failure is MySqlException mysql && ((int)mysql.ErrorCode == NodeNotReady
            || mysql.ErrorCode == MySqlErrorCode.CommandTimeoutExpired || mysql.InnerException is TimeoutException);
        if (leaves && _host >= 0)
        {
            _hosts.Leave(_host);
        }
        return leaves;
    }

    /// <inheritdoc />
    protected internal override bool IsConflict(DbException failure) =>
        failure is MySqlException { ErrorCode: MySqlErrorCode.LockDeadlock };

    /// <inheritdoc />
    public override string Provider => DatabaseSettings.MySqlProvider;

    /// <inheritdoc />
    protected override DbConnection CreateConnection() => new MySqlConnection(_connectionStrings[Math.Max(0, _hosts.First())]);

    // The client already returns int for INT, float for FLOAT, long for COUNT(*) and string for text.
    /// <inheritdoc />
    protected override Func<DbDataReader, int, object> ValueReader(DbDataReader reader, string sql) =>
        static (row, ordinal) => row.GetValue(ordinal);

    /// <inheritdoc />
    protected override void OnOpened(DbConnection connection)
    {
        using var command = connection.CreateCommand();
        // Whatever the server's configuration: refuse too-long text and mistyped values instead of truncating or
        // zeroing them silently, and leave out the ANSI modes that would change what "||" and double quotes mean.
        command.CommandText = "SET SESSION sql_mode = 'STRICT_ALL_TABLES,ERROR_FOR_DIVISION_BY_ZERO,NO_ENGINE_SUBSTITUTION'";
        command.ExecuteNonQuery();
        if (ReadsOnly && OnCluster)
        {
            // A read on this node waits until it has applied every write the cluster committed before it, so that
            // a login right after a logout on another node sees the logout's save.
            command.CommandText = "SET SESSION wsrep_sync_wait = 1";
            command.ExecuteNonQuery();
        }
    }

    /// <inheritdoc />
    protected override long InsertedId(DbCommand command) => ((MySqlCommand)command).LastInsertedId;

    // The client's own transaction object begins without any time-out: a database that stops answering would hold the
    // worker there for good. Begun, committed and rolled back by statements, every step has the command time-out.
    /// <inheritdoc />
    protected override DbTransaction BeginTransaction(DbConnection connection) => new StatementTransaction(connection);

    /// <inheritdoc />
    protected override DbTransaction? BeginTransactionIn(DbBatch batch) => StatementTransaction.BegunBy(batch);

    /// <inheritdoc />
    protected override void PrepareCommand(DbCommand command) => command.Prepare();

    // Errors of the statement's own values and keys; anything else (the link, a lock wait, a deadlock) may pass.
    private static readonly HashSet<MySqlErrorCode> DataErrors =
    [
        MySqlErrorCode.DuplicateKeyEntry, MySqlErrorCode.ColumnCannotBeNull, MySqlErrorCode.DataTooLong,
        MySqlErrorCode.WarningDataOutOfRange, MySqlErrorCode.TruncatedWrongValue, MySqlErrorCode.TruncatedWrongValueForField,
        MySqlErrorCode.NoReferencedRow2, MySqlErrorCode.RowIsReferenced2,
    ];

    /// <inheritdoc />
    protected internal override bool IsDataError(DbException failure) =>
        failure is MySqlException mysql && DataErrors.Contains(mysql.ErrorCode);

    /// <inheritdoc />
    protected override bool IsUsable(DbConnection connection)
    {
        try
        {
            if (connection.State != ConnectionState.Open)
            {
                return false;
            }
            // A ping has no time-out of its own: a database that does not answer would hold the worker here for good.
            var ping = ((MySqlConnection)connection).PingAsync();
            if (!ping.Wait(TimeSpan.FromSeconds(CommandTimeoutSeconds)))
            {
                // The connection is replaced and disposed, which ends the ping; its outcome is of no interest then.
                _ = ping.ContinueWith(static done => done.Exception, TaskScheduler.Default);
                return false;
            }
            return ping.Result;
        }
        catch (AggregateException error) when (error.InnerException is MySqlException or MySqlEndOfStreamException or InvalidOperationException
            or IOException or System.Net.Sockets.SocketException)
        {
            return false;
        }
        catch (Exception error) when (error is MySqlException or MySqlEndOfStreamException or InvalidOperationException or IOException
            or System.Net.Sockets.SocketException)
        {
            // A ping that cannot even be sent answers the question: the session is gone (the caller logs the loss).
            return false;
        }
    }

    // The session would stay open in the client's pool for minutes; this database is done with it.
    /// <inheritdoc />
    protected override void OnClosed(DbConnection connection) => MySqlConnection.ClearPool((MySqlConnection)connection);

    /// <inheritdoc />
    protected override void OnConnectionLost(DbConnection connection) => MySqlConnection.ClearPool((MySqlConnection)connection);

    /// <inheritdoc />
    internal override void ApplySchema(IReadOnlyList<SchemaTable> tables)
    {
        var available = ExecuteReader("SELECT COLLATION_NAME FROM information_schema.COLLATIONS WHERE CHARACTER_SET_NAME = 'utf8mb4'")
            .Select(row => (string)row[0]).ToHashSet(StringComparer.OrdinalIgnoreCase);
        _collation = Collations.FirstOrDefault(available.Contains) ?? "utf8mb4_bin";
        foreach (var table in tables)
        {
            var collation = ExecuteScalar(
                "SELECT TABLE_COLLATION FROM information_schema.TABLES WHERE TABLE_SCHEMA = DATABASE() AND TABLE_NAME = @table",
                ("@table", table.Name));
            if (collation is null)
            {
                ExecuteNonQuery($"CREATE TABLE {table.Name} ({string.Join(", ", table.Columns.Select(ColumnSql))}) " +
                    $"ENGINE=InnoDB DEFAULT CHARSET=utf8mb4 COLLATE={_collation}");
            }
            else
            {
                if (!string.Equals(collation as string, _collation, StringComparison.OrdinalIgnoreCase))
                {
                    StorageLog.ConvertingTable(Log, table.Name);
                    ExecuteNonQuery($"ALTER TABLE {table.Name} CONVERT TO CHARACTER SET utf8mb4 COLLATE {_collation}");
                }
                DropGone(table);
                Upgrade(table);
            }
            foreach (var index in table.Indexes)
            {
                var found = ExecuteScalar(
                    "SELECT COUNT(*) FROM information_schema.STATISTICS WHERE TABLE_SCHEMA = DATABASE() AND TABLE_NAME = @table AND INDEX_NAME = @index",
                    ("@table", table.Name), ("@index", index.Name));
                if (found is 0L)
                {
                    ExecuteNonQuery($"CREATE {(index.Unique ? "UNIQUE " : "")}INDEX {index.Name} ON {table.Name} ({index.Column})");
                }
            }
        }
    }

    // Drops the columns the schema gave up, where the table still has them.
    private void DropGone(SchemaTable table)
    {
        foreach (var (name, _, _) in Columns(table.Name))
        {
            if (table.Dropped?.Contains(name, StringComparer.OrdinalIgnoreCase) == true)
            {
                StorageLog.DroppingColumn(Log, name, table.Name);
                ExecuteNonQuery($"ALTER TABLE {table.Name} DROP COLUMN {name}");
            }
        }
    }

    // Adds what is missing, widens text that is too short (a 32-character digest column cannot hold a
    // key-derivation form) and moves every known column to its position: readers take values by position.
    private void Upgrade(SchemaTable table)
    {
        for (var position = 0; position < table.Columns.Count; position++)
        {
            var column = table.Columns[position];
            var existing = Columns(table.Name);
            var place = position == 0 ? "FIRST" : "AFTER " + table.Columns[position - 1].Name;
            var index = existing.FindIndex(c => string.Equals(c.name, column.Name, StringComparison.OrdinalIgnoreCase));
            if (index < 0)
            {
                StorageLog.AddingColumn(Log, column.Name, table.Name);
                ExecuteNonQuery($"ALTER TABLE {table.Name} ADD COLUMN {ColumnSql(column)} {place}");
                continue;
            }
            var (_, dataType, length) = existing[index];
            var tooShort = column.Kind switch
            {
                ColumnKind.ShortText => dataType is "char" or "varchar" && length < SchemaColumn.ShortTextLength || dataType is "tinytext",
                ColumnKind.LongText => dataType is "char" or "varchar" or "tinytext" or "text",
                _ => false,
            };
            if (index != position || tooShort)
            {
                if (!column.Nullable && column.DefaultSql is not null)
                {
                    ExecuteNonQuery($"UPDATE {table.Name} SET {column.Name} = {column.DefaultSql} WHERE {column.Name} IS NULL");
                }
                StorageLog.ChangingColumn(Log, column.Name, table.Name);
                // The key stays where it is; restating it would define a second primary key.
                var definition = column.Kind == ColumnKind.Id ? $"{column.Name} INT NOT NULL AUTO_INCREMENT" : ColumnSql(column);
                ExecuteNonQuery($"ALTER TABLE {table.Name} MODIFY COLUMN {definition} {place}");
            }
        }
    }

    private List<(string name, string dataType, long length)> Columns(string table) =>
        ExecuteReader(
            "SELECT COLUMN_NAME, DATA_TYPE, CHARACTER_MAXIMUM_LENGTH FROM information_schema.COLUMNS " +
            "WHERE TABLE_SCHEMA = DATABASE() AND TABLE_NAME = @table ORDER BY ORDINAL_POSITION",
            ("@table", table))
        .Select(row => ((string)row[0], ((string)row[1]).ToLowerInvariant(), row[2] is DBNull ? 0L : System.Convert.ToInt64(row[2], System.Globalization.CultureInfo.InvariantCulture)))
        .ToList();

    private static string ColumnSql(SchemaColumn column)
    {
        var type = column.Kind switch
        {
            ColumnKind.Id => "INT NOT NULL AUTO_INCREMENT PRIMARY KEY",
            ColumnKind.Int => "INT",
            ColumnKind.Float => "FLOAT",
            ColumnKind.ShortText => $"VARCHAR({SchemaColumn.ShortTextLength})",
            _ => "MEDIUMTEXT",
        };
        if (column.Kind == ColumnKind.Id)
        {
            return $"{column.Name} {type}";
        }
        return $"{column.Name} {type}{(column.Nullable ? " NULL" : " NOT NULL")}{(column.DefaultSql is null ? "" : " DEFAULT " + column.DefaultSql)}";
    }
}
