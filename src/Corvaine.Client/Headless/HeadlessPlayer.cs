using Corvaine.Client.Connection;
using Corvaine.Client.Localisation;
using Corvaine.Client.Popups;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Shell;
using Corvaine.Game.Content;
using Corvaine.Game.Protocol;
using Corvaine.Game.Randomness;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Client.Headless;

/// <summary>A player without a window: the real client core over the real transport, driven step by step from code.</summary>
/// <remarks>
/// It clicks the same popup buttons a person would and runs the client's frames on the calling thread, so the end-to-end
/// tests and the load generator exercise exactly what the window will run. One instance belongs to one thread.
/// </remarks>
public sealed class HeadlessPlayer : IDisposable
{
    private static readonly TimeSpan Slice = TimeSpan.FromMilliseconds(50);
    private readonly List<NetMessageTypes> _received = new();
    private readonly TimeProvider _time;
    private readonly long _started;
    private readonly IPreferences _preferences = new MemoryPreferences();
    private long _lastFrame;
    private readonly IUIChat? _chat;
    private UIManager? _shell;

    /// <summary>A disconnected player with its own clock, preferences and recording user interface.</summary>
    /// <param name="settings">Where the server is.</param>
    /// <param name="content">The content set the server uses.</param>
    /// <param name="terms">The term table.</param>
    /// <param name="gameManager">The client-side tuning (the server's tuning, <c>runsServer</c> false).</param>
    /// <param name="isValidEmail">The mail address test of registration.</param>
    /// <param name="loggerFactory">Where the client logs; nowhere when null.</param>
    /// <param name="chat">The chat panel that receives the lines; <see cref="Chat"/> when null.</param>
    public HeadlessPlayer(ClientSettings settings, ContentSet content, TermTable terms, GameManager gameManager,
        Func<string, bool> isValidEmail, ILoggerFactory? loggerFactory = null, IUIChat? chat = null)
    {
        ArgumentNullException.ThrowIfNull(gameManager);
        _time = gameManager.TimeProvider;
        _chat = chat;
        Popup = new CGUIPopUp();
        WinLose = new CGUIPopUpWinLose(new SeededRandomSource());
        Client = new CorvaineClient(settings, new ClientServices
        {
            gameManager = gameManager,
            content = content,
            terms = terms,
            preferences = _preferences,
            ui = Ui,
            chat = chat ?? Chat,
            popup = Popup,
            winLose = WinLose,
            isValidEmail = isValidEmail,
            ads = Ads,
            analytics = Analytics,
            loggerFactory = loggerFactory ?? NullLoggerFactory.Instance,
        });
        Client.MessageHandled += _received.Add;
        _lastFrame = _time.GetTimestamp();
        _started = _lastFrame;
    }

    /// <summary>The client core being driven.</summary>
    public CorvaineClient Client { get; }

    /// <summary>The shell, recording panels and indicators.</summary>
    public RecordingUi Ui { get; } = new();

    /// <summary>The recording chat panel, keeping every line, unless another panel was given.</summary>
    public RecordingChat Chat { get; } = new();

    /// <summary>The advertising service, recording requests.</summary>
    public RecordingAdvertisement Ads { get; } = new();

    /// <summary>The analytics service, recording events.</summary>
    public RecordingAnalytics Analytics { get; } = new();

    /// <summary>The general dialog.</summary>
    public CGUIPopUp Popup { get; }

    /// <summary>The result dialog.</summary>
    public CGUIPopUpWinLose WinLose { get; }

    /// <summary>The shell with every panel model over this client, as the window holds them, made at the first use.</summary>
    /// <remarks>
    /// The client reports to <see cref="Ui"/>, so this shell opens only what code opens on it; once made, each
    /// <see cref="Frame"/> runs its frame after the client's, as the window does.
    /// </remarks>
    public UIManager Shell => _shell ??= BuildShell();

    /// <summary>The menu panels' models of <see cref="Shell"/>.</summary>
    public PanelRegistry Panels => Shell.Panels!;

    /// <summary>The player mirror, once logged in.</summary>
    public Player? Mirror => Client.player;

    /// <summary>The codes of every message applied so far, in order.</summary>
    public IReadOnlyList<NetMessageTypes> Received => _received;

