using Corvaine.Client.Connection;
using Corvaine.Client.Handling;
using Corvaine.Client.Localisation;
using Corvaine.Client.Popups;
using Corvaine.Client.Services;
using Corvaine.Client.Ui;
using Corvaine.Game.Content;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.Game.Transport;
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Logging;

namespace Corvaine.Client;

/// <summary>The client's single network object: connection, per-frame drain, message handling and every request.</summary>
/// <remarks>
/// Everything here runs on the client's main thread, one frame at a time; the transport's threads only fill
/// its event queue. Nothing is read from static instances: the wiring that builds a client may publish it and
/// its mirror through <see cref="Publish"/>, and several clients may run side by side in one process.
/// </remarks>
public sealed partial class CorvaineClient : IDisposable
{
    /// <summary>The key of the stored display language.</summary>
    public const string CurrentLanguageCodeKey = "CurrentLanguageCode";

    /// <summary>The most transport events one frame takes; far above what play sends, so only a flood is spread over frames.</summary>
    public const int MaxEventsPerFrame = 10_000;

    /// <summary>The process's client, set by <see cref="Publish"/>; no rule reads it.</summary>
    public static CorvaineClient? instance;

    /// <summary>Protocol version sent in registration and login requests.</summary>
    public int version;

    /// <summary>The transport client, created at start-up.</summary>
    public IClientTransport? _netClient;

    /// <summary>Server address used for IPv4.</summary>
    public string ipAdress;

    /// <summary>Server address used for IPv6.</summary>
    public string ipAdressV6;

    /// <summary>Server port.</summary>
    public int port;

    /// <summary>True from a Connected event until a Disconnected event.</summary>
    public bool isConnected;

    /// <summary>True from a connect attempt until it ends with Connected or Disconnected.</summary>
    public bool isConnecting { get; private set; }

    private readonly ClientServices _services;
    private readonly GameManager _gameManager;
    private readonly ContentSet _content;
    private readonly TermTable _terms;
    private readonly IUIManager _ui;
    private readonly CGUIPopUp _popup;
    private readonly CGUIPopUpWinLose _winLose;
    private readonly ILogger _logger;
    // The few routine lines kept at error level live in a category of their own, so operators can filter them.
    private readonly ILogger _eventLogger;
    private readonly MirrorHooks _hooks;
    private bool _started;
    private bool _published;

    /// <summary>Start-up: sets the display language, logs the languages and creates the transport client.</summary>
    public CorvaineClient(ClientSettings settings, ClientServices services)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(services);
        _services = services;
        _gameManager = services.gameManager;
        _content = services.content;
        _terms = services.terms;
        _ui = services.ui;
        _popup = services.popup;
        _winLose = services.winLose;
        _logger = services.loggerFactory.CreateLogger("Corvaine.Client");
        _eventLogger = services.loggerFactory.CreateLogger("Corvaine.Client.Events");
        _hooks = new MirrorHooks(_ui, services.analytics);

        version = settings.version;
        ipAdress = settings.ipAdress;
        ipAdressV6 = settings.ipAdressV6;
        port = settings.port;

        SetDisplayLanguage(services.preferences, services.systemLanguageCode);
        foreach (string code in _terms.Languages)
        {
            ClientLog.Information(_logger, _terms.LanguageName(code));
        }

