/*
 * Checks how Player keeps its lists of buffs and inventory slots and how it finds a place in them.
 * Each test builds a PlayerWorld holding the buffs or items it needs, changes the lists and
 * compares order, count and index. The lookups answer with a zero-based index, or -1 when nothing
 * fits, so callers have to test for -1 before indexing.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Records;

namespace Corvaine.Game.Tests.Rules;

public class PlayerBuffsInventoryTests
{
    [Fact]
    public void A_renewed_buff_replaces_the_active_one_in_place()
    {
        var rage = new ScriptableBuff { name = "Rage", buffHour = 1 };
        var focus = new ScriptableBuff { name = "Focus", buffHour = 2 };
        var calm = new ScriptableBuff { name = "Calm", buffMinute = 5 };
        var world = new PlayerWorld(buffs: [rage, focus, calm]);
        var player = world.Player;
        var now = world.GameManager.ServerTime;
        player.AddOrRefreshBuff(Buff.Start(rage, world.GameManager));
        player.AddOrRefreshBuff(Buff.Start(focus, world.GameManager));
        Assert.Equal(-1, player.GetBuffIndexByName("Calm"));

        // The new end replaces the old one even though 30 minutes is sooner than the hour Rage
        // started with; terms are neither added nor compared. Rage also keeps index 0 instead of
        // moving to the end.
        player.AddOrRefreshBuff(new Buff(rage, now.AddMinutes(30)));
        player.AddOrRefreshBuff(Buff.Start(calm, world.GameManager));

        Assert.Equal(["Rage", "Focus", "Calm"], player.buffs.Select(buff => buff.Name(world.Content)));
        Assert.Equal(now.AddMinutes(30), player.buffs[0].buffTimeEnd);
        Assert.Equal((0, 1, 2), (player.GetBuffIndexByName("Rage"), player.GetBuffIndexByName("Focus"), player.GetBuffIndexByName("Calm")));
    }

    /// <summary>
    /// Fifteen slots are the base, and a worn bag adds its own size. A list of 10 therefore grows
    /// to 15 without a bag and to 20 with a bag of 5.
    /// </summary>
    [Theory]
    [InlineData(0, 15, 15)]
    [InlineData(10, 15, 15)]
    [InlineData(15, 15, 15)]
    [InlineData(20, 20, 20)]
    [InlineData(10, 20, 20)]
    public void Refreshing_the_inventory_size_grows_to_the_size_and_never_removes(int slotsBefore, int size, int slotsAfter)
    {
        var bag = PlayerWorld.Equipment("Bag", PlayerEquipmentTypes.Bag, inventorySize: size - 15);
        var coin = new ScriptableItem { name = "Coin", maxStack = 99 };
        var world = new PlayerWorld(items: [bag, coin]);
        var player = world.Player;
        // For a size of 15 the bag would add nothing, so the player wears none and the base is
        // tested alone.
        if (size > 15)
        {
            world.Equip(bag);
        }
        player.inventory = Enumerable.Range(0, slotsBefore).Select(_ => new ScriptableItemAndAmount(coin, 1)).ToList();
        // A copy of its own, since the refresh may extend the very list it would otherwise be
        // compared with.
        var kept = player.inventory.ToList();

        player.RefreshInventorySize();

        Assert.Equal(slotsAfter, player.inventory.Count);
        Assert.Equal(kept, player.inventory.Take(slotsBefore));
        // Added slots must have amount 0, which is what marks a slot as free.
        Assert.All(player.inventory.Skip(slotsBefore), slot => Assert.Equal(0, slot.amount));
    }

    /// <summary>
    /// The slot at index 1 still names a coin but holds none, so the amount decides and not the
    /// item. A list without a free slot gives -1.
    /// </summary>
    [Fact]
    public void First_empty_slot_is_the_first_of_amount_below_one()
    {
        var coin = new ScriptableItem { name = "Coin", maxStack = 99 };
        var world = new PlayerWorld(items: [coin]);
        var player = world.Player;
        player.inventory = [new(coin, 3), new(coin, 0), new(null, 0)];
        Assert.Equal(1, player.GetFirstEmptyInventorySlot());

        player.inventory = [new(coin, 3), new(coin, 1)];
        Assert.Equal(-1, player.GetFirstEmptyInventorySlot());
    }

    /// <summary>
    /// Each category has a fixed slot, such as 0 for a weapon, 4 for legs and 6 for a bag.
    /// Equipment of category None and items that are no equipment share the answer -1, so it does
    /// not tell the two apart.
    /// </summary>
    [Fact]
    public void Equipable_index_is_the_slot_of_the_category_and_minus_one_otherwise()
    {
        var world = new PlayerWorld();
        var player = world.Player;

        Assert.Equal(0, player.GetEquipableIndex(PlayerWorld.Equipment("Knife", PlayerEquipmentTypes.Weapon)));
        Assert.Equal(4, player.GetEquipableIndex(PlayerWorld.Equipment("Jeans", PlayerEquipmentTypes.Legs)));
        Assert.Equal(6, player.GetEquipableIndex(PlayerWorld.Equipment("Bag", PlayerEquipmentTypes.Bag)));
        Assert.Equal(-1, player.GetEquipableIndex(PlayerWorld.Equipment("Nothing", PlayerEquipmentTypes.None)));
        Assert.Equal(-1, player.GetEquipableIndex(new UsableItem { name = "Pill" }));
        Assert.Equal(-1, player.GetEquipableIndex(new SmugglingItem { name = "Cigars" }));
    }
}
