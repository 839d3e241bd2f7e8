using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Randomness;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Timing;
using Corvaine.Game.Transport;
using Corvaine.Game.Tuning;
using Corvaine.Game.Guilds;
using Corvaine.GameServer.Accounts;
using Corvaine.GameServer.Announcements;
using Corvaine.GameServer.Chat;
using Corvaine.GameServer.Dispatch;
using Corvaine.GameServer.Fights;
using Corvaine.GameServer.Guilds;
using Corvaine.GameServer.Limits;
using Corvaine.GameServer.Mails;
using Corvaine.GameServer.History;
using Corvaine.GameServer.Market;
using Corvaine.GameServer.Messaging;
using Corvaine.GameServer.Persistence;
using Corvaine.GameServer.Players;
using Corvaine.GameServer.Rankings;
using Corvaine.GameServer.Rewards;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer;

/// <summary>The authoritative game server: owns the database, the listener and one player per logged-in connection, and runs every rule on its frame loop.</summary>
/// <remarks>
/// Everything here runs on the loop's thread, one event at a time; only password hashing leaves it, and its
/// result comes back through <see cref="FrameLoop.Post"/>. The server is the composition root of its services
/// (accounts, persistence, guilds, mail, chat, fights, the smuggling market, announcements, free rewards, rankings):
/// it builds them, runs the lifecycle and the request table, and keeps the responders the rules call, each a
/// one-line forward where a service does the work.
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

    /// <summary>The server's connection: the loop's until the first frame starts the database worker, the worker's from then on.</summary>
    /// <remarks>Open it, and use it, only before the server starts (tests, tools); a running server's statements go through its journal.</remarks>
    public readonly Corvaine.GameServer.Storage.Database connection;

    // The loop's front: every statement and read of the services goes through it.
    private readonly Corvaine.GameServer.Storage.DatabaseJournal _journal;

    private static readonly TimeSpan AnnouncementPeriod = TimeSpan.FromSeconds(300);
    private static readonly TimeSpan SaveRetryPeriod = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan QuitStoreLimit = TimeSpan.FromSeconds(15);
    private const int ReadConnections = 4;

    // Buffs and VIP levels end and health regenerates on the scale of seconds: the players' bookkeeping runs on a
    // tick of its own rather than in every frame, whose count grows with the requests.
    private static readonly TimeSpan PlayerUpdatePeriod = TimeSpan.FromSeconds(1);

    private readonly ServerSettings _settings;
    private readonly GameManager _gameManager;
    private readonly ContentSet _content;
    private readonly FrameLoop _loop;
    private readonly IRandomSource _random;
    private readonly ILoggerFactory _loggerFactory;
    private readonly ILogger _log;
    private readonly ILogger _routine;
    private readonly HashSet<int> _openConnections = new();
    private readonly Dictionary<int, LoopTimer> _regenerationTimers = new();
    private readonly TaskCompletionSource<bool> _started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<LoopTimer> _timers = new();
    private readonly List<TransportEvent> _round = new();
    private readonly MessageSender _sender;
    private readonly ReplyOutlet _outlet = new();
    private readonly GuildRows _guildRows;
    private readonly OnlinePlayers _online;
    private readonly PlayerStore _store;
    private readonly PlayerRowWriter _rows;
    private readonly MailService _mails;
    private readonly GuildService _guildService;
    private readonly AccountService _accounts;
    private readonly ChatService _chat;
    private readonly FightService _fights;
    private readonly SmugglingMarket _market;
    private readonly DailyFiguresService _dailyFigures;
    private readonly AnnouncementService _announcements;
    private readonly FreeRewardService _rewards;
    private readonly RateLimiter _limits;
    private readonly PeerLogBudget _peerLines;
    // Frames that were not requests, by connection.
    private readonly Dictionary<int, int> _badFrames = new();
    private readonly FrameCommit _commit;
    private readonly RankIndex _ranks = new();
    private IDisposable? _frameCallback;
    private IDisposable? _frameEndCallback;
    private bool _quit;
    private bool _readingPaused;

    /// <summary>Creates the server: database built but not opened, maps empty, first smuggling prices drawn.</summary>
    /// <exception cref="ArgumentException">The loop and the game manager run on different clocks.</exception>
    public Server(ServerSettings settings, GameManager gameManager, ContentSet content, FrameLoop loop, IRandomSource random, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(gameManager);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(loop);
        // Timers, delays and budgets are measured on the loop's clock and game times on the game's: they are one clock.
        if (!ReferenceEquals(gameManager.TimeProvider, loop.Time))
        {
            throw new ArgumentException("The loop and the game manager must share one clock.", nameof(loop));
        }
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
        version = settings.Version;
        connection = Corvaine.GameServer.Storage.Database.Create(settings.Database, loggerFactory);
        _journal = new Corvaine.GameServer.Storage.DatabaseJournal(connection);
        _online = new OnlinePlayers(players);
        // Each service is made after what it uses: the frame's commit first (it writes the marked rows and holds the
        // replies), then the sender that hands it the replies, then the services that send.
        _rows = new PlayerRowWriter(_journal, _ranks);
        _guildRows = new GuildRows(_journal, guilds, _online, _log);
        _commit = new FrameCommit(_journal, _rows, _guildRows, _online, _outlet, _log)
        {
            RefusalFor = code => RequestRefusals.For(code) is { } refusal ? new NetworkMessage(refusal.code, refusal.reason).ObjectToByteArray() : null,
        };
        _rows.RowRefused = _commit.RowRefused;
        _sender = new MessageSender(_commit);
        _mails = new MailService(_journal, content, _sender, _commit.SendWhenReleased, _log);
        _store = new PlayerStore(_journal, content, gameManager, _log, _mails.ReadMails, _ranks, _rows);
        _store.AccountOnline = _online.HoldsAccount;
        _guildService = new GuildService(_guildRows, _journal, _store, guilds, _online, _sender, gameManager, _log, () => NewPlayer(0), _commit);
        _accounts = new AccountService(new AccountStore(_journal, _log, _ranks), _store, _guildService, new PasswordHasher(settings.PasswordIterations), gameManager, version, loop, _online,
            _openConnections, _sender, _log, NewPlayer, EnterGame, new LoginThrottle(settings.LoginThrottle, () => gameManager.ServerTime),
            // Failures count per account and per peer address.
            connectionId => _netServer?.PeerAddress(connectionId), settings.HashingThreads);
        _chat = new ChatService(gameManager, _online, _sender, _log);
        _fights = new FightService(gameManager, random, _online, _store, _guildService, _mails, _sender, Counters, _log, _routine, () => NewPlayer(0));
        _market = new SmugglingMarket(content.SmugglingItemDatas, random, _online, _sender, _log, () => gameManager.ServerTime);
        _dailyFigures = new DailyFiguresService(_journal, () => gameManager.ServerTime, IsOnline, _sender, _log);
        _announcements = new AnnouncementService(_journal, _sender, _log);
        _rewards = new FreeRewardService(gameManager, _sender);
        _limits = new RateLimiter(settings.RateLimits, () => gameManager.ServerTime, _log);
        _peerLines = new PeerLogBudget(TimeSpan.FromSeconds(settings.RateLimits.LogIntervalSeconds), () => gameManager.ServerTime, _log);
        _market.RefreshSmugglingItemsPrices(true);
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

    /// <summary>Hands an envelope to the transport for one connection, through the sender and the frame's commit; a refusal (closed connection, oversize frame) is ignored.</summary>
    public void SendData(int connectionId, NetworkMessage networkMessage) => _sender.Send(connectionId, networkMessage);

    /// <summary>The application-quit path: every logged-in player saved, the database closed, the listener stopped.</summary>
    /// <remarks>Players are not marked offline and their last logout is not written. Runs once; later calls do nothing.</remarks>
    public void Quit()
    {
        if (_quit)
        {
            return;
        }
        _quit = true;
        StopOperations();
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
                ServerLog.QuitSaveFailed(_log, error, player.playerID, error.Message);
            }
        }
        _store.SavePendingPlayers();
        if (_journal.Journaling)
        {
            _commit.Finish();
            // The worker stores what it holds; a database that stays down loses what it could not take, and says so.
            if (!_journal.StopWorker(QuitStoreLimit))
            {
                ServerLog.QuitUnstored(_log);
            }
        }
        _commit.Holding = false;
        foreach (var pending in _store.UnsavedPlayers.Values)
        {
            ServerLog.UnsavedAtQuit(_log, pending.playerID);
        }
        ReleaseLease();
        connection.Close();
        _netServer?.Stop();
        _accounts.Dispose();
        ServerLog.Quit(_log, players.Count);
    }

    /// <summary>The replies that wait for a commit of the database.</summary>
    public int HeldReplyCount => _commit.HeldCount;

    /// <summary>Runs work on the loop once every change handed to the database so far is stored (at once while commits fail).</summary>
    /// <remarks>Call on the loop's thread, after the frame's end: a frame's changes are handed over at its end.</remarks>
    public void WhenStored(Action then) => _commit.WhenStored(then);

    /// <summary>Stops the transport and closes the database without saving; the quit path is <see cref="Quit"/>.</summary>
    public void Dispose()
    {
        StopOperations();
        _netServer?.Dispose();
        // The worker ends once what it holds is done (at once after a failed commit); the connection is the loop's again.
        _journal.StopWorker(TimeSpan.Zero);
        ReleaseLease();
        _accounts.Dispose();
        connection.Dispose();
    }

    private void FirstFrame()
    {
        try
        {
            connection.Open();
            if (!TakeLease())
            {
                connection.Close();
                _started.TrySetResult(false);
                return;
            }
            _ranks.Load(connection);
            StartListener();
            _guildRows.LoadAllGuilds(connection);
        }
        catch (Exception error)
        {
            ServerLog.CantConnect(_log);
            ServerLog.StartUpFailed(_log, error, error.Message);
            _started.TrySetResult(_netServer?.Active == true);
            return;
        }

        _frameCallback = _loop.AddFrameCallback(OnFrame);
        // Read at once, so that the first logins get them; later refreshes go through the worker.
        _announcements.RefreshAnnouncementsNow(connection);
        // From here on the database worker owns the connection and runs every statement: each frame's changes form
        // one transaction, stored while the loop goes on, and its replies wait for that commit.
        _journal.StartWorker(_loop.Post, failing =>
        {
            _commit.FailingChanged(failing);
            // Requests left unread while commits failed are taken up again.
            _loop.Wake();
        }, _log, OpenReaders());
        _commit.Holding = true;
        // The frame's commit releases its replies into the transport, which sends each connection's together at once.
        _frameEndCallback = _loop.AddFrameEndCallback(() =>
        {
            EndFrame();
            _netServer?.FlushSends();
        });
        _timers.Add(_loop.ScheduleRepeating(AnnouncementPeriod, AnnouncementPeriod, _announcements.RefreshAnnouncements));
        int low = _gameManager.smugglingItemChangeMinMinute * 60;
        int high = _gameManager.smugglingItemChangeMaxMinute * 60;
        // A tuning of 0 minutes would make a timer fire every frame; one second is the shortest sane period.
        var first = TimeSpan.FromSeconds(Math.Max(1, _random.Range(low, high)));
        var period = TimeSpan.FromSeconds(Math.Max(1, _random.Range(low, high)));
        _timers.Add(_loop.ScheduleRepeating(first, period, RefreshSmugglingItemsPricesInvoke));
        _timers.Add(_loop.ScheduleRepeating(SaveRetryPeriod, SaveRetryPeriod, _store.SavePendingPlayers));
        StartOperations();
        _timers.Add(_loop.ScheduleRepeating(PlayerUpdatePeriod, PlayerUpdatePeriod, UpdatePlayers));
        _started.TrySetResult(_netServer?.Active == true);
    }

    // Connections of their own for the reads (logins, rankings, fight targets), so that they do not wait behind
    // the commits; none when they cannot be opened, and the reads share the writing connection.
    private List<Corvaine.GameServer.Storage.Database> OpenReaders()
    {
        var readers = new List<Corvaine.GameServer.Storage.Database>();
        for (int i = 0; i < ReadConnections; i++)
        {
            var reader = connection.CreateReader(_settings.Database, _loggerFactory);
            try
            {
                reader.OpenForReads();
                readers.Add(reader);
            }
            catch (Exception error) when (error is System.Data.Common.DbException or InvalidOperationException)
            {
                reader.Dispose();
                ServerLog.ReaderFailed(_log, error, error.Message);
                break;
            }
        }
        return readers;
    }

    // The frame's last step: its changes handed to the database worker; the replies go out when they are stored.
    private void EndFrame() => _commit.Finish();

    private void StartListener()
    {
        try
        {
            var transport = new TcpTransportServer(_loggerFactory.CreateLogger<TcpTransportServer>(), _settings.Transport, _loop.Wake);
            _netServer = transport;
            _outlet.Transport = transport;
            transport.Start(_settings.Port);
            Port = transport.LocalPort;
            ServerLog.ServerStarted(_routine);
            ServerLog.Listening(_log, Port);
        }
        catch (Exception error)
        {
            ServerLog.ServerCantStart(_routine);
            ServerLog.ListenerFailed(_log, error, error.Message);
        }
    }

    private void OnFrame(TimeSpan _)
    {
        var transport = _netServer;
        if (transport is null || !transport.Active)
        {
            return;
        }
        // While the database cannot store and many replies wait, requests stay unread: the transport stops reading
        // from their connections, so memory stays bounded, and everything goes on when the commits work again.
        if (_commit.Overloaded(_settings.MaxHeldReplies))
        {
            if (!_readingPaused)
            {
                _readingPaused = true;
                ServerLog.ReadingPaused(_log, _commit.HeldCount);
            }
            return;
        }
        if (_readingPaused)
        {
            _readingPaused = false;
            ServerLog.ReadingResumed(_log);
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
                        OnNetworkReceive(e.connectionId, e.data ?? []);
                        break;
                    case TransportEventKind.Disconnected:
                        OnDisconnected(e.connectionId);
                        break;
                }
            }
            catch (Exception error)
            {
                ServerLog.EventFailed(_log, error, e.kind, e.connectionId, error.Message);
            }
        }
        _round.Clear();
        _accounts.FinishAuthResults();
        // Last of the frame's messages: every guild changed in it goes to its members once, after the replies that changed it.
        _guildService.SendChangedGuilds();
        if (more)
        {
            _loop.Wake();
        }
    }

    private void UpdatePlayers()
    {
        foreach (var player in players.Values)
        {
            player.Update(PlayerUpdatePeriod);
        }
    }

    private void OnConnected(int connectionId)
    {
        ServerLog.Connected(_log, connectionId);
        _openConnections.Add(connectionId);
        SendData(connectionId, new NetworkMessage(NetMessageTypes.SetServerTime, new SYSTEMTIME(_gameManager.ServerTime).ToJson()));
    }

    private void OnDisconnected(int connectionId)
    {
        ServerLog.Disconnected(_log, connectionId);
        _openConnections.Remove(connectionId);
        _accounts.ConnectionClosed(connectionId);
        _limits.ConnectionClosed(connectionId);
        _peerLines.ConnectionClosed(connectionId);
        _badFrames.Remove(connectionId);
        if (!_online.Leave(connectionId, out var player))
        {
            return;
        }
        if (_regenerationTimers.Remove(connectionId, out var timer))
        {
            timer.Cancel();
        }
        player.online = false;
        _dailyFigures.Store(player);
        _store.SaveLoggedOut(player);
        // Even when the save failed and is retried, the connection is gone: the guild must not count it online.
        if (!string.IsNullOrEmpty(player.guild.name))
        {
            SetGuildOnline(player, false);
        }
    }

    private bool IsOnline(Player player) => _online.IsCurrent(player);

    private Player NewPlayer(int connectionId) => new(_gameManager, _content, this, null) { connectionID = connectionId, logger = _log };

    // Entering the map and starting the regeneration timer happen together, so that every player in the
    // map regenerates and none outside it does.
    private void AddPlayer(int connectionId, Player player)
    {
        _online.Enter(connectionId, player);
        _netServer?.MarkLoggedIn(connectionId);
        var period = TimeSpan.FromSeconds(Math.Max(1f, player.RegenerationPeriodSeconds));
        _regenerationTimers[connectionId] = _loop.ScheduleRepeating(period, period, player.IncreaseHealth);
    }

    // A player the account service loaded enters the game: the map and its timer, the snapshot, its guild (at a
    // login), then the announcements and the price list.
    private void EnterGame(int connectionId, Player player, bool login)
    {
        AddPlayer(connectionId, player);
        _commit.MarkPlayer(player);
        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(player);
        Send(player, NetMessageTypes.LoginSucceed, WireJson.Write(snapshot));
        if (login && !string.IsNullOrEmpty(player.guild.name))
        {
            SetGuildOnline(player, true);
            _guildService.SendChangedGuildNow(player.guild);
        }
        if (login)
        {
            _dailyFigures.Store(player);
        }
        SendAnnouncements(player);
        GetSmugglingItemsSucceed(player);
    }

    private void Send(Player player, NetMessageTypes code, string? text) => _sender.Send(player, code, text);

    // The server's own texts (code 901).
    private void SendServerInfo(Player player) =>
        Send(player, NetMessageTypes.ServerInfo, WireJson.Write(new ServerInfoDatas { vipOffer = _settings.VipOffer, vipOfferLink = _settings.VipOfferLink }));
}
