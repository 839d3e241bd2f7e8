/*
 * Drives the shop panel and its link to the buy and sell panel. A category is chosen by button
 * click or OpenShop, and the rows and the highlight are read after the next frame, which brings
 * them up to date. Clicking a row hands its category and index to the buy and sell panel, which
 * stays hidden when there is no item at that place.
 */
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Content;

namespace Corvaine.Client.Tests.Ui.Items;

/// <summary>The shop: its categories, the rows of the shown category's list and the highlighted button.</summary>
public class ShopTests
{
    [Fact]
    public void The_shop_starts_on_weapons_and_a_category_without_a_list_has_no_rows()
    {
        using var h = new ItemPanelsHarness();
        h.Core.Login();
        var shop = h.Panels.Shop;
        h.Frame();

        var row = Assert.Single(shop.slots);
        Assert.Equal((PlayerEquipmentTypes.Weapon, 0, true), (row.eqType, row.no, row.imageVisible));
        Assert.Equal(("Pistol", ClientHarness.Pistol.image, "100"), (row.textName, row.image, row.priceText));
        Assert.False(shop.empty);
        Assert.Equal([PlayerEquipmentTypes.Weapon], shop.categoryButtons.Where(b => b.clickImage).Select(b => b.eqType));
        Assert.Equal(["Weapon", "Head", "Chest", "Hands", "Legs", "Feet", "Bag"], shop.categoryButtons.Select(b => b.label));

        shop.categoryButtons.Single(b => b.eqType == PlayerEquipmentTypes.Head).Click();
        h.Frame();

        // The test content has no list for Head: the rows of the previous category must go and
        // empty must turn true, while the highlight still moves.
        Assert.Empty(shop.slots);
        Assert.True(shop.empty);
        Assert.Equal([PlayerEquipmentTypes.Head], shop.categoryButtons.Where(b => b.clickImage).Select(b => b.eqType));

        shop.OpenShop(PlayerEquipmentTypes.Weapon);
        h.Frame();
        Assert.Single(shop.slots);
        Assert.Equal([PlayerEquipmentTypes.Weapon], shop.categoryButtons.Where(b => b.clickImage).Select(b => b.eqType));
    }

    [Fact]
    public void Each_shell_keeps_its_own_shop_category()
    {
        using var h = new ItemPanelsHarness();
        h.Core.Login();
        h.Panels.Shop.OpenShop(PlayerEquipmentTypes.Bag);

        // A second set of panels over the same context: a category kept in the context or in a
        // static field would carry Bag over into it.
        var other = new ItemPanels(h.Context);
        other.Shop.Update();

        Assert.Equal((PlayerEquipmentTypes.Weapon, PlayerEquipmentTypes.Weapon), (other.Shop.eqType, other.Shop.curEqType));
        Assert.Equal([PlayerEquipmentTypes.Weapon], other.Shop.categoryButtons.Where(b => b.clickImage).Select(b => b.eqType));
        Assert.Equal(PlayerEquipmentTypes.Bag, h.Panels.Shop.curEqType);
    }

    [Fact]
    public void A_shop_row_selects_its_item_in_the_buy_sell_panel_and_a_row_beyond_the_list_shows_nothing()
    {
        using var h = new ItemPanelsHarness();
        h.Core.Login();
        h.Frame();

        h.Panels.Shop.slots[0].Click();
        h.Frame();
        Assert.Equal((false, PlayerEquipmentTypes.Weapon, 0), (h.Panels.BuySell.bInventory, h.Panels.BuySell.eqType, h.Panels.BuySell.no));
        Assert.True(h.Panels.BuySell.panelVisible);

        // Index 1 lies just past the one-item weapon list, Head has no list, and -1 lies below the
        // range.
        foreach (var (category, index) in new[] { (PlayerEquipmentTypes.Weapon, 1), (PlayerEquipmentTypes.Head, 0), (PlayerEquipmentTypes.Weapon, -1) })
        {
            h.Panels.BuySell.SetItem(false, category, index);
            h.Frame();
            Assert.False(h.Panels.BuySell.panelVisible);
            // Clicked although the panel is hidden, so the click itself has to check the
            // selection; the check after the loop covers all three cases.
            h.Panels.BuySell.Click();
        }
        Assert.Empty(h.Sent);
    }
}
