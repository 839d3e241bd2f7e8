using BenchmarkDotNet.Attributes;
using Corvaine.GameServer.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Benchmarks.Database;

/// <summary>Cost of the three statement operations on the embedded SQLite provider, the per-request database work of a rule.</summary>
[MemoryDiagnoser]
public class DatabaseBenchmarks
{
    private string _directory = "";
    private Corvaine.GameServer.Storage.Database _database = null!;
    private int _id;

    /// <summary>Creates a database with one account row.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _directory = Path.Combine(Path.GetTempPath(), "corvaine-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_directory);
        _database = Corvaine.GameServer.Storage.Database.Create(
            new DatabaseSettings { File = Path.Combine(_directory, "bench.db") }, NullLoggerFactory.Instance);
        _database.Open();
        _database.ExecuteNonQuery("INSERT INTO users (mail, password, created) VALUES (@mail, @password, @created)",
            ("@mail", "bench@example.com"), ("@password", "p"), ("@created", "12/23/2026 11:00:00"));
        _id = (int)_database.ExecuteScalar("SELECT id FROM users WHERE mail=@mail", ("@mail", "bench@example.com"))!;
    }

    /// <summary>Removes the database.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _database.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    /// <summary>The login lookup.</summary>
    [Benchmark]
    public object? ScalarById() => _database.ExecuteScalar("SELECT id FROM users WHERE mail=@mail", ("@mail", "bench@example.com"));

    /// <summary>A whole-row read of an account, as a player load does.</summary>
    [Benchmark]
    public int WholeRow() => _database.ExecuteReader("SELECT * FROM users WHERE id=@id", ("@id", _id)).Count;

    /// <summary>The crime-point and money save that follows every change of either.</summary>
    [Benchmark]
    public int SaveCrimePointMoney() => _database.ExecuteNonQuery("UPDATE users SET crimePoints = @crimePoints, money = @money where charName = @charName",
        ("@crimePoints", 10), ("@money", 20), ("@charName", "nobody"));
}
