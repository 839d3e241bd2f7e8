using Corvaine.Game.Content;
using Corvaine.Game.Protocol;
using Corvaine.Game.Randomness;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Timing;
using Corvaine.Game.Transport;
using Corvaine.Game.Tuning;
using Corvaine.Server.Accounts;
using Corvaine.Game.Guilds;
using Microsoft.Extensions.Logging;

namespace Corvaine.Server;

/// <summary>The authoritative game server: owns the database, the listener and one player per logged-in connection, and runs every rule on its frame loop.</summary>
/// <remarks>
/// Everything here runs on the loop's thread, one event at a time; only password hashing leaves it, and its
/// result comes back through <see cref="FrameLoop.Post"/>. Split by aspect into partial files.
/// </remarks>
public sealed partial class Server : IServerSide, IDisposable
{
    /// <summary>The process's server, set by the program's wiring; no rule reads it.</summary>
    public static Server? instance;

    /// <summary>Lowest client version accepted at registration and login.</summary>
    public readonly int version;

    /// <summary>The listening transport; null until the first frame starts it.</summary>
    public TcpTransportServer? _netServer;

    /// <summary>Connection id → the player logged in on it; the map owns the player objects.</summary>
    public readonly Dictionary<int, Player> players = new();

    /// <summary>The guilds by name; filled at start-up once the guild service exists.</summary>
    public readonly Dictionary<string, Guild> guilds = new();

    /// <summary>The database every statement goes through.</summary>
    public readonly Corvaine.Server.Database.Database connection;

    // The activity counters are the rules' ServerCounters (Counters, Server.Activities.cs).

    private static readonly TimeSpan AnnouncementPeriod = TimeSpan.FromSeconds(300);
    private static readonly TimeSpan SaveRetryPeriod = TimeSpan.FromSeconds(30);

    private readonly ServerSettings _settings;
    private readonly GameManager _gameManager;
    private readonly ContentSet _content;
    private readonly FrameLoop _loop;
    private readonly IRandomSource _random;
    private readonly PasswordHasher _hasher;
    private readonly ILoggerFactory _loggerFactory;
    private readonly ILogger _log;
    private readonly ILogger _routine;
    private readonly HashSet<int> _openConnections = new();
    private readonly Dictionary<int, LoopTimer> _regenerationTimers = new();
    private readonly TaskCompletionSource<bool> _started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<LoopTimer> _timers = new();
    private readonly List<TransportEvent> _round = new();
    private IDisposable? _frameCallback;
    private IDisposable? _frameEndCallback;
    private bool _quit;

    /// <summary>Creates the server: database built but not opened, maps empty, first smuggling prices drawn.</summary>
    public Server(ServerSettings settings, GameManager gameManager, ContentSet content, FrameLoop loop, IRandomSource random, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(gameManager);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _settings = settings;
        _gameManager = gameManager;
        _content = content;
        _loop = loop;
        _random = random;
        _loggerFactory = loggerFactory;
        _log = loggerFactory.CreateLogger(ServerLog.Category);
        _routine = loggerFactory.CreateLogger(ServerLog.RoutineCategory);
        _hasher = new PasswordHasher(settings.PasswordIterations);
        version = settings.Version;
        connection = Corvaine.Server.Database.Database.Create(settings.Database, loggerFactory);
        smugglingItemDatas = content.SmugglingItemDatas;
        RefreshSmugglingItemsPrices(true);
    }

    /// <summary>The tuning constants and game clock of this server.</summary>
    public GameManager GameManager => _gameManager;

    /// <summary>The content set the server's players live by.</summary>
    public ContentSet Content => _content;

    /// <summary>Completes after the first frame: true when the listener runs, false when start-up failed.</summary>
    public Task<bool> Started => _started.Task;

    /// <summary>The port the listener runs on (the configured one, or the one picked for port 0); 0 before start.</summary>
    public int Port { get; private set; }

    /// <summary>Hooks the server into its loop: the first frame opens the database and starts listening; the loop's end runs the quit path.</summary>
    /// <remarks>Call once, before the loop runs or from any thread while it runs.</remarks>
    public void Start()
    {
        _loop.Post(FirstFrame);
        _loop.RunOnExit(Quit);
    }

    /// <summary>Hands an envelope to the transport for one connection; a refusal (closed connection, oversize frame) is ignored.</summary>
    public void SendData(int connectionId, NetworkMessage networkMessage)
    {
        ArgumentNullException.ThrowIfNull(networkMessage);
        _netServer?.Send(connectionId, networkMessage.ObjectToByteArray());
    }

    /// <summary>Hands one envelope to the transport for many connections: encoded once, its bytes shared by every receiver's queue.</summary>
    public void SendData(IEnumerable<int> connectionIds, NetworkMessage networkMessage)
    {
        ArgumentNullException.ThrowIfNull(connectionIds);
        ArgumentNullException.ThrowIfNull(networkMessage);
        _netServer?.Send(connectionIds, networkMessage.ObjectToByteArray());
    }

    /// <summary>The application-quit path: every logged-in player saved, the database closed, the listener stopped.</summary>
    /// <remarks>Players are not marked offline and their last logout is not written. Runs once; later calls do nothing.</remarks>
    public void Quit()
    {
        if (_quit)
        {
            return;
        }
        _quit = true;
        foreach (var timer in _timers.Concat(_regenerationTimers.Values))
        {
            timer.Cancel();
        }
        _frameCallback?.Dispose();
        _frameEndCallback?.Dispose();
        foreach (var player in players.Values)
        {
            try
            {
                UserSave(player);
            }
            catch (Exception error)
            {
                _log.LogError(error, "Saving player {PlayerId} at quit failed: {Error}", player.playerID, error.Message);
            }
        }
        SavePendingPlayers();
        foreach (var pending in _unsavedPlayers.Values)
        {
            _log.LogError("Player {PlayerId} could not be saved before the server quit; its changes since login are lost", pending.playerID);
        }
        connection.Close();
        _netServer?.Stop();
        _log.LogInformation("Server quit: {Count} players saved", players.Count);
    }

