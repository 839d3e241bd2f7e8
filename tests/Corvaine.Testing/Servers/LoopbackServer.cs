using Corvaine.Game.Content;
using Corvaine.Game.Randomness;
using Corvaine.Game.Timing;
using Corvaine.Game.Tuning;
using Corvaine.GameServer;
using Microsoft.Extensions.Logging;

namespace Corvaine.Testing.Servers;

/// <summary>The real game server on a free loopback port, running its frame loop on a thread of its own.</summary>
/// <remarks>Touch the server's state only through <see cref="OnLoop{T}"/>; <see cref="Dispose"/> stops the loop, which runs the quit path.</remarks>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>How long the server may take to start listening, and any single wait for its state.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);

    private readonly FrameLoop _loop;
    private readonly Thread _thread;
    private readonly Action? _afterStop;
    private bool _stopped;

    /// <summary>Creates the server and starts its loop; wait for <see cref="GameServer.Server.Started"/> (or use <see cref="StartAsync"/>).</summary>
    /// <param name="settings">The server's settings; its port should be 0.</param>
    /// <param name="gameManager">The server's tuning and its clock, which the loop's timers run on too.</param>
    /// <param name="content">The content set.</param>
    /// <param name="random">The server's random source.</param>
    /// <param name="loggerFactory">Where the server and its loop log.</param>
    /// <param name="threadName">The loop thread's name.</param>
    /// <param name="afterStop">Runs once the server is stopped and disposed, to remove what the caller made for it.</param>
    public LoopbackServer(ServerSettings settings, GameManager gameManager, ContentSet content, IRandomSource random, ILoggerFactory loggerFactory,
        string threadName = "loopback-server", Action? afterStop = null)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        ArgumentNullException.ThrowIfNull(gameManager);
        GameManager = gameManager;
        _afterStop = afterStop;
        _loop = new FrameLoop(gameManager.TimeProvider, loggerFactory.CreateLogger<FrameLoop>());
        Server = new Server(settings, gameManager, content, _loop, random, loggerFactory);
        Server.Start();
        _thread = _loop.Start(threadName);
    }

    /// <summary>The server.</summary>
    public Server Server { get; }

    /// <summary>The loop the server runs on; a benchmark observes its frames here.</summary>
    public FrameLoop Loop => _loop;

    /// <summary>The server's tuning and game clock.</summary>
    public GameManager GameManager { get; }

    /// <summary>The server's one clock: game times, the loop's timers, delays and budgets.</summary>
    public TimeProvider Time => GameManager.TimeProvider;

    /// <summary>The port the server listens on.</summary>
    public int Port => Server.Port;

    /// <summary>The frames the server's loop has run; safe from any thread.</summary>
    public long FrameCount => _loop.FrameCount;

    /// <summary>Waits until the server listens.</summary>
    /// <exception cref="InvalidOperationException">The server did not start listening within the deadline.</exception>
    public async Task<LoopbackServer> StartAsync()
    {
        bool listening = await Server.Started.WaitAsync(Deadline).ConfigureAwait(false);
        return listening ? this : throw new InvalidOperationException("the server did not start listening");
    }

    /// <summary>Waits, blocking, until the server listens.</summary>
    /// <exception cref="InvalidOperationException">The server did not start listening within the deadline.</exception>
    public LoopbackServer Started()
    {
        if (!Server.Started.Wait(Deadline) || !Server.Started.Result)
        {
            throw new InvalidOperationException("the server did not start listening");
        }
        return this;
    }

    /// <summary>Runs a function on the server's loop thread, between frames, and returns its result.</summary>
    public Task<T> OnLoop<T>(Func<Server, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _loop.Post(() =>
        {
            T result;
            try
            {
                result = read(Server);
            }
            catch (Exception error)
            {
                done.SetException(error);
                return;
            }
            // Completed after the frame's end, once the server's commit of it is stored, so that what the work stored
            // is visible to other connections.
            IDisposable? end = null;
            end = _loop.AddFrameEndCallback(() =>
            {
                end?.Dispose();
                Server.WhenStored(() => done.TrySetResult(result));
            });
        });
        return done.Task.WaitAsync(Deadline);
    }

    /// <summary>Waits, with a deadline, until a condition on the server's state holds.</summary>
    /// <exception cref="TimeoutException">The condition did not hold within the deadline.</exception>
    public async Task WaitUntil(Func<Server, bool> condition, string what, TimeSpan? deadline = null)
    {
        var until = DateTime.UtcNow + (deadline ?? Deadline);
        while (!await OnLoop(condition).ConfigureAwait(false))
        {
            if (DateTime.UtcNow >= until)
            {
                throw new TimeoutException($"timed out waiting until {what}");
            }
            // Each check is a round trip through the loop; a short yield between checks keeps this from spinning.
            await Task.Delay(10).ConfigureAwait(false);
        }
    }

    /// <summary>Stops the loop, which runs the server's quit path, and waits for it; later calls do nothing.</summary>
    public void Stop()
    {
        if (_stopped)
        {
            return;
        }
        _stopped = true;
        _loop.Stop();
        _thread.Join();
        Server.Dispose();
        _loop.Dispose();
        _afterStop?.Invoke();
    }

    /// <inheritdoc />
    public void Dispose() => Stop();
}
