/*
 * Measures repeated updates of the inventory and shop panel models without drawing them. Setup
 * equips a sample player, passes its snapshot to a client as a login frame, and attaches that
 * client to the UI context the panels read. It then clicks one slot in each panel and updates both
 * menus. The benchmarks only call Update again on that prepared state.
 */
using BenchmarkDotNet.Attributes;
using Corvaine.Client;
using Corvaine.Client.Connection;
using Corvaine.Client.Headless;
using Corvaine.Client.Localisation;
using Corvaine.Client.Popups;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Randomness;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;

namespace Corvaine.Benchmarks.Client;

/// <summary>One frame of the item panels' models: the inventory with 20 filled cells and all seven worn, and the shop with a list of five and the same cells to sell from.</summary>
[MemoryDiagnoser]
public class ItemPanelsBenchmarks
{
    private ItemPanels _panels = null!;

    [GlobalSetup]
    public void Setup()
    {
        var kinds = Enum.GetValues<PlayerEquipmentTypes>().Where(k => k != PlayerEquipmentTypes.None).ToList();
        // Kinds are dealt out in turn. With seven kinds, Piece10 is of kinds[3], with attack 10,
        // defence 5, buy price 1,000 and sell price 400, and each kind gets five of the 35 pieces.
        var items = Enumerable.Range(0, 35).Select(i => (ScriptableItem)new EquipmentItem
        {
            name = "Piece" + i,
            category = kinds[i % kinds.Count],
            attackBonus = i,
            defenseBonus = i / 2,
            strengthRequirement = i,
            buyPrice = 100 * i,
            sellPrice = 40 * i,
            sellable = true,
            image = "images/items/Piece" + i + ".png",
        }).ToList();
        var bag = new EquipmentItem { name = "BigBag", category = PlayerEquipmentTypes.Bag, inventorySizeBonus = 5 };
        items.Add(bag);
        // Five is all the weapons there are among 35 pieces of seven kinds, so a shorter item list
        // would also shorten the shop list.
        var weapons = items.OfType<EquipmentItem>().Where(e => e.category == PlayerEquipmentTypes.Weapon).Take(5).Cast<ScriptableItem>().ToList();
        var content = new ContentSet(items: items, shopLists: [new ScriptableShopList { name = "WeaponShopList", eqType = PlayerEquipmentTypes.Weapon, items = weapons }]);
        var gameManager = new GameManager(TimeProvider.System, runsServer: false);
        var terms = new TermTable(new Dictionary<string, IReadOnlyDictionary<string, string>>());
        var popup = new CGUIPopUp();
        var winLose = new CGUIPopUpWinLose(new SeededRandomSource(1));
        var client = new CorvaineClient(new ClientSettings(), new ClientServices
        {
            gameManager = gameManager,
            content = content,
            terms = terms,
            preferences = new MemoryPreferences(),
            ui = new NullUi(),
            chat = new RecordingChat(),
            popup = popup,
            winLose = winLose,
            isValidEmail = _ => true,
            transportFactory = _ => new SilentTransport(),
        });

        var source = new Player(gameManager, content, null, null) { charName = "Bench", money = 5000 };
        // Piece e has the kind at position e, so the first pieces fill the slots in enum order.
        // The last slot is left for the bag, which brings the inventory bonus.
        for (int e = 0; e < source.equipments.Count - 1; e++)
        {
            source.equipments[e] = new Item(items[e]);
        }
        source.equipments[^1] = new Item(bag);
        source.inventory.Clear();
        for (int i = 0; i < source.inventorySize; i++)
        {
            // Starts at 7 to skip the first seven pieces; 20 slots use items[7] to items[26].
            source.inventory.Add(new ScriptableItemAndAmount(items[7 + i], 1));
        }
        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(source);
        client.OnNetworkReceive(new NetworkMessage(NetMessageTypes.LoginSucceed, WireJson.Write(snapshot)).ObjectToByteArray());
        // Guards the measured workload. A login that was not applied leaves the player null, and
        // null also differs from 20, so that case throws too.
        if (client.player?.inventory.Count != 20)
        {
            throw new InvalidOperationException("the benchmark's mirror should hold 20 inventory slots");
        }

        // Popups, content, terms and game manager are the same objects the client was given, so
        // panels and client work on one state. The clock stands still at 0.
        var context = new UiContext
        {
            popup = popup,
            winLose = winLose,
            preferences = new MemoryPreferences(),
            securePreferences = new MemoryPreferences(),
            content = content,
            terms = terms,
            gameManager = gameManager,
            appTime = () => 0,
        };
        context.Attach(client);
        _panels = new ItemPanels(context);
        // The shop is updated before its first slot is clicked, and both menus after the clicks,
        // so the benchmarks time later frames with the clicks already taken in.
        _panels.ShopMenu.Update();
        _panels.Shop.slots[0].Click();
        _panels.Inventory.slots[3].Click();
        _panels.ShopMenu.Update();
        _panels.InventoryMenu.Update();
    }

    [Benchmark]
    public void InventoryFrame() => _panels.InventoryMenu.Update();

    [Benchmark]
    public void ShopFrame() => _panels.ShopMenu.Update();
}
