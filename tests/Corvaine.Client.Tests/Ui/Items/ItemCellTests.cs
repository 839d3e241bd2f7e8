/*
 * Checks what presses on inventory and equipment cells select and request, and how the cells
 * mirror the player's items. Apart from the pure timing test, a test fills the player during
 * login, runs a frame so that the cells show the items, clicks, and reads h.Sent. The clock moves
 * only when a test changes h.Now, so two clicks in a row happen at the same instant and count as a
 * double press. Sent collects requests over the whole test and is not emptied by reading.
 */
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Content;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;

namespace Corvaine.Client.Tests.Ui.Items;

/// <summary>The inventory and equipment cells: single and double presses, what they select and which swap they ask for.</summary>
public class ItemCellTests
{
    /// <summary>
    /// The limit is inclusive: a gap of 0.5 still equips, 0.6 does not.
    /// </summary>
    [Theory]
    [InlineData(0.4, true)]
    [InlineData(0.5, true)]
    [InlineData(0.6, false)]
    public void Two_presses_on_an_inventory_cell_equip_its_item_only_within_the_double_click_time(double gap, bool equips)
    {
        using var h = new ItemPanelsHarness();
        h.Core.Login(p => p.inventory[2] = new ScriptableItemAndAmount(ClientHarness.Helmet, 1));
        h.Frame();
        var cell = h.Panels.Inventory.slots[2];

        cell.Click();
        h.Now += gap;
        cell.Click();

        if (equips)
        {
            // The helmet goes into the head slot, equipment index 1.
            Assert.Equal([(NetMessageTypes.SwapItemRequest, """{"invNo":2,"eqNo":1}""")], h.Sent);
        }
        else
        {
            Assert.Empty(h.Sent);
            // A press that comes too late opens a new series, so the count is back at 1 and the
            // time is its own.
            Assert.Equal((1, h.Now), (cell.clickCount, cell.lastClickTime));
        }
        // Either way the first press selected the cell in both detail panels.
        Assert.Equal((true, 2), (h.Panels.EquipUnequip.bInventory, h.Panels.EquipUnequip.no));
        Assert.Equal((true, PlayerEquipmentTypes.Head, 2), (h.Panels.BuySell.bInventory, h.Panels.BuySell.eqType, h.Panels.BuySell.no));
    }

    /// <summary>
    /// The second case shows the rule: the press at 0.55 is only 0.25 after the one before, but
    /// 0.55 after the first, so it is not a double. In the third case that late press starts a new
    /// series, and 0.9 lies 0.35 after it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.0, 0.3, 0.45 }, new[] { false, true, true })]
    [InlineData(new[] { 0.0, 0.3, 0.55 }, new[] { false, true, false })]
    [InlineData(new[] { 0.0, 0.55, 0.9 }, new[] { false, false, true })]
    public void A_series_of_presses_is_timed_from_its_first_press(double[] times, bool[] doubles)
    {
        int count = 0;
        // Negative infinity puts the first press out of reach of any earlier one.
        double last = double.NegativeInfinity;
        // ToArray runs the presses once and in order, which matters because each call changes
        // count and last.
        var seen = times.Select(t => ClickSeries.Press(10 + t, ClickSeries.DoubleClickTime, ref count, ref last)).ToArray();
        Assert.Equal(doubles, seen);
    }

    [Fact]
    public void A_double_press_on_a_non_equipment_item_or_an_empty_cell_sends_nothing()
    {
        using var h = new ItemPanelsHarness();
        h.Core.Login(p => p.inventory[0] = new ScriptableItemAndAmount(ClientHarness.Cigars, 12));
        h.Frame();

        // Cell 0 holds the cigars and cell 1 is empty.
        foreach (var cell in h.Panels.Inventory.slots.Take(2))
        {
            cell.Click();
            cell.Click();
        }

        Assert.Empty(h.Sent);
    }

