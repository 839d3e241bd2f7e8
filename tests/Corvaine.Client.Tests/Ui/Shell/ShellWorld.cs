using Corvaine.Client.Connection;
using Corvaine.Client.Headless;
using Corvaine.Client.Localisation;
using Corvaine.Client.Popups;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Shell;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Randomness;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.Client.Tests.Ui.Shell;

/// <summary>A shell wired to a real client core over a recording transport, with a fake clock and a settable app time.</summary>
public sealed class ShellWorld : IDisposable
{
    public ShellWorld(IPreferences? securePreferences = null, ConnectionHealing? healing = null, MemoryPreferences? preferences = null)
    {
        Time = new FakeTimeProvider(new DateTimeOffset(ClientHarness.Start));
        Game = new GameManager(Time, runsServer: false);
        Game.gradePoints.AddRange([new GradePoint { grade = PlayerGrade.Grade0, point = 0 }, new GradePoint { grade = PlayerGrade.Grade1, point = 100 },
            new GradePoint { grade = PlayerGrade.Grade2, point = 300 }, new GradePoint { grade = PlayerGrade.Grade3, point = 600 }]);
        Terms = new TermTable(new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["EN"] = new Dictionary<string, string> { [TermTable.LanguageNameKey] = "English", ["RemainingTime"] = "Time left", ["Info"] = "Info" },
            ["DE"] = new Dictionary<string, string> { [TermTable.LanguageNameKey] = "Deutsch", ["RemainingTime"] = "Verbleibend", ["Info"] = "Hinweis" },
        });
        SecurePreferences = securePreferences ?? new MemoryPreferences();
        Preferences = preferences ?? new MemoryPreferences();
        Context = new UiContext
        {
            popup = Popup,
            winLose = new CGUIPopUpWinLose(new SeededRandomSource(3)),
            preferences = Preferences,
            securePreferences = SecurePreferences,
            content = ClientHarness.Content,
            terms = Terms,
            gameManager = Game,
            appTime = () => Now,
            ads = Ads,
        };
        Shell = new UIManager(Context);
        Client = new CorvaineClient(new ClientSettings { ipAdress = "10.0.0.4", ipAdressV6 = "fd00::4", port = 50901, version = 3 }, new ClientServices
        {
            gameManager = Game,
            content = ClientHarness.Content,
            terms = Terms,
            preferences = Preferences,
            ui = Shell,
            chat = new RecordingChat(),
            popup = Popup,
            winLose = Context.winLose,
            isValidEmail = ClientHarness.IsPlausibleMail,
            transportFactory = _ => Transport,
            connectionHealing = healing,
        });
        Context.Attach(Client);
    }

    public FakeTimeProvider Time { get; }
    public GameManager Game { get; }
    public TermTable Terms { get; }
    public MemoryPreferences Preferences { get; }
    public IPreferences SecurePreferences { get; }
    public CGUIPopUp Popup { get; } = new();
    public RecordingTransport Transport { get; } = new();
    public UiContext Context { get; }
    public UIManager Shell { get; }
    public CorvaineClient Client { get; }

    /// <summary>The advertising service the shell offers free energy through.</summary>
    public RecordingAdvertisement Ads { get; } = new();

    /// <summary>The app time the shell reads, in seconds.</summary>
    public double Now { get; set; }

    public Player Mirror => Client.player ?? throw new InvalidOperationException("not logged in");

    /// <summary>Logs in with a named character shaped by <paramref name="configure"/>; the shell then shows the top bar and home.</summary>
    public Player Login(Action<Player>? configure = null)
    {
        var source = new Player(Game, ClientHarness.Content, null, null) { charName = "Tester" };
        configure?.Invoke(source);
        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(source);
        Client.OnNetworkReceive(new NetworkMessage(NetMessageTypes.LoginSucceed, WireJson.Write(snapshot)).ObjectToByteArray());
        return Mirror;
    }

    /// <summary>The codes of the messages sent so far.</summary>
    public List<NetMessageTypes> SentCodes => Transport.Sent.Select(m => m.netMessageType).ToList();

    public void Dispose() => Client.Dispose();
}