    /// <summary>Stops the transport and closes the database without saving; the quit path is <see cref="Quit"/>.</summary>
    public void Dispose()
    {
        _netServer?.Dispose();
        connection.Dispose();
    }

    private void FirstFrame()
    {
        try
        {
            connection.Open();
            StartListener();
            LoadAllGuilds();
        }
        catch (Exception error)
        {
            _log.LogWarning("Can't Connect");
            _log.LogError(error, "Start-up failed: {Error}", error.Message);
            _started.TrySetResult(_netServer?.Active == true);
            return;
        }

        _frameCallback = _loop.AddFrameCallback(OnFrame);
        // The replies of a frame are held from its event round on and leave together at its end, one wake per connection.
        _frameEndCallback = _loop.AddFrameEndCallback(() => _netServer?.FlushSends());
        RefreshAnnouncements();
        _timers.Add(_loop.ScheduleRepeating(AnnouncementPeriod, AnnouncementPeriod, RefreshAnnouncements));
        int low = _gameManager.smugglingItemChangeMinMinute * 60;
        int high = _gameManager.smugglingItemChangeMaxMinute * 60;
        // A tuning of 0 minutes would make a timer fire every frame; one second is the shortest sane period.
        var first = TimeSpan.FromSeconds(Math.Max(1, _random.Range(low, high)));
        var period = TimeSpan.FromSeconds(Math.Max(1, _random.Range(low, high)));
        _timers.Add(_loop.ScheduleRepeating(first, period, RefreshSmugglingItemsPricesInvoke));
        _timers.Add(_loop.ScheduleRepeating(SaveRetryPeriod, SaveRetryPeriod, SavePendingPlayers));
        _started.TrySetResult(_netServer?.Active == true);
    }

    private void StartListener()
    {
        try
        {
            var transport = new TcpTransportServer(_loggerFactory.CreateLogger<TcpTransportServer>(), _settings.Transport, _loop.Wake);
            _netServer = transport;
            transport.Start(_settings.Port);
            Port = transport.LocalPort;
            _routine.LogError("Server Started...");
            _log.LogInformation("Listening on port {Port}", Port);
        }
        catch (Exception error)
        {
            _routine.LogError("Server Cant Started...");
            _log.LogError(error, "The listener could not start: {Error}", error.Message);
        }
    }

    private void OnFrame(TimeSpan frameDuration)
    {
        var transport = _netServer;
        if (transport is null || !transport.Active)
        {
            return;
        }
        transport.HoldSends();
        // One round per frame: a few events from each connection in turn, so that a flooding connection delays only itself.
        bool more = transport.TakeRound(_round);
        foreach (var e in _round)
        {
            try
            {
                switch (e.kind)
                {
                    case TransportEventKind.Connected:
                        OnConnected(e.connectionId);
                        break;
                    case TransportEventKind.Data:
                        _log.LogInformation("{Id} Data: ", e.connectionId);
                        OnNetworkReceive(e.connectionId, e.data ?? []);
                        break;
                    case TransportEventKind.Disconnected:
                        OnDisconnected(e.connectionId);
                        break;
                }
            }
            catch (Exception error)
            {
                _log.LogError(error, "Handling the {Kind} event of connection {Id} failed: {Error}", e.kind, e.connectionId, error.Message);
            }
        }
        _round.Clear();
        FinishAuthResults();
        foreach (var player in players.Values)
        {
            player.Update(frameDuration);
        }
        if (more)
        {
            _loop.Wake();
        }
    }

    private void OnConnected(int connectionId)
    {
        _log.LogInformation("{Id} Connected", connectionId);
        _openConnections.Add(connectionId);
        SendData(connectionId, new NetworkMessage(NetMessageTypes.SetServerTime, new SYSTEMTIME(_gameManager.ServerTime).ToJson()));
    }

    private void OnDisconnected(int connectionId)
    {
        _log.LogInformation("{Id} Disconnected", connectionId);
        _openConnections.Remove(connectionId);
        _authPending.Remove(connectionId);
        if (!players.Remove(connectionId, out var player))
        {
            return;
        }
        if (_regenerationTimers.Remove(connectionId, out var timer))
        {
            timer.Cancel();
        }
        player.online = false;
        SaveLoggedOut(player);
        // Even when the save failed and is retried, the connection is gone: the guild must not count it online.
        if (!string.IsNullOrEmpty(player.guild.name))
        {
            SetGuildOnline(player, false);
        }
    }

    private Player NewPlayer(int connectionId) => new(_gameManager, _content, this, null) { connectionID = connectionId, logger = _log };

    // Entering the map and starting the regeneration timer happen together, so that every player in the
    // map regenerates and none outside it does.
    private void AddPlayer(int connectionId, Player player)
    {
        players[connectionId] = player;
        _netServer?.MarkLoggedIn(connectionId);
        var period = TimeSpan.FromSeconds(Math.Max(1f, player.RegenerationPeriodSeconds));
        _regenerationTimers[connectionId] = _loop.ScheduleRepeating(period, period, player.IncreaseHealth);
    }

    private void Send(int connectionId, NetMessageTypes code, string? text) => SendData(connectionId, new NetworkMessage(code, text));

    private void Send(Player player, NetMessageTypes code, string? text) => Send(player.connectionID, code, text);
}
