using Corvaine.Game.Content;
using Corvaine.Game.Protocol;
using Corvaine.Game.Randomness;
using Corvaine.Game.Timing;
using Corvaine.Game.Transport;
using Corvaine.Game.Tuning;
using Corvaine.GameServer;
using Corvaine.GameServer.Accounts;
using Corvaine.GameServer.Limits;
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Persistence;
using Microsoft.Extensions.Logging.Abstractions;
using Corvaine.Testing.Servers;
using MySqlConnector;

namespace Corvaine.Benchmarks.Server;

/// <summary>Game servers for the load runs: the real server on SQLite or MariaDB with pre-made accounts, and one whose handler does nothing.</summary>
internal sealed class BenchServers : IDisposable
{
    private readonly Action _cleanup;
    private readonly Func<Task<long>> _loopAllocatedBytes;

    private BenchServers(int port, Action cleanup, Func<Task<long>> loopAllocatedBytes)
    {
        Port = port;
        _cleanup = cleanup;
        _loopAllocatedBytes = loopAllocatedBytes;
    }

    /// <summary>The game port on 127.0.0.1.</summary>
    public int Port { get; }

    /// <summary>The durations of the server loop's frames (not observed while the server runs its metrics endpoint, which observes them itself).</summary>
    public FrameTimes Frames { get; } = new();

    /// <summary>The bytes the server's loop thread has allocated so far, read on that thread between frames.</summary>
    public long LoopAllocatedBytes() => _loopAllocatedBytes().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();

    /// <summary>A server whose loop drains the transport and answers every frame with "0" under code 451, touching nothing else.</summary>
    public static BenchServers NullHandler()
    {
        var loop = new FrameLoop(TimeProvider.System, NullLogger.Instance);
        var transport = new TcpTransportServer(NullLogger.Instance, LoopbackLoadOptions.Server, loop.Wake);
        var reply = new NetworkMessage(NetMessageTypes.GetFreeMoneySucceed, "0").ObjectToByteArray();
        var time = new NetworkMessage(NetMessageTypes.SetServerTime, new SYSTEMTIME(DateTime.UnixEpoch).ToJson()).ObjectToByteArray();
        loop.AddFrameCallback(_ =>
        {
            while (transport.TryGetNextEvent(out var e))
            {
                if (e.kind == TransportEventKind.Connected)
                {
                    transport.Send(e.connectionId, time);
                }
                else if (e.kind == TransportEventKind.Data)
                {
                    // Decoded like every frame the real server receives, then answered without a rule.
                    new NetworkMessage().ByteArrayToObject(e.data!);
                    transport.Send(e.connectionId, reply);
                }
            }
        });
        transport.Start(0);
        var thread = loop.Start("null server", CancellationToken.None);
        var servers = new BenchServers(transport.LocalPort, () =>
        {
            loop.Stop();
            thread.Join();
            transport.Dispose();
            loop.Dispose();
        }, () =>
        {
            var read = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
            loop.Post(() => read.SetResult(GC.GetAllocatedBytesForCurrentThread()));
            return read.Task;
        });
        loop.FrameObserved = servers.Frames.Observe;
        return servers;
    }

    /// <summary>The real server on a fresh database of the provider, with <paramref name="accounts"/> named accounts bench0..benchN-1 whose password is "benchpass".</summary>
    /// <param name="provider">"sqlite" or "mysql".</param>
    /// <param name="accounts">How many accounts to make.</param>
    /// <param name="passwordIterations">PBKDF2 iterations of the stored passwords and of the server.</param>
    /// <param name="metricsPort">The metrics port; 0 runs the server without the endpoint.</param>
    /// <param name="liftRateLimits">
    /// Whether the per-player request budgets are lifted: a load client asks far faster than a person, and a request
    /// beyond its budget gets no reply, which would stall a client that keeps one request in flight.
    /// </param>
    /// <param name="contentFolder">The content folder whose content and tuning the server plays with; a one-good set when null.</param>
    /// <param name="money">The money each account starts with.</param>
    public static BenchServers Real(string provider, int accounts, int passwordIterations, int metricsPort = 0,
        bool liftRateLimits = false, string? contentFolder = null, int money = 0)
    {
        var (settings, drop) = NewDatabase(provider);
        string stored = new PasswordHasher(passwordIterations).Hash("benchpass");
        using (var setup = Corvaine.GameServer.Storage.Database.Create(settings, NullLoggerFactory.Instance))
        {
            setup.Open();
            string now = DateText.Write(DateTime.UtcNow);
            for (int i = 0; i < accounts; i++)
            {
                setup.ExecuteNonQuery("INSERT INTO users (mail, password, created, charName, money) VALUES (@mail, @password, @created, @name, @money)",
                    ("@mail", $"bench{i}@example.com"), ("@password", stored), ("@created", now), ("@name", $"Bench{i}"), ("@money", money));
            }
        }
        var gameManager = new GameManager(TimeProvider.System, runsServer: true);
        ContentSet content;
        if (contentFolder is null)
        {
            var item = new SmugglingItem { name = "BenchGoods" };
            content = new ContentSet(items: [item], smugglingItemDatas: [new SmugglingItemDatas(item, 10, 20)]);
        }
        else
        {
            content = ContentLoader.Load(contentFolder, NullLogger.Instance);
            TuningLoader.Apply(gameManager, contentFolder, configuration: null);
        }
        var serverSettings = new ServerSettings
        {
            Port = 0, PasswordIterations = passwordIterations, Database = settings, MetricsPort = metricsPort,
            Transport = TransportOptions.Default with { MaxConnectionsPerAddress = int.MaxValue },
        };
        if (liftRateLimits)
        {
            serverSettings.RateLimits = Unlimited();
        }
        var server = new LoopbackServer(serverSettings, gameManager, content, new SeededRandomSource(3), NullLoggerFactory.Instance,
            threadName: "bench server", afterStop: drop).Started();
        var servers = new BenchServers(server.Port, server.Dispose, () => server.OnLoop(_ => GC.GetAllocatedBytesForCurrentThread()));
        if (metricsPort == 0)
        {
            server.Loop.FrameObserved = servers.Frames.Observe;
        }
        return servers;
    }

