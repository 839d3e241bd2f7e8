using Corvaine.Game.Content;
using Corvaine.Game.Randomness;
using Corvaine.Game.Timing;
using Corvaine.Game.Tuning;
using Corvaine.GameServer;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Corvaine.Hosting;

/// <summary>Runs the game server on its own loop thread inside the generic host; stopping the host runs the server's quit path.</summary>
internal sealed class ServerService(IConfiguration configuration, IOptions<ServerSettings> serverSettings, IOptions<ContentSettings> contentSettings,
    ILoggerFactory loggerFactory, IHostApplicationLifetime lifetime) : IHostedService
{
    private readonly ILogger _log = loggerFactory.CreateLogger<ServerService>();
    private FrameLoop? _loop;
    private Thread? _thread;
    private Server? _server;

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        var settings = serverSettings.Value;
        var contentPath = contentSettings.Value.Path;
        // The loop and the game share one clock.
        var time = TimeProvider.System;
        var gameManager = new GameManager(time, runsServer: true);
        TuningLoader.Apply(gameManager, contentPath, configuration);
        var content = ContentLoader.Load(contentPath, loggerFactory.CreateLogger("Corvaine.Game.Content"));
        GameManager.instance = gameManager;
        HostingLog.Database(_log, settings.Database);

        _loop = new FrameLoop(time, loggerFactory.CreateLogger<FrameLoop>());
        _server = new Server(settings, gameManager, content, _loop, new SeededRandomSource(), loggerFactory);
        Server.instance = _server;
        _server.Start();
        _thread = _loop.Start("corvaine-server", CancellationToken.None);
        bool started;
        try
        {
            started = await _server.Started.WaitAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            // Ctrl-C or SIGTERM before the first frame ended (a slow database open, say): the host goes on to stop,
            // and stopping takes the quit path as it does for a running server. Throwing here would make the host
            // report a failed start and skip that path.
            HostingLog.StoppedWhileStarting(_log);
            return;
        }
        if (started)
        {
            Admin.ServerConsole.StartIfTerminal(_server);
        }
        else
        {
            HostingLog.DidNotStart(_log);
            Environment.ExitCode = 1;
            lifetime.StopApplication();
        }
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        // The loop runs the quit path (players saved, database closed, listener stopped) on its own thread as it ends.
        _loop?.Stop();
        _thread?.Join();
        _server?.Dispose();
        _loop?.Dispose();
        return Task.CompletedTask;
    }
}
