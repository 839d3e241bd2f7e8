/*
 * Builds a complete client core for a test and drives it from both ends. The constructor wires the
 * recorders, the stores and a fake clock into ClientServices; Login shapes a server-side player,
 * turns it into a snapshot and feeds it in through Receive, after which a test reads Mirror, the
 * popups or the recorded frames. Game time moves only when a test advances Time, while PumpUntil
 * measures its limit on the real clock. The content definitions are static and shared between
 * harnesses, so a test that changed one would change it for the others too.
 */
using Corvaine.Client.Connection;
using Corvaine.Client.Headless;
using Corvaine.Client.Localisation;
using Corvaine.Client.Popups;
using Corvaine.Client.Ui;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Randomness;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.Client.Tests.TestSupport;

/// <summary>One client core over a recording transport, a fake clock and a small content set; terms show as their keys.</summary>
public sealed class ClientHarness : IDisposable
{
    /// <summary>
    /// The instant the fake clock begins at. It is UTC, so its conversion to a DateTimeOffset gets
    /// a zero offset and does not depend on the machine's time zone.
    /// </summary>
    public static readonly DateTime Start = new(2026, 3, 4, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// With tcp set, the transport factory is null, so the core is not given the recording
    /// transport and Transport is no record of its traffic. The ui callback runs while Client is
    /// still null: it may read the stores, popups and game manager set above it, but not the
    /// client.
    /// </summary>
    public ClientHarness(IPreferences? preferences = null, string systemLanguageCode = "EN", TermTable? terms = null, ClientSettings? settings = null, bool tcp = false,
        ContentSet? content = null, bool withAds = true, ConnectionHealing? healing = null, Func<ClientHarness, IUIManager>? ui = null)
    {
        // Set first, since both the service list and a shell built by the ui callback read it.
        UsedContent = content ?? Content;
        Time = new FakeTimeProvider(new DateTimeOffset(Start));
        Game = new GameManager(Time, runsServer: false);
        Preferences = preferences ?? new MemoryPreferences();
        // The default table holds nothing but the language's own name, which is why the other
        // terms come out as their keys.
        Terms = terms ?? new TermTable(new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["EN"] = new Dictionary<string, string> { [TermTable.LanguageNameKey] = "English" },
        });
        // The fixed seed makes the random choices the same in each run.
        WinLose = new CGUIPopUpWinLose(new SeededRandomSource(7));
        // The default address is not dialled over the recording transport, whose Connect only
        // notes the host and port.
        Client = new CorvaineClient(settings ?? new ClientSettings { ipAdress = "10.0.0.4", ipAdressV6 = "fd00::4", port = 50901, version = 3 }, new ClientServices
        {
            gameManager = Game,
            content = UsedContent,
            terms = Terms,
            preferences = Preferences,
            // A shell built over this harness's dialogs and stores may take the recording shell's place.
            ui = ui?.Invoke(this) ?? Ui,
            chat = Chat,
            popup = Popup,
            winLose = WinLose,
            isValidEmail = IsPlausibleMail,
            ads = withAds ? Ads : null,
            analytics = Analytics,
            systemLanguageCode = systemLanguageCode,
            loggerFactory = Logs,
            transportFactory = tcp ? null : _ => Transport,
            connectionHealing = healing,
        });
        // The recording shell has to exist before the client and needs the client in turn, so this
        // link is closed last. It is set even when another shell took its place.
        Ui.Client = Client;
    }

    public static EquipmentItem Pistol { get; } = new() { name = "Pistol", category = PlayerEquipmentTypes.Weapon, attackBonus = 4, buyPrice = 100, sellPrice = 50, sellable = true };
    public static EquipmentItem Helmet { get; } = new() { name = "Helmet", category = PlayerEquipmentTypes.Head, defenseBonus = 3, buyPrice = 80, sellPrice = 40, sellable = true };
    public static EquipmentItem Satchel { get; } = new() { name = "Satchel", category = PlayerEquipmentTypes.Bag, inventorySizeBonus = 2, buyPrice = 60, sellPrice = 30, sellable = true };
    /// <summary>
    /// Declared as the base item type but built as a SmugglingItem, so a test that needs the
    /// derived type has to cast.
    /// </summary>
    public static ScriptableItem Cigars { get; } = new SmugglingItem { name = "Cigars", buyPrice = 10, sellPrice = 10, sellable = true, maxStack = 50 };
    public static ScriptableEnemy Pickpocket { get; } = new() { name = "Pickpocket", _name = "enemy.pickpocket.name" };
    public static ScriptableStory FirstStory { get; } = new() { name = "FirstStory", _name = "story.first.name", storyNo = 0 };
    public static ScriptableVIP GoldVip { get; } = new() { name = "GoldVip", vipDay = 30, maxMoneyBankIncreaser = 25, stealMoneyAttackTimeDecreaser = 20 };

