using Corvaine.Game.Content;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;

namespace Corvaine.Game.Tests.Rules;

/// <summary>A small item world: a handful of items and two shop lists, a server player and a client mirror over one content set.</summary>
/// <remarks>Inventories are written as text, "Coin:4 _ Gem:1", a slot per word, "_" an empty slot.</remarks>
internal sealed class ItemWorld : RulesWorld
{
    public static readonly ScriptableBuff Calm = new() { name = "Calm", buffHour = 1 };
    public static readonly ScriptableItem Coin = new() { name = "Coin", maxStack = 5, buyPrice = 10, sellPrice = 4, sellable = true };
    public static readonly ScriptableItem Gem = new() { name = "Gem", maxStack = 1, buyPrice = 100, sellPrice = 60 };
    public static readonly ScriptableItem Crown = new() { name = "Crown", maxStack = 99, buyPrice = 1L << 62, sellPrice = int.MaxValue, sellable = true };
    public static readonly UsableItem Pill = new() { name = "Pill", maxStack = 10, strengthRequirement = 3, cooldownBuff = Calm };
    public static readonly EquipmentItem Knife = Gear("Knife", PlayerEquipmentTypes.Weapon, buyPrice: 50, sellPrice: 20);
    public static readonly EquipmentItem Bat = Gear("Bat", PlayerEquipmentTypes.Weapon);
    public static readonly EquipmentItem Pistol = Gear("Pistol", PlayerEquipmentTypes.Weapon, strengthRequirement: 5);
    public static readonly EquipmentItem Cap = Gear("Cap", PlayerEquipmentTypes.Head);
    public static readonly EquipmentItem Bag3 = Gear("Bag3", PlayerEquipmentTypes.Bag, bag: 3);
    public static readonly EquipmentItem Bag4 = Gear("Bag4", PlayerEquipmentTypes.Bag, bag: 4);
    public static readonly EquipmentItem Bag5 = Gear("Bag5", PlayerEquipmentTypes.Bag, bag: 5);

    private static readonly ScriptableItem[] AllItems = [Coin, Gem, Crown, Pill, Knife, Bat, Pistol, Cap, Bag3, Bag4, Bag5];

    public ItemWorld(int baseInventorySize = 4, IEnumerable<ScriptableVIP>? vips = null)
        : base(
            new ContentSet(
                items: AllItems,
                buffs: [Calm],
                vips: vips,
                shopLists:
                [
                    new ScriptableShopList { name = "WeaponShopList", eqType = PlayerEquipmentTypes.Weapon, items = [Knife, Coin, Crown] },
                    new ScriptableShopList { name = "HeadShopList", eqType = PlayerEquipmentTypes.Head, items = [Cap] },
                ]),
            withServer: true,
            withClient: false,
            game => game.playerInventorySize = baseInventorySize)
    {
        ClientGame = new GameManager(Clock, runsServer: false) { playerInventorySize = baseInventorySize };
        Mirror = new Player(ClientGame, Content, null, null);
    }

    /// <summary>The server's game manager, the one <see cref="Player"/> plays on.</summary>
    public GameManager ServerGame => GameManager;

    public GameManager ClientGame { get; }

    /// <summary>The server the server's player replies to; an item world always has one.</summary>
    public new RecordingServer Server => base.Server!;

    /// <summary>The client's mirror of the same character: no server, so no replies and no jail check.</summary>
    public Player Mirror { get; }

    public static EquipmentItem Gear(
        string name,
        PlayerEquipmentTypes category,
        int bag = 0,
        int strengthRequirement = 0,
        long buyPrice = 0,
        long sellPrice = 0) => new()
        {
            name = name,
            category = category,
            inventorySizeBonus = bag,
            strengthRequirement = strengthRequirement,
            buyPrice = buyPrice,
            sellPrice = sellPrice,
            sellable = sellPrice > 0,
        };

    /// <summary>Gives both players the same inventory, equipment and money.</summary>
    public void Set(string inventory, string equipment = "", int money = 0, float strength = 0)
    {
        foreach (var player in new[] { Player, Mirror })
        {
            player.inventory = Slots(inventory);
            for (int slot = 0; slot < player.equipments.Count; slot++)
            {
                player.equipments[slot] = new Item();
            }
            foreach (var word in equipment.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var item = (EquipmentItem)Find(word);
                player.equipments[player.GetEquipableIndex(item)] = new Item(item);
            }
            player.money = money;
            player._strength = strength;
        }
    }

    public static List<ScriptableItemAndAmount> Slots(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(word =>
            {
                if (word == "_")
                {
                    return new ScriptableItemAndAmount(null, 0);
                }
                var parts = word.Split(':');
                return new ScriptableItemAndAmount(Find(parts[0]), parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1);
            })
            .ToList();

    /// <summary>The inventory as text; an empty slot is "_" whatever item it still refers to.</summary>
    public static string Describe(Player player) =>
        string.Join(" ", player.inventory.Select(slot => slot.amount > 0 ? slot.item!.name + ":" + slot.amount : "_"));

    /// <summary>The names of what the equipment slots hold, "_" for an empty one.</summary>
    public string Worn(Player player) =>
        string.Join(" ", player.equipments.Select(item => item.hash != 0 ? item.Name(Content) : "_"));

    private static ScriptableItem Find(string name) => AllItems.Single(item => item.name == name);
}
