using Corvaine.Client.Connection;
using Corvaine.Client.Localisation;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Shell;
using Corvaine.Game.Content;

namespace Corvaine.Client.Tests.TestSupport;

/// <summary>How a <see cref="UiWorld"/> is wired; the defaults are those of most panel tests.</summary>
public sealed record UiWorldOptions
{
    /// <summary>The term table; the harness's (terms show as their keys) when null.</summary>
    public TermTable? Terms { get; init; }

    /// <summary>The content set; the harness's small one when null.</summary>
    public ContentSet? Content { get; init; }

    /// <summary>The content set the panels read, where it differs from the client's.</summary>
    public ContentSet? PanelContent { get; init; }

    /// <summary>The client's preferences, which the panels share; a fresh store when null.</summary>
    public IPreferences? Preferences { get; init; }

    /// <summary>The panels' secure store; a fresh one when null.</summary>
    public IPreferences? SecurePreferences { get; init; }

    /// <summary>How the client keeps its connection; the harness's default when null.</summary>
    public ConnectionHealing? Healing { get; init; }

    /// <summary>Whether the client core has the recording advertising service.</summary>
    public bool ClientAds { get; init; } = true;

    /// <summary>Whether the panels have the recording advertising service.</summary>
    public bool PanelAds { get; init; }

    /// <summary>Whether the client reports to the shell itself instead of the harness's recording shell.</summary>
    public bool ShellDrivesClient { get; init; }

    /// <summary>Whether the client is attached to the panels' context at once; else <see cref="UiWorld.Attach"/> does it.</summary>
    public bool AttachAtOnce { get; init; } = true;

    /// <summary>Whether a picture fetch is recorded in <see cref="UiWorld.Fetched"/> and started; else no picture is fetched.</summary>
    public bool FetchPictures { get; init; }

    /// <summary>The app time the panels read at the start, in seconds.</summary>
    public double Now { get; init; }
}

/// <summary>The panels' one test world: a client core over the recording transport, the panels' context over it with an app clock the test sets, the shell, and the shell's panel models.</summary>
/// <remarks>The panel models are built at the first use of <see cref="Panels"/>, so that a test of the shell alone runs no panel's frame.</remarks>
public sealed class UiWorld : IDisposable
{
    private UIManager? _shell;

    public UiWorld(UiWorldOptions? options = null)
    {
        var chosen = options ?? new UiWorldOptions();
        Now = chosen.Now;
        Harness = new ClientHarness(preferences: chosen.Preferences, terms: chosen.Terms, content: chosen.Content, withAds: chosen.ClientAds,
            healing: chosen.Healing, ui: chosen.ShellDrivesClient ? harness => ShellOver(harness, chosen) : null);
        if (_shell == null)
        {
            ShellOver(Harness, chosen);
        }
        if (chosen.AttachAtOnce)
        {
            Attach();
        }
    }

    public ClientHarness Harness { get; }

    public UiContext Context { get; private set; } = null!;

    public UIManager Shell => _shell!;

    /// <summary>The shell's menu panels' models, built at the first use.</summary>
    public PanelRegistry Panels => Shell.Panels ?? Shell.BuildPanels(serverFixed: false, scalePercent: 100);

    /// <summary>Seconds since the app started, as the panels read it.</summary>
    public double Now { get; set; }

    /// <summary>Every picture address the panels asked for, in order.</summary>
    public List<string> Fetched { get; } = new();

    /// <summary>The addresses handed to the browser.</summary>
    public List<Uri> Opened { get; } = new();

    /// <summary>Attaches the client to the panels' context.</summary>
    public void Attach() => Context.Attach(Harness.Client);

    public void Dispose() => Harness.Dispose();

    private UIManager ShellOver(ClientHarness harness, UiWorldOptions options)
    {
        Context = new UiContext
        {
            popup = harness.Popup,
            winLose = harness.WinLose,
            preferences = harness.Preferences,
            securePreferences = options.SecurePreferences ?? new MemoryPreferences(),
            content = options.PanelContent ?? harness.UsedContent,
            terms = harness.Terms,
            gameManager = harness.Game,
            appTime = () => Now,
            ads = options.PanelAds ? harness.Ads : null,
            openUrl = Opened.Add,
        };
        if (options.FetchPictures)
        {
            Context.fetchImage = link =>
            {
                Fetched.Add(link);
                return new ImageFetch(link);
            };
        }
        _shell = new UIManager(Context);
        return _shell;
    }
}
