/*
 * Runs whole game sessions from many threads and reports throughput. Run reads the options, loads
 * content and terms, and starts its own LoadServer unless a port was given. Each thread then plays
 * its rounds one after another with a new HeadlessPlayer per round, adding to shared counters.
 * Once every thread has been joined, the totals are printed and the exit code is chosen. The
 * server's temporary folder lives until Run returns and disposes it.
 */
using System.Diagnostics;
using System.Globalization;
using Corvaine.Client.Connection;
using Corvaine.Client.Headless;
using Corvaine.Client.Localisation;
using Corvaine.Game.Content;
using Corvaine.Game.Randomness;
using Corvaine.Game.Timing;
using Corvaine.Game.Transport;
using Corvaine.Game.Tuning;
using Corvaine.GameServer;
using Corvaine.GameServer.Accounts;
using Corvaine.GameServer.Storage;
using Corvaine.Testing.Servers;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Benchmarks.Client;

/// <summary>Load from headless players: many real client cores, one thread each, play the scripted session against the real server.</summary>
/// <remarks>
/// Usage: headless-load [--bots N] [--rounds R] [--content folder] [--port P]. Without a port it starts a server on a fresh
/// SQLite file with the shipped content; with one it plays against that server. Prints sessions per second and the
/// mean time of one request and reply.
/// </remarks>
internal static class HeadlessLoad
{
    public static int Run(string[] args)
    {
        int bots = 20, rounds = 1, port = 0;
        string? contentFolder = null;
        // Options come in pairs of name and value. An unknown name ends the run with exit code 2
        // before content is loaded or a server started.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--bots": bots = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--port": port = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--content": contentFolder = args[i + 1]; break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        contentFolder ??= FindContent();
        var content = ContentLoader.Load(contentFolder, NullLogger.Instance);
        var terms = TermTableLoader.Load(contentFolder);
        // Port 0 stands for no port given. With an outside server this is null, which using
        // accepts, and the given port is kept below.
        using var server = port == 0 ? StartServer(content, contentFolder) : null;
        port = server?.Port ?? port;

        // All bot threads write these two, hence the Interlocked calls; plain reads are enough
        // after the joins.
        long requests = 0, failures = 0;
        var clock = Stopwatch.StartNew();
        var threads = Enumerable.Range(0, bots).Select(b => new Thread(() =>
        {
            for (int round = 0; round < rounds; round++)
            {
                // Each session has a game manager of its own, while content and terms are shared
                // by all threads.
                var gameManager = new GameManager(TimeProvider.System, runsServer: false);
                TuningLoader.Apply(gameManager, contentFolder, configuration: null);
                // Bot 3 in round 0 gets "3x0" and six random hex digits. The random part keeps
                // accounts and character names apart from those of earlier runs against the same
                // server.
                string tag = b.ToString(CultureInfo.InvariantCulture) + "x" + round.ToString(CultureInfo.InvariantCulture) + Guid.NewGuid().ToString("N")[..6];
                using var bot = new HeadlessPlayer(new ClientSettings { ipAdress = "127.0.0.1", port = port }, content, terms, gameManager, GameUtils.IsValidEmail);
                try
                {
                    bot.Connect();
                    var steps = BotSession.Play(bot, "load" + tag + "@corvaine.test", "load-password", "Load" + tag);
                    // Reached only when the whole session has played, so a session that times out
                    // adds a failure but none of its requests.
                    Interlocked.Add(ref requests, steps.Count);
                    bot.Disconnect();
                }
                catch (TimeoutException error)
                {
                    Interlocked.Increment(ref failures);
                    Console.Error.WriteLine(error.Message);
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        clock.Stop();

        double seconds = clock.Elapsed.TotalSeconds;
        // Each failure stands for one lost session: 20 bots, 1 round and 1 failure leave 19.
        int sessions = bots * rounds - (int)failures;
        Console.WriteLine($"headless-load: {bots} bots x {rounds} rounds against 127.0.0.1:{port}");
        // The mean spreads the bots' combined time over the requests: 20 bots, 10 s and 4,000
        // requests give 10 * 20 / 4,000 * 1,000 = 50 ms. That time includes connecting and
        // building each client. Zero requests print a mean of 0 instead of dividing.
        Console.WriteLine($"sessions {sessions} in {seconds:N2} s: {sessions / seconds:N1} sessions/s, {requests} requests, " +
            $"{requests / seconds:N0} requests/s, mean {(requests == 0 ? 0 : seconds * bots / requests * 1000):N2} ms per request and reply, failures {failures}");
        return failures == 0 ? 0 : 1;
    }

    internal static string FindContent()
    {
        // Climbs from the program's folder to the root and takes the nearest "content" folder that
        // holds the items file, so a folder that merely has the name is passed over.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ContentLoader.ItemsFile)))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory + "; pass --content");
    }

    private static LoadServer StartServer(ContentSet content, string contentFolder) => new(content, contentFolder);

    private sealed class LoadServer : IDisposable
    {
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "corvaine-headless-load-" + Guid.NewGuid().ToString("N"));
        private readonly LoopbackServer _server;

        public LoadServer(ContentSet content, string contentFolder)
        {
            Directory.CreateDirectory(_folder);
            var gameManager = new GameManager(TimeProvider.System, runsServer: true);
            TuningLoader.Apply(gameManager, contentFolder, configuration: null);
            // Port 0 lets the system pick a free port, which Run reads back through Port. The
            // address cap is lifted because all bots connect from 127.0.0.1.
            var settings = new ServerSettings
            {
                Port = 0,
                PasswordIterations = 1000,
                Database = new DatabaseSettings { File = Path.Combine(_folder, "load.db") },
                Transport = TransportOptions.Default with { MaxConnectionsPerAddress = int.MaxValue },
            };
            _server = new LoopbackServer(settings, gameManager, content, new SeededRandomSource(5), NullLoggerFactory.Instance,
                threadName: "headless-load server", afterStop: () =>
                {
                    // Pooled connections keep the database file open after use, which can make
                    // deleting the folder fail, so the pools are cleared first.
                    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                    Directory.Delete(_folder, recursive: true);
                }).Started();
        }

        public int Port => _server.Port;

        public void Dispose() => _server.Dispose();
    }
}