    public static ScriptableRealEstate Flat { get; } = new() { name = "Flat", buyPrice = 1000, income = 100 };
    public static ScriptableManagement Kiosk { get; } = new() { name = "Kiosk", buyPrice = 2000, income = 150 };
    public static ScriptableShopList WeaponShop { get; } = new() { name = "WeaponShopList", eqType = PlayerEquipmentTypes.Weapon, items = [Pistol] };

    /// <summary>
    /// Static initialisers run in textual order, so this has to stay below the definitions it
    /// lists; above them it would collect nulls. The same holds for WeaponShop and Pistol.
    /// </summary>
    public static ContentSet Content { get; } = new(
        items: [Pistol, Helmet, Satchel, Cigars],
        enemies: [Pickpocket],
        stories: [FirstStory],
        realEstates: [Flat],
        managements: [Kiosk],
        vips: [GoldVip],
        shopLists: [WeaponShop]);

    /// <summary>The content set of this harness: <see cref="Content"/> unless the test gave another.</summary>
    public ContentSet UsedContent { get; }

    public FakeTimeProvider Time { get; }
    public GameManager Game { get; }
    public IPreferences Preferences { get; }
    public TermTable Terms { get; }
    public RecordingTransport Transport { get; } = new();
    public RecordingUi Ui { get; } = new();
    public RecordingChat Chat { get; } = new();
    public RecordingAdvertisement Ads { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public CGUIPopUp Popup { get; } = new();
    public CGUIPopUpWinLose WinLose { get; }
    public LogCapture Logs { get; } = new();
    public CorvaineClient Client { get; }

    /// <summary>
    /// Throws when there is no player yet, so a test that forgot to log in fails with a plain
    /// message instead of a null reference later on.
    /// </summary>
    public Player Mirror => Client.player ?? throw new InvalidOperationException("not logged in");

    /// <summary>Runs frames on the real clock until the condition holds; false after ten seconds.</summary>
    public bool PumpUntil(Func<bool> condition)
    {
        // The fake clock stands still by itself, so a deadline measured on it would not pass.
        long start = TimeProvider.System.GetTimestamp();
        while (TimeProvider.System.GetElapsedTime(start) < TimeSpan.FromSeconds(10))
        {
            // The frame runs before the check, so events that have already arrived count. The 20
            // ms is the frame length told to the client, whatever time really went by.
            Client.Update(TimeSpan.FromMilliseconds(20));
            if (condition())
            {
                return true;
            }
            // Sleeps until the network has something, for 50 ms at most, instead of spinning. The
            // network client must exist by the time a check first fails.
            Client._netClient!.WaitForEvent(TimeSpan.FromMilliseconds(50));
        }
        // A timeout is reported and not thrown, so the caller has to assert the result.
        return false;
    }

    /// <summary>
    /// Encodes a message with the real encoder and hands the bytes straight to the client's
    /// handler, past the transport's event queue. Login depends on the message being handled when
    /// this returns.
    /// </summary>
    public void Receive(NetMessageTypes code, string? text) =>
        Client.OnNetworkReceive(new NetworkMessage(code, text).ObjectToByteArray());

    /// <summary>A player as the server would hold it, for building snapshots.</summary>
    public Player ServerSidePlayer(string charName = "Tester")
    {
        var player = new Player(Game, UsedContent, null, null) { charName = charName, money = 1500, curHealth = 95 };
        // Refills the inventory with exactly inventorySize empty slots, each a null item with
        // amount 0. This happens before Login's configure action, which can therefore set slots by
        // index.
        player.inventory.Clear();
        for (int i = 0; i < player.inventorySize; i++)
        {
            player.inventory.Add(new ScriptableItemAndAmount(null, 0));
        }
        return player;
    }

    /// <summary>Logs in with the snapshot of a server-side player shaped by <paramref name="configure"/>.</summary>
    public Player Login(Action<Player>? configure = null, string charName = "Tester")
    {
        var source = ServerSidePlayer(charName);
        // Has to run before the snapshot is copied, or the client would not see the changes. As
        // the snapshot travels as JSON, the mirror shares no objects with this source player.
        configure?.Invoke(source);
        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(source);
        Receive(NetMessageTypes.LoginSucceed, WireJson.Write(snapshot));
        return Mirror;
    }

    // The real address test is the server's and is tested there; the client only has to ask it, after the other checks.
    public static bool IsPlausibleMail(string mail) => mail.Count(c => c == '@') == 1 && mail.IndexOf('@') > 0 && mail.Contains('.', StringComparison.Ordinal);

    public static string TimeTextOf(DateTime time) => TimeText.Write(time);

    public void Dispose() => Client.Dispose();
}
