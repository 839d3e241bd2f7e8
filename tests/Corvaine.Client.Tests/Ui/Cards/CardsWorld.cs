/*
 * Sets a UiWorld up for the card tests, with its own content, a few real texts and known training
 * figures. The constructor leaves the client unattached, so a test can look at a card before there
 * is a player. Login then logs in a fighter, attaches the client and wipes the recorded frames and
 * the popup, so that what a test finds afterwards comes from its own actions. The other properties
 * mostly pass through to the harness underneath.
 */
using Corvaine.Client.Headless;
using Corvaine.Client.Localisation;
using Corvaine.Client.Popups;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui;
using Corvaine.Game.Content;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.Client.Tests.Ui.Cards;

/// <summary>The client harness with the cards' own small content set and training tables, and a panel context over it.</summary>
/// <remarks>Terms show as their keys, except the few texts with a placeholder.</remarks>
public sealed class CardsWorld : IDisposable
{
    /// <summary>
    /// Has to equal ClientHarness.Start, where the fake clock really begins: tests build cooldown
    /// ends from this value and expect Start plus 59 seconds to leave 59 seconds.
    /// </summary>
    public static readonly DateTime Start = new(2026, 3, 4, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Login equips this, and its bonus of 4 is part of the attack of 9 that the crime test's odds
    /// are worked out from.
    /// </summary>
    public static EquipmentItem Pistol { get; } = new() { name = "Pistol", category = PlayerEquipmentTypes.Weapon, attackBonus = 4, buyPrice = 100, sellPrice = 50, sellable = true };
    public static EquipmentItem Helmet { get; } = new() { name = "Helmet", category = PlayerEquipmentTypes.Head, defenseBonus = 3, buyPrice = 80, sellPrice = 40, sellable = true };

    /// <summary>Against a player of strength and intelligence 1 with attack and defense 5: P = E = 1, a chance of exactly 50.</summary>
    public static ScriptableEnemy EvenTarget { get; } = new()
    {
        name = "Mugging", _name = "enemy.mugging.name", description = "enemy.mugging.desc", image = "images/enemies/Mugging.png",
        healthRequirement = 7, attack = 5, defense = 5, strength = 1, intelligence = 1, moneyMin = 35, moneyMax = 59, crimePointMin = 1, crimePointMax = 3, attackPeriod = 30,
    };

    /// <summary>
    /// The only mission here with a health requirement and with money and crime point ranges, which
    /// the card shows as 10, 100-150 and 2-4.
    /// </summary>
    public static ScriptableStory FirstStory { get; } = new() { name = "FirstJob", _name = "story.first.name", storyNo = 0, attack = 5, defense = 5, strength = 1, intelligence = 1, healthRequirement = 10, moneyMin = 100, moneyMax = 150, crimePointMin = 2, crimePointMax = 4 };
    /// <summary>
    /// The story numbers run 0, 1, 2 without a gap, so a player who has won number 0 sees one
    /// mission done, one open and one locked.
    /// </summary>
    public static ScriptableStory SecondStory { get; } = new() { name = "SecondJob", _name = "story.second.name", storyNo = 1, attack = 5, defense = 5, strength = 1, intelligence = 1 };
    public static ScriptableStory ThirdStory { get; } = new() { name = "ThirdJob", _name = "story.third.name", storyNo = 2, attack = 5, defense = 5, strength = 1, intelligence = 1 };

    public static ScriptableRealEstate Flat { get; } = new() { name = "Flat", _name = "realestate.flat.name", image = "images/realestates/Flat.png", buyPrice = 1000, income = 100 };
    public static ScriptableManagement Kiosk { get; } = new() { name = "Kiosk", _name = "management.kiosk.name", buyPrice = 2000, income = 150 };

    /// <summary>
    /// Its name key has a text in the constructor's term table, so it shows as "Capo" and not as
    /// the key.
    /// </summary>
    public static ScriptableVIP CapoVip { get; } = new()
    {
        name = "CapoVIP", _name = "vip.capo.name", image = "images/vips/CapoVIP.png", vipDay = 30, inventorySizeBonus = 5,
        attackTimeDecreaser = 20, arenaAttackTimeDecreaser = 12.5f, stealMoneyAttackTimeDecreaser = 15, incomeIncreaser = 25, jailTimeDecreaser = 30, maxMoneyBankIncreaser = 25, vipLvl = 2,
    };

    /// <summary>
    /// Must stay below the definitions it lists, because static initialisers run from top to bottom
    /// and it would otherwise collect nulls.
    /// </summary>
    public static ContentSet Content { get; } = new(
        items: [Pistol, Helmet],
        enemies: [EvenTarget],
        stories: [FirstStory, SecondStory, ThirdStory],
        realEstates: [Flat],
        managements: [Kiosk],
        vips: [CapoVip]);

    /// <summary>
    /// One switch gives or withholds the advertising service for the client and the panels
    /// together, so the two cannot disagree. AttachAtOnce is off because Login attaches later.
    /// </summary>
    public CardsWorld(bool withAds = true)
    {
        World = new UiWorld(new UiWorldOptions
        {
            Content = Content,
            ClientAds = withAds,
            PanelAds = withAds,
            AttachAtOnce = false,
            Terms = new TermTable(new Dictionary<string, IReadOnlyDictionary<string, string>>
            {
                ["EN"] = new Dictionary<string, string> { [TermTable.LanguageNameKey] = "English", ["owned"] = "Owned: {owned}", ["profileVipLevel"] = "VIP level: {level}", ["vip.capo.name"] = "Capo" },
            }),
        });
        // The three tables share no value at the same index, so a figure read from the wrong table
        // shows up as a wrong number. They can be set only now, as the game manager comes with the
        // world.
        Game.trainGainRates = [1, 2, 3, 4, 5, 6];
        Game.trainMoneyRates = [10, 20, 30, 40, 50, 60];
        Game.trainHealthRates = [11, 12, 13, 14, 15, 16];
        Game.baseMoneyJailSeconds = 3;
        // The harness keeps its recorder even without ads; null here mirrors what the client and
        // the panels were given.
        Ads = withAds ? Harness.Ads : null;
    }

    /// <summary>The panels' test world under this one.</summary>
    public UiWorld World { get; }

    public ClientHarness Harness => World.Harness;
    public FakeTimeProvider Time => Harness.Time;
    public GameManager Game => Harness.Game;
    public RecordingTransport Transport => Harness.Transport;
    public CGUIPopUp Popup => Harness.Popup;
    public RecordingAdvertisement? Ads { get; }
    public CorvaineClient Client => Harness.Client;
    public UiContext Context => World.Context;

    /// <summary>The addresses handed to the browser.</summary>
    public List<Uri> Opened => World.Opened;

    /// <summary>Attaches the client to the panels' context and logs in a character equipped and trained enough to fight.</summary>
    public Player Login(Action<Player>? configure = null)
    {
        var mirror = Harness.Login(source =>
        {
            // Slot 0 takes the weapon and slot 1 the head piece.
            source.equipments[0] = new Item(Pistol);
            source.equipments[1] = new Item(Helmet);
            source._strength = 0.5f;
            // Runs last, so a test can override the equipment and strength set above.
            configure?.Invoke(source);
        });
        // Attached after the login, so the context receives a client that already has its player.
        World.Attach();
        // Drops frames sent up to this point; without this SentOnce could count traffic from the
        // login or the attaching.
        Transport.Frames.Clear();
        // Closes a popup that may have been opened so far, since tests take panelVisible as the
        // result of their own click.
        Popup.Hide();
        return mirror;
    }

    /// <summary>The one message sent since login.</summary>
    public NetworkMessage SentOnce() => Assert.Single(Transport.Sent);

    public void Dispose() => World.Dispose();
}