        var transportLogger = services.loggerFactory.CreateLogger("Corvaine.Client.Transport");
        _netClient = services.transportFactory != null
            ? services.transportFactory(transportLogger)
            : new TcpClientTransport(transportLogger, services.transportEventQueued);
    }

    /// <summary>The player mirror, present from a login or registration until the connection drops.</summary>
    public Player? player { get; private set; }

    /// <summary>The localisation term table this client translates with.</summary>
    public TermTable Terms => _terms;

    /// <summary>The content set this client looks hashes up in.</summary>
    public ContentSet Content => _content;

    /// <summary>The answers to the requests beyond the game's first table.</summary>
    public ServerExtras Extras { get; } = new();

    /// <summary>The client's tuning and game clock.</summary>
    public GameManager GameManager => _gameManager;

    /// <summary>Makes this client the process's client: <see cref="instance"/> and its dialogs now, and every mirror it creates <see cref="Player.instance"/>.</summary>
    public void Publish()
    {
        _published = true;
        instance = this;
        CGUIPopUp.instance = _popup;
        CGUIPopUpWinLose.instance = _winLose;
        Player.instance = player;
    }

    /// <summary>Makes <paramref name="languageCode"/> the display language and stores it, so that it wins at every later start.</summary>
    public void SetLanguage(string languageCode)
    {
        ArgumentNullException.ThrowIfNull(languageCode);
        _terms.SetCurrentLanguage(languageCode);
        _services.preferences.SetString(CurrentLanguageCodeKey, languageCode);
    }

    /// <summary>First frame: asks whether to connect over IPv4 or IPv6; nothing connects until the user chooses.</summary>
    /// <remarks>A client that keeps its connection by itself connects at once when it knows how; it asks only the first time.</remarks>
    public void Start()
    {
        _started = true;
        if (HealsConnection)
        {
            StartHealing();
            return;
        }
        ShowConnectQuestion(T("Info"), T("connect"));
    }

    /// <summary>Connects the transport to <paramref name="address"/> and <see cref="port"/>; the attempt runs in the background.</summary>
    public void ConnectToServer(string address)
    {
        try
        {
            _netClient?.Connect(address, port);
            isConnecting = _netClient != null;
            ClientLog.Event(_eventLogger, "Client Started...");
        }
        catch (Exception ex)
        {
            ClientLog.Event(_eventLogger, "Client Not Started...");
            ClientLog.Event(_eventLogger, ex.Message);
        }
    }

    /// <summary>Connects to the IPv4 address.</summary>
    public void ConnectWithIPv4() => ConnectToServer(ipAdress);

    /// <summary>Connects to the IPv6 address.</summary>
    public void ConnectWithIPv6() => ConnectToServer(ipAdressV6);

    /// <summary>Sets the send time-out in seconds; it takes effect at the next connection.</summary>
    public void ChangeTimeoutTime(int seconds)
    {
        if (_netClient != null)
        {
            _netClient.SendTimeoutMs = checked(seconds * 1000);
        }
    }

    /// <summary>Encodes the envelope and hands it to the transport; a refusal (not connected, too big) is logged there and ignored here.</summary>
    public void SendData(NetworkMessage networkMessage)
    {
        ArgumentNullException.ThrowIfNull(networkMessage);
        _netClient?.Send(networkMessage.ObjectToByteArray());
    }

    /// <summary>One frame: the first calls <see cref="Start"/>; every frame drains the transport's events completely, then runs the mirror's bookkeeping.</summary>
    /// <param name="frameDuration">The time the last frame took.</param>
    public void Update(TimeSpan frameDuration)
    {
        if (!_started)
        {
            Start();
        }
        // A disconnect is taken as well once the transport no longer reports a connection: the queue decides, not the state.
        // The reader refills the queue while it is drained, so a server that floods would keep one frame going forever;
        // past the bound the rest, a disconnect included, waits for the next frame in order.
        int taken = 0;
        while (taken < MaxEventsPerFrame && _netClient != null && _netClient.TryGetNextEvent(out TransportEvent e))
        {
            taken++;
            switch (e.kind)
            {
                case TransportEventKind.Connected:
                    OnConnected();
                    break;
                case TransportEventKind.Data:
                    ClientLog.Information(_logger, "Data: ");
                    OnNetworkReceive(e.data ?? []);
                    break;
                case TransportEventKind.Disconnected:
                    OnDisconnected();
                    break;
            }
        }
        player?.Update(frameDuration);
        if (HealsConnection)
        {
            UpdateHealing();
        }
    }

    /// <summary>Focus change: regaining focus while disconnected asks again whether to reconnect; losing focus does nothing.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && !isConnected)
        {
            if (HealsConnection)
            {
                // Nothing to ask: the window is back, so the next attempt need not wait.
                TryConnectNow();
                return;
            }
            ShowReconnectQuestion();
        }
    }

    /// <summary>Quit: disconnects a live connection.</summary>
    public void OnApplicationQuit()
    {
        if (_netClient != null && isConnected)
        {
            _netClient.Disconnect();
        }
    }

    /// <summary>Destruction: disconnects the transport client.</summary>
    public void Dispose()
    {
        _netClient?.Dispose();
        if (_published && ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private void OnConnected()
    {
        ClientLog.Information(_logger, "Connected");
        isConnected = true;
        isConnecting = false;
        if (HealsConnection)
        {
            OnConnectedHealing();
            return;
        }
        // A reconnect discards what the old connection still had queued, its Disconnected too; its login ended with it.
        SetMirror(null);
        _popup.Hide();
        _ui.CloseAllPanels();
        _ui.OpenLoginRegisterPanel(true);
    }

    private void OnDisconnected()
    {
        ClientLog.Information(_logger, "Disconnected");
        bool wasConnected = isConnected;
        isConnected = false;
        isConnecting = false;
        if (HealsConnection)
        {
            OnDisconnectedHealing(wasConnected);
            return;
        }
        SetMirror(null);
        _ui.CloseAllPanels();
        ShowReconnectQuestion();
    }

    private void ShowReconnectQuestion() => ShowConnectQuestion(T("Disconnected"), T("reconnect"));

    private void ShowConnectQuestion(string header, string text) =>
        _popup.ShowQuestion(header, text, "IPv4", ConnectWithIPv4, "IPv6", ConnectWithIPv6);

    private void SetDisplayLanguage(IPreferences preferences, string systemLanguageCode)
    {
        if (preferences.HasKey(CurrentLanguageCodeKey))
        {
            _terms.SetCurrentLanguage(preferences.GetString(CurrentLanguageCodeKey));
        }
        else
        {
            _terms.SetCurrentLanguage(systemLanguageCode);
            preferences.SetString(CurrentLanguageCodeKey, systemLanguageCode);
        }
    }

    private void SetMirror(Player? mirror)
    {
        player = mirror;
        if (_published)
        {
            Player.instance = mirror;
        }
    }

    private string T(string? key) => _terms.T(key);
}
