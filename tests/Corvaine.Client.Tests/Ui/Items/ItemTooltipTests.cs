/*
 * Checks the tooltips of the shop rows, bag cells and worn slots as exact strings, one fact to a
 * line. Two tests log in with chosen items and run a frame before reading, since the panels fill
 * their tooltips from the mirrored player during that frame. The other calls ItemTexts.Tooltip
 * directly with an item built on the spot, so it needs neither login nor frame.
 */
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Content;
using Corvaine.Game.Records;

namespace Corvaine.Client.Tests.Ui.Items;

/// <summary>The tooltips of the shop rows and the item cells: the item's figures and what it costs or pays.</summary>
public class ItemTooltipTests
{
    [Fact]
    public void Each_cell_lists_the_figures_of_its_item()
    {
        using var h = new ItemPanelsHarness();
        h.Core.Login(p =>
        {
            p.inventory[0] = new ScriptableItemAndAmount(ClientHarness.Satchel, 1);
            p.inventory[1] = new ScriptableItemAndAmount(ClientHarness.Cigars, 12);
            // Index 1 is the head slot, so the helmet is read back from worn[1]. An unfilled slot
            // such as worn[5] names its place instead, while an unfilled bag cell gives an empty
            // text.
            p.equipments[1] = new Item(ClientHarness.Helmet);
        });
        h.Frame();
        var cells = h.Panels.Inventory.slots;
        var worn = h.Panels.Inventory.equipmentSlots;

        Assert.Equal("Pistol\nWeapon\nAttack +4\nPrice 100", h.Panels.Shop.slots[0].tooltip);
        Assert.Equal("Satchel\nBag\n+2 bag slots\nThe shop pays 30\nDouble-click to put it on", cells[0].tooltip);
        Assert.Equal("Cigars\nTraded on the smuggling market\n12 pieces", cells[1].tooltip);
        Assert.Equal("", cells[2].tooltip);
        Assert.Equal("Helmet\nHead\nDefense +3\nDouble-click to take it off", worn[1].tooltip);
        Assert.Equal("Feet: nothing worn", worn[5].tooltip);
    }

    [Fact]
    public void A_tooltip_names_the_requirements_and_every_bonus_other_than_zero()
    {
        using var h = new ItemPanelsHarness();
        var item = new EquipmentItem
        {
            name = "Brass",
            category = PlayerEquipmentTypes.Hands,
            attackBonus = -2,
            strengthBonus = 1.5f,
            intelligenceBonus = 0.25f,
            strengthRequirement = 10,
        };

        // Defense is left unset and gets no line, but the requirement line names both values
        // although just strength is set, hence intelligence 0.
        Assert.Equal(
            "Brass\nHands\nAttack -2\nStrength +1.5\nIntelligence +0.25\nNeeds strength 10 and intelligence 0",
            ItemTexts.Tooltip(h.Context, item, null));
    }

    [Fact]
    public void The_tooltip_follows_the_language()
    {
        using var h = new ItemPanelsHarness();
        h.Core.Login(p => p.inventory[0] = new ScriptableItemAndAmount(ClientHarness.Cigars, 12));
        h.Frame();
        h.Context.terms.SetCurrentLanguage("DE");
        // The texts were already drawn in English, so this frame has to rewrite them; item names
        // stay as the content has them.
        h.Frame();

        Assert.Equal("Pistol\nWaffe\nAngriff +4\nPreis 100", h.Panels.Shop.slots[0].tooltip);
        Assert.Equal("Cigars\nWird auf dem Schmuggelmarkt gehandelt\n12 Stück", h.Panels.Inventory.slots[0].tooltip);
        Assert.Equal("Torso: nichts angelegt", h.Panels.Inventory.equipmentSlots[2].tooltip);

        // Fewer pieces in the slot rewrite the amount line on the next frame.
        h.Core.Mirror.inventory[0].amount = 3;
        h.Frame();
        Assert.EndsWith("\n3 Stück", h.Panels.Inventory.slots[0].tooltip, StringComparison.Ordinal);
    }
}
