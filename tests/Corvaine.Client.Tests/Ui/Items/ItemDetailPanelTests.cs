/*
 * Drives the buy/sell panel and the equip panel through ItemPanelsHarness and checks what they
 * display and which requests reach the recording transport. A test usually logs in a character
 * with chosen items, selects a slot by a press or by SetItem, runs Frame, and then reads the
 * panels' public state. Each panel holds its own selection as the pair bInventory and no, so the
 * two can point at different slots. Nothing answers the recorded requests, so the items stay where
 * login put them until a test feeds in a reply through Core.Receive.
 */
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;

namespace Corvaine.Client.Tests.Ui.Items;

/// <summary>The buy/sell and equip panels: what they show for the selection, when they hide, and the requests of their buttons.</summary>
public class ItemDetailPanelTests
{
    [Fact]
    public void The_buy_sell_panel_stays_hidden_for_a_smuggling_good_and_sends_no_sale_for_it()
    {
        using var h = new ItemPanelsHarness();
        h.Core.Login(p =>
        {
            p.inventory[0] = new ScriptableItemAndAmount(ClientHarness.Cigars, 12);
            p.inventory[1] = new ScriptableItemAndAmount(ClientHarness.Pistol, 1);
        });
        h.Frame();
        var buySell = h.Panels.BuySell;
        var cigars = h.Panels.Inventory.slots[0];

        cigars.Click();
        h.Frame();
        // -1 stands for no selection: the press on the cigars in slot 0 was not taken over by this
        // panel.
        Assert.Equal(-1, buySell.no);
        Assert.False(buySell.panelVisible);
        // Pressed with nothing selected; the check for an empty Sent further down covers this
        // press as well as the later one.
        buySell.Click();

        // A press on a smuggling good leaves the panel on the equipment shown before.
        h.Panels.Inventory.slots[1].Click();
        h.Now += 1;
        cigars.Click();
        h.Frame();
        Assert.Equal((true, 1), (buySell.bInventory, buySell.no));
        Assert.Equal(("Pistol", "Sell", "50"), (buySell.itemName, buySell.buySellText, buySell.buySellPriceText));

        // Pointed at the good directly (as when the slot changed under the selection), the panel hides and its button sends nothing.
        buySell.SetItem(true, PlayerEquipmentTypes.None, 0);
        h.Frame();
        Assert.False(buySell.panelVisible);
        Assert.False(buySell.statsVisible);
        buySell.Click();
        Assert.Empty(h.Sent);

        // The equip panel shows no figures for it either.
        Assert.Equal((true, 0), (h.Panels.EquipUnequip.bInventory, h.Panels.EquipUnequip.no));
        // The press did move this panel's selection to slot 0, while the buy/sell panel had stayed
        // on slot 1, so it hides because of the item and not for want of a selection.
        Assert.False(h.Panels.EquipUnequip.panelVisible);
    }

    /// <summary>
    /// Two replies that each leave slot 3 empty: selling 1 out of an amount of 1 leaves 0, and a
    /// swap with equipment place 0, where this login wears nothing, brings nothing back. The index
    /// and invNo must match the slot the test fills and selects.
    /// </summary>
    public static TheoryData<NetMessageTypes, string> EmptyingReplies => new()
    {
        { NetMessageTypes.SellShopItemSucceed, WireJson.Write(new ShopItemDatas { index = 3, amount = 1 }) },
        { NetMessageTypes.SwapItemSucceed, WireJson.Write(new SwapItemDatas { invNo = 3, eqNo = 0 }) },
    };

    [Theory]
    [MemberData(nameof(EmptyingReplies))]
    public void Both_panels_hide_on_the_frame_after_the_selected_slot_empties(NetMessageTypes reply, string payload)
    {
        using var h = new ItemPanelsHarness();
        var mirror = h.Core.Login(p => p.inventory[3] = new ScriptableItemAndAmount(ClientHarness.Pistol, 1));
        h.Frame();
        h.Panels.Inventory.slots[3].Click();
        h.Frame();
        Assert.True(h.Panels.BuySell.panelVisible);
        Assert.True(h.Panels.EquipUnequip.panelVisible);
        Assert.True(h.Panels.Inventory.slots[3].equipSelected);

        h.Core.Receive(reply, payload);
        // The reply changes the mirror at once, before a frame runs, so a panel still visible
        // after the next Frame would be showing an item that is gone.
        Assert.Equal(0, mirror.inventory[3].amount);
        h.Frame();

        Assert.False(h.Panels.BuySell.panelVisible);
        Assert.False(h.Panels.EquipUnequip.panelVisible);
        Assert.False(h.Panels.Inventory.slots[3].equipSelected);
        // The selection itself stays: an item landing in the slot shows again.
        Assert.Equal((true, 3), (h.Panels.EquipUnequip.bInventory, h.Panels.EquipUnequip.no));
    }

