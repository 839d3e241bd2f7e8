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
    private string _frameWrite = "";
    private (string name, object? value)[] _frameWriteValues = [];
    private int _round;

    // Rows of the frame's write: one statement sets the money and the bank of this many players.
    private const int FrameWriteRows = 64;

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
        for (int i = 0; i < FrameWriteRows; i++)
        {
            _database.ExecuteNonQuery("INSERT INTO users (mail, password, created, charName) VALUES (@mail, '', '', @name)",
                ("@mail", $"row{i}@example.com"), ("@name", $"Row{i}"));
        }
        var ids = _database.ExecuteReader("SELECT id FROM users WHERE charName LIKE 'Row%'").Select(row => (int)row[0]).ToArray();
        var money = string.Join(" ", ids.Select((_, r) => $"WHEN @i{r} THEN @money{r}"));
        var bank = string.Join(" ", ids.Select((_, r) => $"WHEN @i{r} THEN @moneyBank{r}"));
        _frameWrite = $"UPDATE users SET money = CASE id {money} END, moneyBank = CASE id {bank} END " +
            $"WHERE id IN ({string.Join(", ", ids.Select((_, r) => $"@i{r}"))})";
        _frameWriteValues = ids.SelectMany((id, r) => new (string, object?)[] { ($"@i{r}", id), ($"@money{r}", r), ($"@moneyBank{r}", r) }).ToArray();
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

    /// <summary>The frame's write of 64 players' money and bank, sixteen times in one transaction that is then rolled back: what the worker spends per statement beside the commit.</summary>
    [Benchmark]
    public void FrameWriteOf64Rows()
    {
        _database.DeferCommits = true;
        for (int s = 0; s < 16; s++)
        {
            _frameWriteValues[1].value = _round++;
            _database.ExecuteNonQuery(_frameWrite, _frameWriteValues);
        }
        _database.RollbackFrame();
        _database.DeferCommits = false;
    }

    /// <summary>The crime-point and money save that follows every change of either.</summary>
    [Benchmark]
    public int SaveCrimePointMoney() => _database.ExecuteNonQuery("UPDATE users SET crimePoints = @crimePoints, money = @money where charName = @charName",
        ("@crimePoints", 10), ("@money", 20), ("@charName", "nobody"));
}
