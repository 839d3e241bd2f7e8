using System.Globalization;
using Corvaine.Client.Connection;
using Corvaine.Client.Ui;

namespace Corvaine.Client;

public sealed partial class CorvaineClient
{
    /// <summary>The preference that remembers how to reach the server: <see cref="FamilyIPv4"/>, <see cref="FamilyIPv6"/> or <see cref="FamilyAsk"/>.</summary>
    public const string ConnectionFamilyKey = "ConnectionFamily";

    /// <summary>Connect over IPv4.</summary>
    public const string FamilyIPv4 = "IPv4";

    /// <summary>Connect over IPv6.</summary>
    public const string FamilyIPv6 = "IPv6";

    /// <summary>Ask at every start.</summary>
    public const string FamilyAsk = "Ask";

    /// <summary>How long a waiting box stays before it gives the player a way out (a reply that never comes must not trap).</summary>
    public static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(15);

    private readonly ReconnectBackoff _backoff = new();
    // When the waiting box of the last request was shown.
    private DateTimeOffset? _waitingSince;
    // How this session reaches the server, once known (chosen, remembered or fixed).
    private string? _family;
    // A game was lost with the connection: the panel to return to, and whether a remembered login was sent for it.
    private bool _resumeGame;
    private UiPanel? _resumePanel;
    private bool _resumeLoginSent;
    private bool _reconnectShown;

    /// <summary>Whether this client keeps its connection by itself.</summary>
    public bool HealsConnection => _services.connectionHealing != null;

    /// <summary>When the next connect attempt is due while the connection is down; null while none is planned.</summary>
    public DateTimeOffset? NextConnectAttempt => _backoff.NextAttempt;

    /// <summary>How the server is reached as chosen in the settings: IPv4, IPv6 or ask at every start.</summary>
    public string ConnectionFamilyChoice =>
        _services.connectionHealing?.fixedServer == true ? FamilyIPv4
        : StoredFamily() ?? FamilyAsk;

    /// <summary>Chooses how the server is reached from now on (IPv4, IPv6, or ask at every start); it applies from the next connection.</summary>
    public void ChooseConnectionFamily(string family)
    {
        if (family is not (FamilyIPv4 or FamilyIPv6 or FamilyAsk) || _services.connectionHealing?.fixedServer == true)
        {
            return;
        }
        _services.preferences.SetString(ConnectionFamilyKey, family);
        if (family != FamilyAsk)
        {
            _family = family;
        }
    }

    /// <summary>The reconnect state's "Try now": connects at once instead of waiting for the next attempt.</summary>
    public void TryConnectNow()
    {
        if (_family != null && !isConnected && !isConnecting)
        {
            Connect(_family);
        }
    }

    private void StartHealing()
    {
        var healing = _services.connectionHealing!;
        string? stored = StoredFamily();
        string? family = healing.fixedServer ? FamilyIPv4 : stored is FamilyIPv4 or FamilyIPv6 ? stored : null;
        if (family == null)
        {
            // The first start (or "ask each time"): the question, whose answer is kept unless asking is the choice.
            _popup.ShowQuestion(T("Info"), T("connect"), FamilyIPv4, () => Choose(FamilyIPv4), FamilyIPv6, () => Choose(FamilyIPv6));
            return;
        }
        _family = family;
        _ui.OpenLoginRegisterPanel(true);
        Connect(family);
    }

    private string? StoredFamily() =>
        _services.preferences.GetString(ConnectionFamilyKey) switch
        {
            FamilyIPv4 => FamilyIPv4,
            FamilyIPv6 => FamilyIPv6,
            FamilyAsk => FamilyAsk,
            _ => null,
        };

    private void Choose(string family)
    {
        if (_services.preferences.GetString(ConnectionFamilyKey) != FamilyAsk)
        {
            _services.preferences.SetString(ConnectionFamilyKey, family);
        }
        _family = family;
        _popup.Hide();
        _ui.OpenLoginRegisterPanel(true);
        Connect(family);
    }

    private void Connect(string family)
    {
        _backoff.Attempting();
        ConnectToServer(family == FamilyIPv6 ? ipAdressV6 : ipAdress);
        if (!isConnecting)
        {
            // The request itself failed (logged): the next attempt waits as after a failed one.
            _backoff.Failed(_gameManager.TimeProvider.GetUtcNow());
        }
    }