    // The largest rates and bursts the configuration accepts.
    private static RateLimitSettings Unlimited() => new()
    {
        ChatPerSecond = 1_000_000, ChatBurst = 1_000_000,
        WritesPerSecond = 1_000_000, WritesBurst = 1_000_000,
        ListsPerSecond = 1_000_000, ListsBurst = 1_000_000,
    };

    /// <summary>Stops the server and removes its database.</summary>
    public void Dispose() => _cleanup();

    /// <summary>The provider name of a load on the Galera cluster of scripts/galera.sh (the server's provider is "mysql").</summary>
    internal const string GaleraProvider = "galera";

    /// <summary>The provider name of a load on the stand-alone server of <c>scripts/galera.sh solo</c>: the nodes' settings without replication.</summary>
    internal const string SoloProvider = "solo";

    internal static (DatabaseSettings settings, Action drop) NewDatabase(string provider)
    {
        if (provider == DatabaseSettings.SqliteProvider)
        {
            var folder = Path.Combine(Path.GetTempPath(), "corvaine-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            return (new DatabaseSettings { File = Path.Combine(folder, "bench.db") }, () => Directory.Delete(folder, recursive: true));
        }
        string host = Environment.GetEnvironmentVariable("CORVAINE_TEST_MYSQL_HOST") ?? "127.0.0.1";
        int port = int.TryParse(Environment.GetEnvironmentVariable("CORVAINE_TEST_MYSQL_PORT"), out var p) ? p : 3306;
        // "galera": the three nodes of scripts/galera.sh, every one named, the database made through the first.
        // "solo": the stand-alone server beside them (scripts/galera.sh solo).
        string hosts = host;
        if (provider is GaleraProvider or SoloProvider)
        {
            hosts = provider == GaleraProvider
                ? Environment.GetEnvironmentVariable("CORVAINE_TEST_GALERA_HOSTS") ?? "127.0.0.2:14306,127.0.0.3:14306,127.0.0.4:14306"
                : Environment.GetEnvironmentVariable("CORVAINE_TEST_GALERA_SOLO") ?? "127.0.0.5:14306";
            var first = new DatabaseSettings { Host = hosts }.Hosts()[0];
            (host, port) = (first.Name, first.Port);
        }
        string user = Environment.GetEnvironmentVariable("CORVAINE_TEST_MYSQL_USER") ?? "corvaine_test";
        string password = Environment.GetEnvironmentVariable("CORVAINE_TEST_MYSQL_PASSWORD") ?? "corvaine-test-password";
        string name = "corvaine_test_bench_" + Guid.NewGuid().ToString("N")[..12];
        var admin = new MySqlConnectionStringBuilder { Server = host, Port = (uint)port, UserID = user, Password = password, Pooling = false }.ConnectionString;
        void Run(string sql)
        {
            using var connection = new MySqlConnection(admin);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
        Run($"CREATE DATABASE {name} CHARACTER SET utf8mb4");
        return (new DatabaseSettings { Provider = DatabaseSettings.MySqlProvider, Host = hosts, Port = port, Name = name, User = user, Password = password },
            () => Run($"DROP DATABASE IF EXISTS {name}"));
    }
}