    [Fact]
    public void The_buttons_send_a_purchase_a_sale_and_the_swaps_of_one_piece()
    {
        using var h = new ItemPanelsHarness();
        h.Core.Login(p =>
        {
            p.money = 500;
            p.inventory[2] = new ScriptableItemAndAmount(ClientHarness.Satchel, 1);
            p.equipments[1] = new Item(ClientHarness.Helmet);
        });
        h.Frame();
        var buySell = h.Panels.BuySell;
        var equip = h.Panels.EquipUnequip;

        h.Panels.Shop.slots[0].Click();
        h.Frame();
        Assert.Equal(("Pistol", "Buy", "Price", "100"), (buySell.itemName, buySell.buySellText, buySell.buySellPriceLabel, buySell.buySellPriceText));
        Assert.True(h.Panels.Shop.slots[0].selected);
        buySell.Click();

        h.Panels.Inventory.slots[2].Click();
        h.Frame();
        Assert.Equal(("Satchel", "Sell", "Sale price", "30"), (buySell.itemName, buySell.buySellText, buySell.buySellPriceLabel, buySell.buySellPriceText));
        Assert.False(h.Panels.Shop.slots[0].selected);
        Assert.True(h.Panels.Inventory.slots[2].saleSelected);
        buySell.Click();

        // One press on an inventory slot selects it in both panels, so the sale above and the swap
        // below concern the same satchel; no reply came in between, so it still lies in slot 2.
        Assert.Equal("Equip", equip.equipUnequipText);
        equip.Click();

        h.Panels.Inventory.equipmentSlots[1].Click();
        h.Frame();
        Assert.Equal(("Helmet", "Take off"), (equip.itemName, equip.equipUnequipText));
        equip.Click();

        // The requests come in the order of the presses. Putting on the satchel pairs inventory
        // slot 2 with equipment place 6; taking off the helmet pairs place 1 with inventory slot
        // 0, which is free because this login filled only slot 2.
        Assert.Equal(
            [
                (NetMessageTypes.BuyShopItemRequest, """{"eqType":1,"index":0,"amount":1}"""),
                (NetMessageTypes.SellShopItemRequest, """{"eqType":0,"index":2,"amount":1}"""),
                (NetMessageTypes.SwapItemRequest, """{"invNo":2,"eqNo":6}"""),
                (NetMessageTypes.SwapItemRequest, """{"invNo":0,"eqNo":1}"""),
            ],
            h.Sent);
    }

    [Theory]
    [InlineData(true, "Satchel", true)]
    [InlineData(true, "Helmet", false)]
    [InlineData(false, "Satchel", true)]
    [InlineData(false, "Pistol", false)]
    public void The_equip_panel_shows_the_bag_capacity_bar_for_a_bag_and_the_attack_bar_for_anything_else(bool inInventory, string itemName, bool bag)
    {
        using var h = new ItemPanelsHarness();
        // Single throws when the name is missing or defined twice, so a wrong name in the test
        // data fails here and not in a later check.
        var item = (EquipmentItem)ClientHarness.Content.Items.Definitions.Single(d => d.name == itemName);
        h.Core.Login(p =>
        {
            p.inventory[0] = new ScriptableItemAndAmount(ClientHarness.Helmet, 1);
            if (inInventory)
            {
                p.inventory[5] = new ScriptableItemAndAmount(item, 1);
            }
            else
            {
                // GetEquipableIndex picks the equipment place for the item, and the SetItem call
                // below asks for the same index again, so the panel is pointed at the piece put on
                // here.
                p.equipments[p.GetEquipableIndex(item)] = new Item(item);
            }
        });
        var equip = h.Panels.EquipUnequip;
        // A head item shown first: a worn bag must not keep its attack bar.
        equip.SetItem(true, 0);
        h.Frame();

        equip.SetItem(inInventory, inInventory ? 5 : h.Core.Mirror.GetEquipableIndex(item));
        h.Frame();

        Assert.True(equip.panelVisible);
        // Exactly one bar may show: the satchel gives (true, false), the helmet and the pistol
        // give (false, true).
        Assert.Equal((bag, !bag), (equip.bagCapacityToolbarVisible, equip.attackToolbarVisible));
        Assert.Equal(inInventory ? "Equip" : "Take off", equip.equipUnequipText);
        Assert.Equal((h.Context.T(item.name), item.description, item.image), (equip.itemName, equip.decsription, equip.image));
        Assert.Equal(
            (UIUtils.Decimal(item.attackBonus), UIUtils.Decimal(item.defenseBonus), UIUtils.Decimal(item.inventorySizeBonus), "0", "0"),
            (equip.attack, equip.defense, equip.bagCapacity, equip.strength, equip.intelligence));
    }

    [Theory]
    [InlineData("EN", "Flat Cap")]
    [InlineData("DE", "Schiebermütze")]
    public void Both_panels_name_the_item_in_the_current_language_as_its_shop_row_does(string language, string shown)
    {
        // A piece whose shipped name has a term of its own in both languages.
        var cap = new EquipmentItem { name = "FlatCap", category = PlayerEquipmentTypes.Head, defenseBonus = 2, buyPrice = 250, sellPrice = 100, sellable = true };
        using var h = new ItemPanelsHarness(new ContentSet(items: [cap]));
        h.Context.terms.SetCurrentLanguage(language);
        h.Core.Login(p => p.inventory[0] = new ScriptableItemAndAmount(cap, 1));
        h.Frame();

        h.Panels.Inventory.slots[0].Click();
        h.Frame();

        // The raw name FlatCap differs from both expected texts, in English only by the space, so
        // a panel that showed it untranslated would fail in either language.
        Assert.Equal((shown, shown), (h.Panels.BuySell.itemName, h.Panels.EquipUnequip.itemName));
    }

    [Fact]
    public void Without_a_mirror_the_panels_keep_their_state_and_their_buttons_send_nothing()
    {
        using var h = new ItemPanelsHarness();
        // Nobody logs in here, so there is no mirror. The slots are emptied by hand so that a
        // frame that filled them again would be noticed.
        h.Panels.Shop.slots.Clear();
        h.Panels.BuySell.SetItem(false, PlayerEquipmentTypes.Weapon, 0);
        h.Panels.EquipUnequip.SetItem(true, 0);

        h.Frame();
        h.Panels.BuySell.Click();
        h.Panels.EquipUnequip.Click();

        Assert.Empty(h.Panels.Shop.slots);
        Assert.False(h.Panels.BuySell.panelVisible);
        Assert.Empty(h.Sent);
    }
}
