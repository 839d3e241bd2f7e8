using Corvaine.Client.Connection;
using Corvaine.Client.Headless;
using Corvaine.Client.Localisation;
using Corvaine.Client.Popups;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Shell;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.Client.Tests.Ui.Shell;

/// <summary>A shell wired to a real client core over a recording transport, with a fake clock and a settable app time.</summary>
public sealed class ShellWorld : IDisposable
{
    public ShellWorld(IPreferences? securePreferences = null, ConnectionHealing? healing = null, MemoryPreferences? preferences = null)
    {
        World = new UiWorld(new UiWorldOptions
        {
            Terms = new TermTable(new Dictionary<string, IReadOnlyDictionary<string, string>>
            {
                ["EN"] = new Dictionary<string, string> { [TermTable.LanguageNameKey] = "English", ["RemainingTime"] = "Time left", ["Info"] = "Info" },
                ["DE"] = new Dictionary<string, string> { [TermTable.LanguageNameKey] = "Deutsch", ["RemainingTime"] = "Verbleibend", ["Info"] = "Hinweis" },
            }),
            SecurePreferences = securePreferences ?? new MemoryPreferences(),
            Preferences = preferences ?? new MemoryPreferences(),
            Healing = healing,
            ClientAds = false,
            PanelAds = true,
            ShellDrivesClient = true,
        });
        Game.gradePoints.AddRange([new GradePoint { grade = PlayerGrade.Grade0, point = 0 }, new GradePoint { grade = PlayerGrade.Grade1, point = 100 },
            new GradePoint { grade = PlayerGrade.Grade2, point = 300 }, new GradePoint { grade = PlayerGrade.Grade3, point = 600 }]);
    }

    /// <summary>The panels' test world under this one.</summary>
    public UiWorld World { get; }

    public FakeTimeProvider Time => World.Harness.Time;
    public GameManager Game => World.Harness.Game;
    public TermTable Terms => World.Harness.Terms;
    public MemoryPreferences Preferences => (MemoryPreferences)World.Harness.Preferences;
    public IPreferences SecurePreferences => World.Context.securePreferences;
    public CGUIPopUp Popup => World.Harness.Popup;
    public RecordingTransport Transport => World.Harness.Transport;
    public UiContext Context => World.Context;
    public UIManager Shell => World.Shell;
    public CorvaineClient Client => World.Harness.Client;

    /// <summary>The advertising service the shell offers free energy through.</summary>
    public RecordingAdvertisement Ads => World.Harness.Ads;

    /// <summary>The app time the shell reads, in seconds.</summary>
    public double Now { get => World.Now; set => World.Now = value; }

    /// <summary>
    /// The client's own copy of the player, which exists only after a login. Tests change this one,
    /// not the source object Login builds.
    /// </summary>
    public Player Mirror => Client.player ?? throw new InvalidOperationException("not logged in");

    /// <summary>Logs in with a named character shaped by <paramref name="configure"/>; the shell then shows the top bar and home.</summary>
    public Player Login(Action<Player>? configure = null)
    {
        // Takes the login's path without a server: the configured source is copied into a
        // snapshot, written as JSON, wrapped in a LoginSucceed message and handed to the client as
        // bytes. Later changes to the source therefore do not reach the mirror.
        var source = new Player(Game, ClientHarness.Content, null, null) { charName = "Tester" };
        configure?.Invoke(source);
        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(source);
        Client.OnNetworkReceive(new NetworkMessage(NetMessageTypes.LoginSucceed, WireJson.Write(snapshot)).ObjectToByteArray());
        return Mirror;
    }

    /// <summary>The codes of the messages sent so far.</summary>
    public List<NetMessageTypes> SentCodes => Transport.Sent.Select(m => m.netMessageType).ToList();

    public void Dispose() => World.Dispose();
}