    /// <summary>How long a step waits for the server before it fails.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Runs the first frame, answers the connect question with IPv4 and waits until connected.</summary>
    /// <exception cref="TimeoutException">The connection did not come up in time.</exception>
    public void Connect()
    {
        Frame();
        if (Popup.ShownForm != CGUIPopUpTypes.Question)
        {
            throw new InvalidOperationException("The client did not ask how to connect.");
        }
        Popup.YesButton.Click();
        if (!PumpUntil(() => Client.isConnected, Timeout))
        {
            throw new TimeoutException("No connection to " + Client.ipAdress + ":" + Client.port + " within " + Timeout + ".");
        }
    }

    /// <summary>Sends a request and runs frames until one of <paramref name="replies"/> has been applied; returns that code.</summary>
    /// <exception cref="TimeoutException">None of the replies arrived in time.</exception>
    public NetMessageTypes Await(Action request, params NetMessageTypes[] replies)
    {
        ArgumentNullException.ThrowIfNull(request);
        int from = _received.Count;
        request();
        NetMessageTypes? answer = null;
        bool arrived = PumpUntil(() =>
        {
            for (int i = from; i < _received.Count; i++)
            {
                if (Array.IndexOf(replies, _received[i]) >= 0)
                {
                    answer = _received[i];
                    return true;
                }
            }
            return false;
        }, Timeout);
        if (!arrived || answer is null)
        {
            throw new TimeoutException("Expected one of " + string.Join(", ", replies) + "; received " +
                string.Join(", ", _received.Skip(from)) + " (popup: " + Popup.Description + ").");
        }
        return answer.Value;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="timeout"/> passes; true when it held.</summary>
    public bool PumpUntil(Func<bool> condition, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(condition);
        long start = _time.GetTimestamp();
        while (true)
        {
            Frame();
            if (condition())
            {
                return true;
            }
            var left = timeout - _time.GetElapsedTime(start);
            if (left <= TimeSpan.Zero)
            {
                return false;
            }
            // Sleeps on the transport's own signal instead of spinning; the slice keeps the mirror's clock moving.
            Client._netClient?.WaitForEvent(left < Slice ? left : Slice);
        }
    }

    /// <summary>Runs one client frame.</summary>
    public void Frame()
    {
        long now = _time.GetTimestamp();
        Client.Update(_time.GetElapsedTime(_lastFrame, now));
        _lastFrame = now;
        _shell?.Update();
    }

    /// <summary>Registers with the mail address as both mail texts and the password twice; the server answers a success like a login.</summary>
    public NetMessageTypes Register(string mail, string password) =>
        Await(() => Client.RegisterRequest(mail, mail, password, password),
            NetMessageTypes.LoginSucceed, NetMessageTypes.RegisterSucceed, NetMessageTypes.RegisterFailed);

    /// <summary>Logs in.</summary>
    public NetMessageTypes Login(string mail, string password) =>
        Await(() => Client.LoginRequest(mail, password), NetMessageTypes.LoginSucceed, NetMessageTypes.LoginFailed);

    /// <summary>Chooses the character name.</summary>
    public NetMessageTypes SetCharname(string name) =>
        Await(() => Client.SetCharnameRequest(name), NetMessageTypes.SetCharnameSucceed, NetMessageTypes.SetCharnameFailed);

    /// <summary>Disconnects and waits until the client has handled it.</summary>
    public void Disconnect()
    {
        Client._netClient?.Disconnect();
        PumpUntil(() => !Client.isConnected, Timeout);
    }

    private UIManager BuildShell()
    {
        var context = new UiContext
        {
            popup = Popup,
            winLose = WinLose,
            preferences = _preferences,
            securePreferences = new MemoryPreferences(),
            content = Client.Content,
            terms = Client.Terms,
            gameManager = Client.GameManager,
            // A chat panel given to the player is the one its shell shows.
            chat = _chat as Ui.Panels.UIChat,
            appTime = () => _time.GetElapsedTime(_started).TotalSeconds,
        };
        context.Attach(Client);
        var shell = new UIManager(context);
        shell.BuildPanels(serverFixed: false, scalePercent: 100);
        return shell;
    }

    /// <summary>Disconnects and releases the transport.</summary>
    public void Dispose() => Client.Dispose();
}
