using System.Globalization;
using BenchmarkDotNet.Attributes;
using Corvaine.Game.Payloads;
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Rankings;
using Microsoft.Extensions.Logging.Abstractions;
using MySqlConnector;

namespace Corvaine.Benchmarks.Rankings;

/// <summary>The ranking requests on a players' table of 100,000 characters, on SQLite and on MariaDB.</summary>
/// <remarks>
/// MariaDB is reached through the test settings (CORVAINE_TEST_MYSQL_HOST, _PORT, _USER, _PASSWORD; run
/// scripts/prepare-test-env.sh first); the benchmark creates and drops a corvaine_test_bench_* schema of its own.
/// Values repeat (crime points 0 to 4,999) so that standings count real ties.
/// </remarks>
[MemoryDiagnoser]
public class RankingBenchmarks
{
    private const int Users = 100_000;

    private string _directory = "";
    private string _schema = "";
    private Corvaine.GameServer.Storage.Database _database = null!;
    private RankingService _service = null!;

    /// <summary>The provider, "sqlite" or "mysql".</summary>
    [Params("sqlite", "mysql")]
    public string Provider { get; set; } = "sqlite";

    /// <summary>Creates the database and fills it with the characters.</summary>
    [GlobalSetup]
    public void Setup()
    {
        DatabaseSettings settings;
        if (Provider == DatabaseSettings.SqliteProvider)
        {
            _directory = Path.Combine(Path.GetTempPath(), "corvaine-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_directory);
            settings = new DatabaseSettings { File = Path.Combine(_directory, "bench.db") };
        }
        else
        {
            _schema = "corvaine_test_bench_" + Guid.NewGuid().ToString("N")[..12];
            settings = new DatabaseSettings
            {
                Provider = DatabaseSettings.MySqlProvider,
                Host = Environment.GetEnvironmentVariable("CORVAINE_TEST_MYSQL_HOST") ?? "127.0.0.1",
                Port = int.Parse(Environment.GetEnvironmentVariable("CORVAINE_TEST_MYSQL_PORT") ?? "3306", CultureInfo.InvariantCulture),
                User = Environment.GetEnvironmentVariable("CORVAINE_TEST_MYSQL_USER") ?? "corvaine_test",
                Password = Environment.GetEnvironmentVariable("CORVAINE_TEST_MYSQL_PASSWORD") ?? "corvaine-test-password",
                Name = _schema,
            };
            RunOnServer(settings, $"CREATE DATABASE {_schema} CHARACTER SET utf8mb4");
        }
        _database = Corvaine.GameServer.Storage.Database.Create(settings, NullLoggerFactory.Instance);
        _database.Open();
        Fill(_database);
        _service = new RankingService(_database, NullLogger.Instance);
    }

    /// <summary>Removes the database.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        if (Provider == DatabaseSettings.SqliteProvider)
        {
            _database.Dispose();
            Directory.Delete(_directory, recursive: true);
        }
        else
        {
            _database.ExecuteNonQuery($"DROP DATABASE {_schema}");
            _database.Dispose();
        }
    }

    /// <summary>The first page of the crime-point ranking.</summary>
    [Benchmark]
    public object? GetRankFirstPage() => _service.GetRank(RankDataTypes.crimepoints, 1, 10);

    /// <summary>A page in the middle of the money ranking (offset 50,000).</summary>
    [Benchmark]
    public object? GetRankMiddlePage() => _service.GetRank(RankDataTypes.money, 5_001, 10);

    /// <summary>The page of a character in the middle of the crime-point ranking.</summary>
    [Benchmark]
    public object? GetMyRank() => _service.GetMyRank("P050000", RankDataTypes.crimepoints, 10);

    /// <summary>The arena opponents of a character in the middle of the ranking.</summary>
    [Benchmark]
    public object? GetArenaList() => _service.GetArenaList("P050000", RankingService.DefaultUserMinusPlus);

    private static void Fill(Corvaine.GameServer.Storage.Database database)
    {
        var random = new Random(5);
        const int perStatement = 500;
        for (int start = 0; start < Users; start += perStatement)
        {
            var values = new List<string>(perStatement);
            var parameters = new List<(string, object?)>(perStatement * 4);
            for (int i = 0; i < perStatement; i++)
            {
                string n = i.ToString(CultureInfo.InvariantCulture);
                string name = "P" + (start + i).ToString("D6", CultureInfo.InvariantCulture);
                values.Add($"(@mail{n}, 'x', 'created', @name{n}, @cp{n}, @money{n})");
                parameters.Add(("@mail" + n, name + "@example.com"));
                parameters.Add(("@name" + n, name));
                parameters.Add(("@cp" + n, random.Next(0, 5_000)));
                parameters.Add(("@money" + n, random.Next(0, 1_000_000)));
            }
            database.ExecuteNonQuery("INSERT INTO users (mail, password, created, charName, crimePoints, money) VALUES " + string.Join(", ", values), [.. parameters]);
        }
        // Fresh statistics, so that the planners pick the ranking indexes as a long-running server's would.
        database.ExecuteNonQuery(database.Provider == DatabaseSettings.SqliteProvider ? "ANALYZE" : "ANALYZE TABLE users");
    }

    private static void RunOnServer(DatabaseSettings settings, string sql)
    {
        var builder = new MySqlConnectionStringBuilder { Server = settings.Host, Port = (uint)settings.Port, UserID = settings.User, Password = settings.Password };
        using var connection = new MySqlConnection(builder.ConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
