using Corvaine.Client.Localisation;
using Corvaine.Game.Content;
using Corvaine.Game.Randomness;
using Corvaine.Game.Tuning;
using Corvaine.GameServer;
using Corvaine.GameServer.Storage;
using Corvaine.Testing.Servers;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Client.Tests.TestSupport;

/// <summary>The real game server with the shipped content on a free loopback port, on a fresh SQLite file, running its own loop thread.</summary>
public sealed class ShippedServer : IDisposable
{
    private readonly string _folder;
    private readonly LoopbackServer _host;

    public ShippedServer()
    {
        _folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "corvaine-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        Content = ContentLoader.Load(ContentFolder, NullLogger.Instance);
        Terms = TermTableLoader.Load(ContentFolder);
        GameManager = Tuned(runsServer: true);
        var settings = new ServerSettings
        {
            Port = 0,
            PasswordIterations = 1000,
            Database = new DatabaseSettings { Provider = DatabaseSettings.SqliteProvider, File = System.IO.Path.Combine(_folder, "e2e.db") },
        };
        _host = new LoopbackServer(settings, GameManager, Content, new SeededRandomSource(7), NullLoggerFactory.Instance, threadName: "e2e-server",
            afterStop: () =>
            {
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                Directory.Delete(_folder, recursive: true);
            }).Started();
    }

    public static string ContentFolder => System.IO.Path.Combine(AppContext.BaseDirectory, "content");

    public ContentSet Content { get; }

    public TermTable Terms { get; }

    public GameManager GameManager { get; }

    public Server Server => _host.Server;

    public int Port => Server.Port;

    /// <summary>A holder with the shipped tuning, as both sides of a deployment read it.</summary>
    public static GameManager Tuned(bool runsServer)
    {
        var gameManager = new GameManager(TimeProvider.System, runsServer);
        TuningLoader.Apply(gameManager, ContentFolder, configuration: null);
        return gameManager;
    }

    /// <summary>Runs <paramref name="work"/> on the server's loop thread, where its state lives, and returns its result.</summary>
    public T OnLoop<T>(Func<Server, T> work) => _host.OnLoop(work).GetAwaiter().GetResult();

    public void Dispose() => _host.Dispose();
}
