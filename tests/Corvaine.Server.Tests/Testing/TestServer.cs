using Corvaine.Game.Content;
using Corvaine.Game.Randomness;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Tests.Database;
using Corvaine.Testing.Clients;
using Corvaine.Testing.Logging;
using Corvaine.Testing.Servers;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.GameServer.Tests.Testing;

/// <summary>A real game server on a free loopback port and its own fresh database, running its loop on a thread of its own.</summary>
/// <remarks>
/// The server runs on one clock, <see cref="Time"/>: game times, the loop's timers, login delays and rate budgets. A
/// test that wants to move time on passes a fake one (<see cref="FakeClock"/>, which starts at the present so that
/// stored dates are of today) and advances it; the system clock otherwise.
/// </remarks>
public sealed class TestServer : IAsyncDisposable
{
    private readonly TestDatabase _database;
    private readonly bool _ownsDatabase;
    private readonly LoopbackServer _host;

    private TestServer(TestDatabase database, bool ownsDatabase, TimeProvider time, Action<GameManager>? tune, Action<ServerSettings>? configure,
        IRandomSource? random, ContentSet? content)
    {
        _database = database;
        _ownsDatabase = ownsDatabase;
        // Every test's frames check that no saved column changes without its mark.
        Corvaine.GameServer.Persistence.PlayerRowWriter.CheckMarks = true;
        var gameManager = new GameManager(time, runsServer: true);
        tune?.Invoke(gameManager);
        var settings = new ServerSettings { Port = 0, PasswordIterations = 1000, Database = database.Settings };
        configure?.Invoke(settings);
        _host = new LoopbackServer(settings, gameManager, content ?? TestContent.Create(), random ?? new SeededRandomSource(7), Log, "test-server");
    }

    /// <summary>Every line the server logged.</summary>
    public LogCapture Log { get; } = new();

    /// <summary>The server under test; touch its state only through <see cref="OnLoop{T}"/>.</summary>
    public Server Server => _host.Server;

    /// <summary>The server's tuning and game clock.</summary>
    public GameManager GameManager => _host.GameManager;

    /// <summary>The server's one clock.</summary>
    public TimeProvider Time => _host.Time;

    /// <summary>A fake clock for a server, standing at the present until the test advances it.</summary>
    public static FakeTimeProvider FakeClock() => new(DateTimeOffset.UtcNow);

    /// <summary>The frames the server's loop has run; safe from any thread.</summary>
    public long FrameCount => _host.FrameCount;

    /// <summary>The port the server listens on.</summary>
    public int Port => Server.Port;

    /// <summary>The database behind the server.</summary>
    public TestDatabase Database => _database;

    /// <summary>Starts a server on a fresh database of the provider and waits until it listens.</summary>
    public static Task<TestServer> StartAsync(string provider = DatabaseSettings.SqliteProvider, TimeProvider? time = null,
        Action<GameManager>? tune = null, Action<ServerSettings>? configure = null, IRandomSource? random = null, ContentSet? content = null) =>
        StartAsync(TestDatabase.Create(provider), ownsDatabase: true, time, tune, configure, random, content);

    /// <summary>Starts a server on a given database and waits until it listens.</summary>
    public static async Task<TestServer> StartAsync(TestDatabase database, bool ownsDatabase, TimeProvider? time = null,
        Action<GameManager>? tune = null, Action<ServerSettings>? configure = null, IRandomSource? random = null, ContentSet? content = null)
    {
        var server = new TestServer(database, ownsDatabase, time ?? TimeProvider.System, tune, configure, random, content);
        Assert.True(await server.Server.Started.WaitAsync(TestClient.Deadline), "the server did not start listening");
        return server;
    }

    /// <summary>Connects a new test client.</summary>
    public Task<TestClient> ConnectAsync() => TestClient.ConnectAsync(Port);

    /// <summary>Runs a function on the server's loop thread, between frames, and returns its result.</summary>
    public Task<T> OnLoop<T>(Func<Server, T> read) => _host.OnLoop(read);

    /// <summary>Runs an action on the logged-in player of a character name, on the loop thread.</summary>
    public Task<T> OnPlayer<T>(string charName, Func<Player, T> act) =>
        OnLoop(server => act(server.players.Values.Single(p => p.charName == charName)));

    /// <summary>Waits, with a deadline, until a condition on the server's state holds.</summary>
    public Task WaitUntil(Func<Server, bool> condition, string what) => _host.WaitUntil(condition, what, TestClient.Deadline);

    /// <summary>Stops the loop, which runs the server's quit path, and waits for it.</summary>
    public void Stop() => _host.Stop();

    /// <summary>Stops the server and removes its database when it made it.</summary>
    public ValueTask DisposeAsync()
    {
        Stop();
        if (_ownsDatabase)
        {
            _database.Dispose();
        }
        return ValueTask.CompletedTask;
    }
}