    /// <summary>
    /// The nullable column is the first empty slot, null when there is none.
    /// </summary>
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, 4)]
    public void A_double_press_on_a_worn_item_moves_it_to_the_first_empty_slot_and_does_nothing_with_a_full_inventory(bool full, int? firstEmpty)
    {
        using var h = new ItemPanelsHarness();
        var mirror = h.Core.Login(p =>
        {
            p.equipments[0] = new Item(ClientHarness.Pistol);
            for (int i = 0; i < p.inventory.Count; i++)
            {
                // When not full, slots 4 and 9 stay empty, so the search has two candidates and
                // must pick 4.
                if (full || (i != 4 && i != 9))
                {
                    p.inventory[i] = new ScriptableItemAndAmount(ClientHarness.Cigars, 5);
                }
            }
        });
        h.Frame();
        // The mirror reports a full inventory as -1.
        Assert.Equal(firstEmpty ?? -1, mirror.GetFirstEmptyInventorySlot());
        var cell = h.Panels.Inventory.equipmentSlots[0];

        cell.Click();
        h.Now += 0.2;
        cell.Click();
        h.Frame();
        // The equip panel's button does what the double press does.
        h.Panels.EquipUnequip.Click();

        if (full)
        {
            Assert.Empty(h.Sent);
        }
        else
        {
            var swap = (NetMessageTypes.SwapItemRequest, """{"invNo":4,"eqNo":0}""");
            // One swap comes from the double press and one from the panel's button.
            Assert.Equal([swap, swap], h.Sent);
        }
        Assert.Equal((false, 0), (h.Panels.EquipUnequip.bInventory, h.Panels.EquipUnequip.no));
        Assert.Equal(("Take off", true), (h.Panels.EquipUnequip.equipUnequipText, h.Panels.EquipUnequip.panelVisible));
    }

    /// <summary>
    /// Index 5 is the feet slot, left empty by the plain login.
    /// </summary>
    [Fact]
    public void A_double_press_on_an_empty_equipment_cell_sends_nothing_and_the_cell_shows_its_background()
    {
        using var h = new ItemPanelsHarness();
        h.Core.Login();
        h.Frame();
        var feet = h.Panels.Inventory.equipmentSlots[5];

        feet.Click();
        feet.Click();
        h.Frame();

        Assert.Empty(h.Sent);
        Assert.False(feet.filled);
        Assert.Equal("Feet", feet.kindText);
        Assert.False(h.Panels.EquipUnequip.panelVisible);
    }

    [Fact]
    public void The_inventory_has_a_cell_for_every_slot_and_the_equipment_one_per_slot_kind()
    {
        using var h = new ItemPanelsHarness();
        var mirror = h.Core.Login(p =>
        {
            p.inventory[1] = new ScriptableItemAndAmount(ClientHarness.Cigars, 12);
            p.equipments[6] = new Item(ClientHarness.Satchel);
            // Two slots are added by hand to go with the worn bag, giving 17 in all; they go again
            // when the bag comes off.
            p.inventory.Add(new ScriptableItemAndAmount(null, 0));
            p.inventory.Add(new ScriptableItemAndAmount(null, 0));
        });
        h.Frame();

        var cells = h.Panels.Inventory.slots;
        Assert.Equal(mirror.inventory.Count, cells.Count);
        // A cell's number must equal its position, because the swap requests carry it as the slot
        // index.
        Assert.Equal(Enumerable.Range(0, cells.Count), cells.Select(c => c.no));
        Assert.Equal([1], cells.Where(c => c.filled).Select(c => c.no));
        Assert.Equal(("12", ClientHarness.Cigars.image), (cells[1].countText, cells[1].image));
        Assert.Equal("", cells[0].countText);
        Assert.Equal("1 of 17 slots in use", h.Panels.Inventory.slotsText);
        Assert.Equal(["Weapon", "Head", "Chest", "Hands", "Legs", "Feet", "Bag"], h.Panels.Inventory.equipmentSlots.Select(c => c.kindText));
        Assert.Equal([6], h.Panels.Inventory.equipmentSlots.Where(c => c.filled).Select(c => c.no));

        // Taking the bag off (the server agreed) shrinks the inventory and the cells follow on the next frame.
        h.Core.Receive(NetMessageTypes.SwapItemSucceed, """{"invNo":0,"eqNo":6}""");
        h.Frame();
        // The list fetched before the swap is read again, so the panel has to shrink that same
        // list. The bag now fills slot 0 beside the cigars in slot 1.
        Assert.Equal(15, cells.Count);
        Assert.Equal([0, 1], cells.Where(c => c.filled).Select(c => c.no));
    }
}
