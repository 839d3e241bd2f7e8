using Corvaine.GameServer.Storage;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.GameServer.Tests.Database;

/// <summary>A fresh, empty database of one provider: a temporary SQLite file or a new corvaine_test_* MariaDB schema, removed on dispose.</summary>
public sealed class TestDatabase : IDisposable
{
    private readonly List<Corvaine.GameServer.Storage.Database> _opened = [];
    private readonly string? _directory;
    private bool _kept;
    private readonly Action? _remove;

    private TestDatabase(string provider, DatabaseSettings settings, string? directory, Action? remove = null)
    {
        Provider = provider;
        Settings = settings;
        _directory = directory;
        _remove = remove;
    }

    /// <summary>A MariaDB database made elsewhere (on a cluster): the settings reach it, <paramref name="remove"/> drops it.</summary>
    public static TestDatabase OnServer(DatabaseSettings settings, Action remove) => new(DatabaseSettings.MySqlProvider, settings, null, remove);

    /// <summary>"sqlite" or "mysql".</summary>
    public string Provider { get; }

    /// <summary>Settings that reach this database (file or schema name filled in).</summary>
    public DatabaseSettings Settings { get; }

    /// <summary>A database someone else made (on a server of the test's own) and removes: only its opened objects are closed on dispose.</summary>
    public static TestDatabase Existing(DatabaseSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new TestDatabase(settings.Provider, settings, null) { _kept = true };
    }

    /// <summary>Creates the empty database; for MariaDB fails with a clear message when the server is unreachable.</summary>
    public static TestDatabase Create(string provider)
    {
        if (provider == DatabaseSettings.SqliteProvider)
        {
            var directory = Path.Combine(Path.GetTempPath(), "corvaine-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(directory);
            return new TestDatabase(provider, new DatabaseSettings { Provider = provider, File = Path.Combine(directory, "corvaine.db") }, directory);
        }
        if (provider != DatabaseSettings.MySqlProvider)
        {
            throw new ArgumentException($"Unknown provider {provider}", nameof(provider));
        }
        if (TestMySqlServer.Unreachable is { } why)
        {
            throw new InvalidOperationException(
                $"MariaDB at {TestMySqlServer.Host}:{TestMySqlServer.Port} is unreachable and CORVAINE_REQUIRE_MYSQL=1 requires it: {why}");
        }
        var name = "corvaine_test_" + Guid.NewGuid().ToString("N")[..16];
        TestMySqlServer.Execute($"CREATE DATABASE {name} CHARACTER SET utf8mb4");
        return new TestDatabase(provider, new DatabaseSettings
        {
            Provider = provider,
            Host = TestMySqlServer.Host,
            Port = TestMySqlServer.Port,
            Name = name,
            User = TestMySqlServer.User,
            Password = TestMySqlServer.Password,
        }, null);
    }

    /// <summary>A new database object on this database, opened (schema created or upgraded); closed on dispose.</summary>
    public Corvaine.GameServer.Storage.Database Open(ILoggerFactory? loggerFactory = null)
    {
        var database = Corvaine.GameServer.Storage.Database.Create(Settings, loggerFactory ?? NullLoggerFactory.Instance);
        _opened.Add(database);
        database.Open();
        return database;
    }

    /// <summary>Runs raw setup statements on this database with the provider's own connection, bypassing the schema.</summary>
    public void ExecuteRaw(params string[] statements)
    {
        using System.Data.Common.DbConnection connection = Provider == DatabaseSettings.SqliteProvider
            ? new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Settings.File};Pooling=False")
            : new MySqlConnector.MySqlConnection(TestMySqlServer.ConnectionString(Settings.Name));
        connection.Open();
        foreach (var sql in statements)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    /// <summary>The column names of a table in their order, as the provider reports them.</summary>
    public List<string> ColumnNames(Corvaine.GameServer.Storage.Database database, string table) =>
        Provider == DatabaseSettings.SqliteProvider
            ? database.ExecuteReader($"PRAGMA table_info({table})").Select(row => (string)row[1]).ToList()
            : database.ExecuteReader(
                "SELECT COLUMN_NAME FROM information_schema.COLUMNS WHERE TABLE_SCHEMA = DATABASE() AND TABLE_NAME = @table ORDER BY ORDINAL_POSITION",
                ("@table", table)).Select(row => (string)row[0]).ToList();

    /// <summary>Closes every database object opened here and removes the database.</summary>
    public void Dispose()
    {
        foreach (var database in _opened)
        {
            database.Dispose();
        }
        if (_remove is not null)
        {
            _remove();
        }
        else if (_directory is not null)
        {
            Directory.Delete(_directory, recursive: true);
        }
        else if (!_kept)
        {
            TestMySqlServer.Execute($"DROP DATABASE IF EXISTS {Settings.Name}");
        }
    }
}
