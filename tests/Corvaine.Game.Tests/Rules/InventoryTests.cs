/*
 * Pins how a player's inventory adds, removes and counts items. The tests set the slots, mostly as
 * text through ItemWorld, call the methods on the server's player and compare the slots as text
 * again. An add is expected to take the full amount or change nothing, with InventoryCanAdd giving
 * the same answer beforehand; a stack above its maximum is the case where the two disagree. A
 * removal keeps what it took even when it reports failure.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Records;
using Corvaine.Game.Tests.TestSupport;
using Microsoft.Extensions.Logging;
using static Corvaine.Game.Tests.Rules.ItemWorld;

namespace Corvaine.Game.Tests.Rules;

public class InventoryTests
{
    // Coin stacks to 5, Gem to 1.
    [Theory]
    [InlineData("Coin:4 _", 3, true, "Coin:5 Coin:2")]
    [InlineData("_ Coin:4 Coin:2", 5, true, "Coin:1 Coin:5 Coin:5")]
    [InlineData("Coin:3 Gem", 2, true, "Coin:5 Gem:1")]
    [InlineData("Coin:3 Gem", 3, false, "Coin:3 Gem:1")]
    [InlineData("Gem _ Coin:5", 5, true, "Gem:1 Coin:5 Coin:5")]
    [InlineData("_ _", 10, true, "Coin:5 Coin:5")]
    [InlineData("_ _", 11, false, "_ _")]
    [InlineData("Gem Gem", 0, true, "Gem:1 Gem:1")]
    [InlineData("_ _", 0, true, "_ _")]
    [InlineData("_ _", -3, true, "_ _")]
    [InlineData("", 0, false, "")]
    [InlineData("_ _", int.MaxValue, false, "_ _")]
    public void Adding_tops_up_stacks_first_then_fills_empty_slots_or_changes_nothing(string before, int amount, bool added, string after)
    {
        var world = new ItemWorld();
        world.Set(before);
        var player = world.Player;

        // The check runs on the same state as the add and must agree with it. Zero and negative
        // amounts succeed without a change, even with full slots, but an inventory without slots
        // refuses 0 as well. In the second row the stacks take 1 and 3 of the 5 coins, and the
        // last goes to the empty slot before them.
        Assert.Equal(added, player.InventoryCanAdd(Coin, amount));
        Assert.Equal(added, player.InventoryAddItem(new Item(Coin), amount));

        Assert.Equal(after, Describe(player));
        // A slot without an item has a limit of 0, so it must hold exactly 0.
        Assert.All(player.inventory, slot => Assert.InRange(slot.amount, 0, slot.item?.maxStack ?? 0));
    }

    [Fact]
    public void Items_are_the_same_by_definition_name_and_an_emptied_slot_takes_another_item()
    {
        var world = new ItemWorld();
        var twin = new ScriptableItem { name = "Coin", maxStack = 5 };
        world.Player.inventory = [new(twin, 2), new(Gem, 0)];

        // The twin is a separate object with the same name, yet its stack takes 3 of the 7. The
        // other 4 go to the slot that still refers to Gem with amount 0.
        Assert.True(world.Player.InventoryAddItem(Coin, 7));

        Assert.Equal("Coin:5 Coin:4", Describe(world.Player));
        Assert.Equal(9, world.Player.InventoryCountItem(twin));
    }

    [Fact]
    public void A_failed_add_after_a_passing_check_is_logged_with_the_units_left()
    {
        // A stack above its stack size (the content lowered it since) has negative room. The check passes on
        // the empty first slot; the add tops up stacks first, and that stack gives its excess back as units
        // that no longer fit.
        var world = new ItemWorld();
        var log = new LogCapture();
        world.Player.logger = log;
        world.Player.inventory = [new(null, 0), new(Coin, 9)];

        Assert.True(world.Player.InventoryCanAdd(Coin, 5));
        Assert.False(world.Player.InventoryAddItem(Coin, 5));

        // The stack of 9 has room 5 - 9 = -4, so topping it up cuts it to 5 and raises the units
        // to place from 5 to 9. The empty slot takes 5 and 4 remain. The add returns false
        // although both slots have changed.
        Assert.Equal((LogLevel.Error, "inventory add failed: Coin 4"), Assert.Single(log.Lines.Select(l => (l.Level, l.Text))));
        Assert.Equal("Coin:5 Coin:5", Describe(world.Player));
    }

    /// <summary>
    /// The first row takes 2 from the first stack and 2 of the 3 in the last. Asking for 6 of 5
    /// coins returns false with all five gone, so a caller that needs all or nothing must count
    /// first.
    /// </summary>
    [Theory]
    [InlineData("Coin:2 Gem Coin:3", 4, true, "_ Gem:1 Coin:1", 1)]
    [InlineData("Coin:2 Gem Coin:3", 5, true, "_ Gem:1 _", 0)]
    [InlineData("Coin:2 Gem Coin:3", 6, false, "_ Gem:1 _", 0)]
    [InlineData("Gem _", 1, false, "Gem:1 _", 0)]
    public void Removing_takes_from_slots_in_order_and_keeps_what_it_took_when_short(
        string before, int amount, bool removed, string after, int left)
    {
        var world = new ItemWorld();
        world.Set(before);

        Assert.Equal(removed, world.Player.InventoryRemoveItem(Coin, amount));

        Assert.Equal(after, Describe(world.Player));
        Assert.Equal(left, world.Player.InventoryCountItem(Coin));
        Assert.Equal(1, world.Player.InventoryCountItem(Gem));
    }

    [Fact]
    public void A_slot_emptied_by_removal_keeps_its_item_and_counts_as_empty()
    {
        var world = new ItemWorld();
        world.Set("Coin:2");

        Assert.True(world.Player.InventoryRemoveItem(Coin, 2));

        // Removal does not clear the item, so whether a slot is empty must be judged by its amount
        // and not by a null item.
        Assert.Same(Coin, world.Player.inventory[0].item);
        Assert.Equal(0, world.Player.InventoryCountItem(Coin));
        Assert.Equal(0, world.Player.GetFirstEmptyInventorySlot());
    }

    [Fact]
    public void Adding_by_record_looks_the_hash_up_and_an_unknown_hash_fails_with_the_lookup_message()
    {
        var world = new ItemWorld();
        world.Set("_");

        Assert.True(world.Player.InventoryCanAdd(new Item(Gem), 1));
        var error = Assert.Throws<KeyNotFoundException>(() => world.Player.InventoryAddItem(new Item { hash = 12345 }, 1));
        Assert.Contains("12345", error.Message);
        // The lookup fails before a slot is touched, so the exception leaves the inventory as it
        // was.
        Assert.Equal("_", Describe(world.Player));
    }
}
