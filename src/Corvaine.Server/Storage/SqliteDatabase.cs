using System.Data;
using System.Globalization;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Storage;

/// <summary>The embedded provider: one SQLite file, created with its schema at first start.</summary>
public sealed class SqliteDatabase : Database
{
    private enum StoredType
    {
        // An expression (COUNT(*), a literal): the value keeps the type SQLite gives it.
        AsStored,
        Int32,
        Int64,
        Single,
        Double,
        Text,
    }

    private const int MaxCachedStatements = 1024;

    private readonly string _connectionString;
    private readonly string _file;
    private readonly int _busyMilliseconds;

    // SQLite hands back long, double or string whatever the column was declared as; the declared type
    // (known only through the reader's schema table, which is costly) is looked up once per statement text.
    private readonly Dictionary<string, StoredType[]> _columnTypes = new(StringComparer.Ordinal);

    /// <summary>The database file.</summary>
    public string File { get; }

    /// <summary>Creates the database of the settings' <see cref="DatabaseSettings.File"/>; nothing is opened yet.</summary>
    public SqliteDatabase(DatabaseSettings settings, ILoggerFactory loggerFactory)
        : base(loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(settings);
        File = settings.File;
        _file = settings.File;
        CommandTimeoutSeconds = settings.CommandTimeoutSeconds;
        _busyMilliseconds = checked(settings.CommandTimeoutSeconds * 1000);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = settings.File,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One connection per server; pooling would only keep the file locked after Close.
            Pooling = false,
            // The client's own wait on a locked file, in seconds, as long as the busy time-out below.
            DefaultTimeout = settings.CommandTimeoutSeconds,
        }.ToString();
    }

    /// <inheritdoc />
    // SQLITE_TOOBIG, SQLITE_CONSTRAINT, SQLITE_MISMATCH, SQLITE_RANGE: the statement's own values; busy, locked, I/O and the rest may pass.
    protected internal override bool IsDataError(DbException failure) =>
        failure is SqliteException sqlite && sqlite.SqliteErrorCode is 18 or 19 or 20 or 25;

    /// <inheritdoc />
    public override string Provider => DatabaseSettings.SqliteProvider;

    // A SQLite parameter without a type set takes its type from the value it holds each time it is bound.
    /// <inheritdoc />
    protected override bool ParametersTakeEachValuesType => true;

    /// <inheritdoc />
    protected override long InsertedId(DbCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        // The connection's last insert, read on the same connection and inside the same transaction.
        using var read = command.Connection!.CreateCommand();
        read.Transaction = command.Transaction;
        read.CommandText = "SELECT last_insert_rowid()";
        return System.Convert.ToInt64(read.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <inheritdoc />
    protected override DbConnection CreateConnection()
    {
        CreatePrivately(_file);
        return new SqliteConnection(_connectionString);
    }

    /// <summary>File mode of the database file: it holds password hashes, so only its owner reads it. SQLite gives its side files (-wal, -shm) the same mode.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>File mode of a folder the server makes for its database file.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    // A missing file is created empty with the owner-only mode (and a missing folder whose parent exists with its own) before SQLite opens
    // it, so that it is never readable by others, not even for a moment; an existing file is left as its owner set it.
    private static void CreatePrivately(string file)
    {
        if (OperatingSystem.IsWindows() || file.Length == 0 || file == ":memory:" || System.IO.File.Exists(file))
        {
            return;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        if (!Directory.Exists(folder))
        {
            // Only the file's own folder is made; a path whose parent is missing too is taken for a mistake.
            if (!Directory.Exists(Path.GetDirectoryName(folder)))
            {
                return;
            }
            Directory.CreateDirectory(folder, FolderMode);
        }
        try
        {
            using var created = new FileStream(file, new FileStreamOptions
            {
                Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode,
            });
        }
        catch (IOException) when (System.IO.File.Exists(file))
        {
            // Made by another connection in the meantime: it made it the same way.
        }
    }

    /// <inheritdoc />
    protected override void OnOpened(DbConnection connection)
    {
        _columnTypes.Clear();
        using var command = connection.CreateCommand();
        // The server commits once per frame, so a full sync per commit is affordable and a commit survives power
        // loss; a file locked by another process makes a statement fail after the command time-out instead of
        // freezing every player.
        command.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=" +
            _busyMilliseconds.ToString(CultureInfo.InvariantCulture) + ";";
        command.ExecuteNonQuery();
    }

    /// <inheritdoc />
    protected override Func<DbDataReader, int, object> ValueReader(DbDataReader reader, string sql)
    {
        if (!_columnTypes.TryGetValue(sql, out var types) || types.Length != reader.FieldCount)
        {
            types = DescribeColumns(reader);
            if (_columnTypes.Count >= MaxCachedStatements)
            {
                _columnTypes.Clear();
            }
            _columnTypes[sql] = types;
        }
        return (row, ordinal) => Convert(row, ordinal, types[ordinal]);
    }

    /// <inheritdoc />
    internal override void ApplySchema(IReadOnlyList<SchemaTable> tables)
    {
        foreach (var table in tables)
        {
            var existing = ExecuteReader($"PRAGMA table_info({table.Name})")
                .Select(row => (name: (string)row[1], type: (string)row[2]))
                .ToList();
            if (existing.Count == 0)
            {
                ExecuteNonQuery(CreateTableSql(table.Name, table.Columns, []));
            }
            else
            {
                Upgrade(table, DropGone(table, existing));
            }
            foreach (var index in table.Indexes)
            {
                ExecuteNonQuery($"CREATE {(index.Unique ? "UNIQUE " : "")}INDEX IF NOT EXISTS {index.Name} ON {table.Name} ({index.Column})");
            }
        }
        _columnTypes.Clear();
    }

    // Drops the columns the schema gave up, where the table still has them; returns the columns left.
    private List<(string name, string type)> DropGone(SchemaTable table, List<(string name, string type)> existing)
    {
        var gone = existing.Where(c => table.Dropped?.Contains(c.name, StringComparer.OrdinalIgnoreCase) == true).ToList();
        foreach (var (name, _) in gone)
        {
            StorageLog.DroppingColumn(Log, name, table.Name);
            ExecuteNonQuery($"ALTER TABLE {table.Name} DROP COLUMN {name}");
        }
        return gone.Count == 0 ? existing : existing.Except(gone).ToList();
    }

    private void Upgrade(SchemaTable table, List<(string name, string type)> existing)
    {
        var wanted = table.Columns.Select(c => c.Name).ToList();
        var have = existing.Select(c => c.name).ToList();
        bool SameNames(IEnumerable<string> a, IEnumerable<string> b) => a.SequenceEqual(b, StringComparer.OrdinalIgnoreCase);
        if (have.Count >= wanted.Count && SameNames(have.Take(wanted.Count), wanted))
        {
            return;
        }
        if (have.Count < wanted.Count && SameNames(have, wanted.Take(have.Count)))
        {
            // Only columns at the end are missing: appending keeps every position.
            foreach (var column in table.Columns.Skip(have.Count))
            {
                StorageLog.AddingColumn(Log, column.Name, table.Name);
                ExecuteNonQuery($"ALTER TABLE {table.Name} ADD COLUMN {ColumnSql(column)}");
            }
            return;
        }
        Rebuild(table, existing);
    }

    // SQLite cannot insert a column in the middle or move one, so a table whose order is off is copied
    // into a new one of the right shape; columns the schema does not know are kept after the known ones.
    private void Rebuild(SchemaTable table, List<(string name, string type)> existing)
    {
        StorageLog.RebuildingTable(Log, table.Name);
        var known = new HashSet<string>(table.Columns.Select(c => c.Name), StringComparer.OrdinalIgnoreCase);
        var extra = existing.Where(c => !known.Contains(c.name)).ToList();
        var present = new HashSet<string>(existing.Select(c => c.name), StringComparer.OrdinalIgnoreCase);
        var copied = table.Columns.Where(c => present.Contains(c.Name)).ToList();
        var targets = copied.Select(c => c.Name).Concat(extra.Select(c => c.name)).ToList();
        // A NULL left in a column that may no longer hold one takes the column's default on the way over.
        var sources = copied.Select(c => !c.Nullable && c.DefaultSql is not null ? $"COALESCE({c.Name}, {c.DefaultSql})" : c.Name)
            .Concat(extra.Select(c => c.name)).ToList();
        var temporary = table.Name + "__upgrade";
        ExecuteNonQuery("BEGIN");
        try
        {
            ExecuteNonQuery($"DROP TABLE IF EXISTS {temporary}");
            ExecuteNonQuery(CreateTableSql(temporary, table.Columns, extra));
            ExecuteNonQuery($"INSERT INTO {temporary} ({string.Join(", ", targets)}) SELECT {string.Join(", ", sources)} FROM {table.Name}");
            ExecuteNonQuery($"DROP TABLE {table.Name}");
            ExecuteNonQuery($"ALTER TABLE {temporary} RENAME TO {table.Name}");
            ExecuteNonQuery("COMMIT");
        }
        catch
        {
            ExecuteNonQuery("ROLLBACK");
            throw;
        }
    }

    // STRICT makes SQLite refuse a value its column cannot hold (text in an int column), as MariaDB does,
    // instead of storing it and failing only when it is read. Its type names are few: REAL stands for the
    // single-precision columns (the schema has no double column) and ANY for an operator's own columns.
    private static string CreateTableSql(string name, IReadOnlyList<SchemaColumn> columns, List<(string name, string type)> extra) =>
        $"CREATE TABLE {name} ({string.Join(", ", columns.Select(ColumnSql).Concat(extra.Select(c => $"{c.name} ANY")))}) STRICT";

    private static string ColumnSql(SchemaColumn column)
    {
        var type = column.Kind switch
        {
            ColumnKind.Id => "INTEGER PRIMARY KEY AUTOINCREMENT",
            ColumnKind.Int => "INT",
            ColumnKind.Float => "REAL",
            _ => "TEXT",
        };
        if (column.Kind == ColumnKind.Id)
        {
            return $"{column.Name} {type}";
        }
        // The same limit as MariaDB's VARCHAR(255), so that an over-long name fails on both instead of on one.
        // Likewise SQLite's INT holds 64 bits where MariaDB's holds 32, and its REAL is a double where MariaDB's
        // FLOAT is single: a number too wide must fail its write on both, not be stored here and then fail every read of its row.
        var check = column.Kind switch
        {
            ColumnKind.ShortText => $" CHECK (length({column.Name}) <= {SchemaColumn.ShortTextLength})",
            ColumnKind.Int => string.Create(CultureInfo.InvariantCulture, $" CHECK ({column.Name} BETWEEN {int.MinValue} AND {int.MaxValue})"),
            // REAL is double precision; what no float can hold would read back as infinity.
            ColumnKind.Float => string.Create(CultureInfo.InvariantCulture, $" CHECK ({column.Name} BETWEEN {-(double)float.MaxValue:R} AND {(double)float.MaxValue:R})"),
            _ => "",
        };
        return $"{column.Name} {type}{(column.Nullable ? "" : " NOT NULL")}{(column.DefaultSql is null ? "" : " DEFAULT " + column.DefaultSql)}{check}";
    }

    private static StoredType[] DescribeColumns(DbDataReader reader)
    {
        using var schema = reader.GetSchemaTable() ?? throw new InvalidOperationException("SQLite gave no result schema.");
        var types = new StoredType[reader.FieldCount];
        for (var i = 0; i < types.Length; i++)
        {
            var row = schema.Rows[i];
            if (row["IsExpression"] is true || row["BaseColumnName"] is DBNull or null)
            {
                types[i] = StoredType.AsStored;
                continue;
            }
            var declared = (row["DataTypeName"] as string ?? "").ToUpperInvariant();
            types[i] = declared switch
            {
                "BIGINT" => StoredType.Int64,
                _ when declared.Contains("INT", StringComparison.Ordinal) => StoredType.Int32,
                "FLOAT" or "REAL" => StoredType.Single,
                "DOUBLE" => StoredType.Double,
                _ when declared.Contains("CHAR", StringComparison.Ordinal) || declared.Contains("TEXT", StringComparison.Ordinal) => StoredType.Text,
                _ => StoredType.AsStored,
            };
        }
        return types;
    }

    // A value that does not fit its column's type (text in an int column, a fraction in an int column,
    // a number outside 32 bits) fails the read, as the same value would fail on the typed provider.
    private static object Convert(DbDataReader reader, int ordinal, StoredType type)
    {
        var value = reader.GetValue(ordinal);
        if (value is DBNull)
        {
            return value;
        }
        return type switch
        {
            StoredType.Int32 => value is long whole ? checked((int)whole) : throw Mismatch(reader, ordinal, value, "int"),
            StoredType.Int64 => value is long whole ? whole : throw Mismatch(reader, ordinal, value, "long"),
            StoredType.Single => value switch
            {
                double real => (float)real,
                long whole => (float)whole,
                _ => throw Mismatch(reader, ordinal, value, "float"),
            },
            StoredType.Double => value switch
            {
                double real => real,
                long whole => (double)whole,
                _ => throw Mismatch(reader, ordinal, value, "double"),
            },
            StoredType.Text => value is string text ? text : throw Mismatch(reader, ordinal, value, "text"),
            _ => value,
        };
    }

    private static InvalidCastException Mismatch(DbDataReader reader, int ordinal, object value, string expected) =>
        new($"Column {reader.GetName(ordinal)} holds a {value.GetType().Name} where {expected} is stored.");
}
