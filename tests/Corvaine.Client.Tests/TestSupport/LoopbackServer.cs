/*
 * Hosts a complete server inside the test process for tests that need real sockets and storage.
 * The constructor loads content and tuning, starts the server and its loop thread, and returns
 * only once the server listens. From then on the state belongs to the loop thread, so tests reach
 * it through OnLoop. Dispose stops the thread before it releases the server and deletes the
 * folder.
 */
using Corvaine.Client.Localisation;
using Corvaine.Game.Content;
using Corvaine.Game.Randomness;
using Corvaine.Game.Timing;
using Corvaine.Game.Tuning;
using Corvaine.Server;
using Corvaine.Server.Database;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Client.Tests.TestSupport;

/// <summary>The real game server with the shipped content on a free loopback port, on a fresh SQLite file, running its own loop thread.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly string folder;
    private readonly FrameLoop loop;
    private readonly Thread thread;

    public LoopbackServer()
    {
        folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "corvaine-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Content = ContentLoader.Load(ContentFolder, NullLogger.Instance);
        Terms = TermTableLoader.Load(ContentFolder);
        GameManager = Tuned(runsServer: true);
        // Port 0 lets the system pick a free port, so servers can run side by side. Read the real
        // number from Port after construction.
        var settings = new ServerSettings
        {
            Port = 0,
            PasswordIterations = 1000,
            Database = new DatabaseSettings { Provider = DatabaseSettings.SqliteProvider, File = System.IO.Path.Combine(folder, "e2e.db") },
        };
        loop = new FrameLoop(TimeProvider.System, NullLogger.Instance);
        Server = new Corvaine.Server.Server(settings, GameManager, Content, loop, new SeededRandomSource(7), NullLoggerFactory.Instance);
        Server.Start();
        thread = loop.Start("e2e-server");
        // Result is read only when the wait has succeeded, so it cannot block. A time-out and a
        // start that reports false end in the same exception.
        if (!Server.Started.Wait(TimeSpan.FromSeconds(15)) || !Server.Started.Result)
        {
            throw new InvalidOperationException("the server did not start listening");
        }
    }

    public static string ContentFolder => System.IO.Path.Combine(AppContext.BaseDirectory, "content");

    public ContentSet Content { get; }

    public TermTable Terms { get; }

    public GameManager GameManager { get; }

    public Corvaine.Server.Server Server { get; }

    public int Port => Server.Port;

    /// <summary>Runs <paramref name="act"/> on the server's loop thread, the only thread that touches its state, and returns its result.</summary>
    public T OnLoop<T>(Func<Corvaine.Server.Server, T> act)
    {
        // Continuations are kept off the thread that sets the result, so a caller's code does not
        // run on the server's loop.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        loop.Post(() =>
        {
            try
            {
                done.SetResult(act(Server));
            }
            catch (Exception error)
            {
                // Passes a failure in the posted work to the waiting test instead of letting it
                // escape into the loop. Wait rethrows it inside an AggregateException.
                done.SetException(error);
            }
        });
        // Blocks the calling thread, so call this from outside the loop. A time-out does not
        // withdraw the work, which may still run later.
        if (!done.Task.Wait(TimeSpan.FromSeconds(15)))
        {
            throw new TimeoutException("the server's loop did not run the posted work");
        }
        return done.Task.Result;
    }

    /// <summary>A holder with the shipped tuning, as both sides of a deployment read it.</summary>
    public static GameManager Tuned(bool runsServer)
    {
        var gameManager = new GameManager(TimeProvider.System, runsServer);
        TuningLoader.Apply(gameManager, ContentFolder, configuration: null);
        return gameManager;
    }

    public void Dispose()
    {
        // The thread must have ended before the server is disposed, or the loop could still be
        // using it. Pooled SQLite connections keep the database file open, so they are cleared
        // before the folder is deleted.
        loop.Stop();
        thread.Join();
        Server.Dispose();
        loop.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
