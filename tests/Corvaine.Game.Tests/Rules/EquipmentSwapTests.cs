/*
 * Pins the rules for moving items between the inventory and the equipment slots. The Swaps table
 * drives one theory, which writes each state as text into an ItemWorld, calls SwapInventoryEquip
 * on the server's player and compares the reply, the inventory and the worn items. An accepted
 * swap is repeated on the client mirror, which must reach the same state. Further tests cover an
 * inventory list longer than inventorySize and direct calls to CanEquip.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Records;
using static Corvaine.Game.Tests.Rules.ItemWorld;

namespace Corvaine.Game.Tests.Rules;

public class EquipmentSwapTests
{
    // Equipment slots: 0 Weapon, 1 Head, 2 Chest, 3 Hands, 4 Legs, 5 Feet, 6 Bag. The base inventory has 4 slots.
    public static TheoryData<string, string, float, int, int, string, string, string> Swaps => new()
    {
        // inventory, worn, trained strength, inventory slot, equipment slot, reply, inventory after, worn after
        { "Knife _ _ _", "", 0, 0, 1, "SwapItemFailed cantequip", "Knife:1 _ _ _", "" },
        { "Pistol _ _ _", "", 0, 0, 0, "SwapItemFailed cantequip", "Pistol:1 _ _ _", "" },
        { "Pistol _ _ _", "", 4, 0, 0, "SwapItemSucceed 0 0", "_ _ _ _", "Pistol" },
        { "Coin:2 _ _ _", "", 0, 0, 0, "SwapItemFailed cantequip", "Coin:2 _ _ _", "" },
        { "Pill _ _ _", "", 9, 0, 0, "SwapItemFailed cantequip", "Pill:1 _ _ _", "" },
        { "Knife _ _ _", "", 0, 0, 7, "TrySwapItemFailed error", "Knife:1 _ _ _", "" },
        { "Knife _ _ _", "", 0, 0, -1, "TrySwapItemFailed error", "Knife:1 _ _ _", "" },
        { "Knife _ _ _", "", 0, -1, 0, "TrySwapItemFailed error", "Knife:1 _ _ _", "" },
        { "Knife _ _ _", "", 0, 4, 0, "TrySwapItemFailed error", "Knife:1 _ _ _", "" },
        { "Knife _ _ _", "", 0, int.MinValue, int.MaxValue, "TrySwapItemFailed error", "Knife:1 _ _ _", "" },
        { "Knife _ _ _", "", 0, 0, 0, "SwapItemSucceed 0 0", "_ _ _ _", "Knife" },
        { "Knife Bat _ _", "Knife", 0, 1, 0, "SwapItemSucceed 1 0", "Knife:1 Knife:1 _ _", "Bat" },
        { "_ Coin:3 _ _", "Knife", 0, 2, 0, "SwapItemSucceed 2 0", "_ Coin:3 Knife:1 _", "" },
        { "_ _ _ _", "", 0, 0, 3, "SwapItemSucceed 0 3", "_ _ _ _", "" },
        // Equipment is not meant to stack: wearing one of a stack would lose the others.
        { "Knife:2 _ _ _", "", 0, 0, 0, "SwapItemFailed cantequip", "Knife:2 _ _ _", "" },
        // Bags: 5 gives 9 slots, 3 gives 7, 4 gives 8.
        { "Bag4 _ _ _", "", 0, 0, 6, "SwapItemSucceed 0 6", "_ _ _ _ _ _ _ _", "Bag4" },
        { "Bag3 _ _ _ _ _ _ _ _", "Bag5", 0, 0, 6, "SwapItemSucceed 0 6", "Bag5:1 _ _ _ _ _ _", "Bag3" },
        { "Bag3 _ _ _ _ _ _ _ Coin", "Bag5", 0, 0, 6, "TrySwapItemFailed bagisusing", "Bag3:1 _ _ _ _ _ _ _ Coin:1", "Bag5" },
        { "Bag3 _ _ _ _ _ _ Coin _", "Bag5", 0, 0, 6, "TrySwapItemFailed bagisusing", "Bag3:1 _ _ _ _ _ _ Coin:1 _", "Bag5" },
        { "_ _ _ _ _ _ Bag3 _ Bag4", "Bag5", 0, 6, 6, "TrySwapItemFailed bagisusing", "_ _ _ _ _ _ Bag3:1 _ Bag4:1", "Bag5" },
        { "Coin _ _ _ _ _ _ _ _", "Bag5", 0, 6, 6, "TrySwapItemFailed bagisusing", "Coin:1 _ _ _ _ _ _ _ _", "Bag5" },
        { "_ Coin _ _ _ _ _ _ _", "Bag5", 0, 0, 6, "SwapItemSucceed 0 6", "Bag5:1 Coin:1 _ _", "" },
        // The bag being put on may sit in a slot that goes: refused, though the slot would empty.
        { "_ _ _ _ _ _ _ _ Bag3", "Bag5", 0, 8, 6, "TrySwapItemFailed bagisusing", "_ _ _ _ _ _ _ _ Bag3:1", "Bag5" },
    };

    /// <summary>
    /// Bag rows turn on which slots would go. Bag5 to Bag3 shrinks the list from 9 to 7, so a coin
    /// in slot 7 or 8 refuses the swap. Taking Bag5 off leaves slots 0 to 3, so it can be put into
    /// slot 0 but not into slot 6.
    /// </summary>
    [Theory]
    [MemberData(nameof(Swaps))]
    public void A_swap_moves_items_resizes_for_bags_or_is_refused_without_change(
        string inventory, string worn, float strength, int inventoryIndex, int equipmentIndex,
        string reply, string inventoryAfter, string wornAfter)
    {
        var world = new ItemWorld();
        // A row must write as many slots as its worn bag gives, 4 without one and 9 with Bag5, or
        // the size comparison at the end does not hold.
        world.Set(inventory, worn, strength: strength);

        world.Player.SwapInventoryEquip(inventoryIndex, equipmentIndex);

        // The whole list is compared, so a swap that sends a second reply, or none, fails as well.
        Assert.Equal([reply], world.Server.Calls);
        Assert.Equal(inventoryAfter, Describe(world.Player));
        Assert.Equal(Expected(wornAfter), world.Worn(world.Player));
        // The list is resized within the swap itself, unlike a VIP bonus, which waits for a
        // refresh.
        Assert.Equal(world.Player.inventorySize, world.Player.inventory.Count);

        // The mirror replays only what the server accepted, and lands on the same state.
        if (reply.StartsWith("SwapItemSucceed", StringComparison.Ordinal))
        {
            world.Mirror.SwapInventoryEquip(inventoryIndex, equipmentIndex);
            Assert.Equal(Describe(world.Player), Describe(world.Mirror));
            Assert.Equal(world.Worn(world.Player), world.Worn(world.Mirror));
        }
    }

    [Fact]
    public void Shrinking_checks_the_slots_it_really_removes_when_the_list_is_longer_than_the_size()
    {
        // A VIP level with an inventory bonus ended since login: the list has 10 slots, the size is 9.
        var world = new ItemWorld();
        // The gem sits in slot 9, beyond the size of 4 + 5 = 9. Going to Bag3 keeps 7 slots and
        // removes 7 to 9. A check that stopped at the old size would see only slots 7 and 8, find
        // them empty and lose the gem.
        world.Set("Bag3 _ _ _ _ _ _ _ _ Gem", "Bag5");
        Assert.Equal(9, world.Player.inventorySize);

        world.Player.SwapInventoryEquip(0, 6);

        Assert.Equal(["TrySwapItemFailed bagisusing"], world.Server.Calls);
        Assert.Equal(1, world.Player.InventoryCountItem(Gem));
        Assert.Equal("Bag5", world.Player.equipments[6].Name(world.Content));
    }

    [Fact]
    public void Equip_checks_the_slot_category_and_the_requirements_and_takes_no_missing_slot()
    {
        var world = new ItemWorld();
        var player = world.Player;

        Assert.True(Knife.CanEquip(player, 0, 0));
        Assert.False(Knife.CanEquip(player, 0, 1));
        Assert.False(Knife.CanEquip(player, 0, 7));
        Assert.False(Knife.CanEquip(player, 0, -1));
        Assert.False(Pistol.CanEquip(player, 0, 0));
        // Trained 4 plus the base 1 gives the 5 that Pistol needs; the check before this line had
        // a total of 1.
        player._strength = 4;
        Assert.True(Pistol.CanEquip(player, 0, 0));
        // The slot now has category None, equal to that of the item below, and the item is still
        // refused: two Nones are not a match.
        player.equipmentInfo[0] = new EquipmentInfo(PlayerEquipmentTypes.None, new ScriptableItemAndAmount());
        Assert.False(Gear("Nothing", PlayerEquipmentTypes.None).CanEquip(player, 0, 0));
    }

    // Worn lists name only the filled slots; the others are "_".
    private static string Expected(string worn)
    {
        var slots = Enumerable.Repeat("_", 7).ToArray();
        foreach (var name in worn.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var item = (EquipmentItem)ItemWorldItems.Single(candidate => candidate.name == name);
            // Category values run one ahead of the slot numbers, Weapon 1 for slot 0 up to Bag 7
            // for slot 6. The order of the words in a row therefore does not matter.
            slots[(int)item.category - 1] = name;
        }
        return string.Join(" ", slots);
    }

    /// <summary>
    /// An item named in a worn column must be listed here, or Single in Expected throws.
    /// </summary>
    private static readonly ScriptableItem[] ItemWorldItems = [Knife, Bat, Pistol, Cap, Bag3, Bag4, Bag5];
}