    private void OnConnectedHealing()
    {
        _backoff.Connected(_gameManager.TimeProvider.GetUtcNow());
        SetMirror(null);
        if (_reconnectShown)
        {
            _popup.Hide();
            _reconnectShown = false;
        }
        if (_resumeGame)
        {
            _resumeLoginSent = _ui.LoginWithRememberedAccount();
            if (!_resumeLoginSent)
            {
                _resumeGame = false;
                _resumePanel = null;
                _ui.OpenLoginFormAfterDrop();
            }
            return;
        }
        // On the login screen nothing the player typed is touched: the form stays as it is.
        if (!_ui.IsOpen(UiPanel.LoginRegisterPanel))
        {
            _ui.OpenLoginRegisterPanel(true);
        }
    }

    private void OnDisconnectedHealing(bool wasConnected)
    {
        var now = _gameManager.TimeProvider.GetUtcNow();
        if (wasConnected)
        {
            _backoff.Dropped(now);
        }
        else
        {
            _backoff.Failed(now);
        }
        if (player != null || _resumeGame)
        {
            if (player != null)
            {
                _resumeGame = true;
                _resumePanel = _ui.OpenMenuPanel is { } open && open is not (UiPanel.LoginRegisterPanel or UiPanel.SetCharacterNamePanel) ? open : null;
            }
            _resumeLoginSent = false;
            SetMirror(null);
            _ui.CloseAllPanels();
            ShowReconnecting();
            return;
        }
        SetMirror(null);
        // A drop on the login screen (the server's login time-out, a restart) heals in the background.
        if (!_ui.IsOpen(UiPanel.LoginRegisterPanel))
        {
            _ui.CloseAllPanels();
            _ui.OpenLoginRegisterPanel(true);
        }
    }

    private void UpdateHealing()
    {
        var now = _gameManager.TimeProvider.GetUtcNow();
        if (_family != null && !isConnected && !isConnecting && _backoff.Due(now))
        {
            Connect(_family);
        }
        if (_reconnectShown && _popup.panelVisible)
        {
            _popup.Description = ReconnectingText(now);
        }
        if (_popup.ShownForm != Popups.CGUIPopUpTypes.Status)
        {
            _waitingSince = null;
        }
        else if (_waitingSince is { } since && now - since >= LongestWait)
        {
            // The request's answer did not come (dropped by the server, or lost): the box becomes one that closes.
            _waitingSince = null;
            _popup.ShowInfo(T("Info"), T("noAnswer"), "OK", _popup.Hide);
        }
    }

    private void ShowReconnecting()
    {
        _popup.ShowInfo(T("Disconnected"), ReconnectingText(_gameManager.TimeProvider.GetUtcNow()), T("reconnectNow"), TryConnectNow);
        _reconnectShown = true;
    }

    private string ReconnectingText(DateTimeOffset now)
    {
        if (isConnecting || _backoff.NextAttempt is not { } next)
        {
            return T("reconnecting");
        }
        int seconds = (int)Math.Ceiling(Math.Max(0, (next - now).TotalSeconds));
        return T("reconnecting") + " " + T("reconnectIn").Replace("{seconds}", seconds.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    // A login the client sent by itself after a drop: the game comes back where it was, without the welcome box. A
    // character still without a name goes on to the name form as after any login.
    private bool ResumeAfterLogin(bool named)
    {
        if (!_resumeGame || !_resumeLoginSent)
        {
            return false;
        }
        var panel = _resumePanel;
        _resumeGame = false;
        _resumeLoginSent = false;
        _resumePanel = null;
        if (!named)
        {
            return false;
        }
        _popup.Hide();
        _ui.OpenLoginRegisterPanel(false);
        _ui.OpenTopBarPanel(true);
        if (panel is { } open)
        {
            _ui.Open(open);
        }
        else
        {
            _ui.OpenMainMenuPanel(true);
        }
        return true;
    }

    // The remembered login was refused (a changed password, a ban): the login form takes over.
    private void ResumeRefused()
    {
        if (_resumeGame && _resumeLoginSent)
        {
            _resumeGame = false;
            _resumeLoginSent = false;
            _resumePanel = null;
            _ui.OpenLoginFormAfterDrop();
        }
    }
}
