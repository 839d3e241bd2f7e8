using Corvaine.Game.Content;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The equip panel: the figures of the selected inventory slot or equipment slot, and a button that puts the item on or takes it off.</summary>
/// <remarks>
/// The selection stays until another cell is pressed; every frame the panel looks it up again, so a swap that empties
/// the selected slot hides the panel on the next frame. A bag shows its bag capacity in place of the attack bar,
/// whether it lies in the inventory or is worn.
/// </remarks>
public sealed class UIItemEquipUnequip(UiContext context) : UIItemPanel(context)
{
    /// <summary>Whether the selection is an inventory slot (true) or an equipment slot (false).</summary>
    public bool bInventory;

    /// <summary>The inventory or equipment index; −1 before anything is selected.</summary>
    public int no = -1;

    /// <summary>Whether the attack bar shows (everything but bags).</summary>
    public bool attackToolbarVisible = true;

    /// <summary>Whether the bag capacity bar shows (bags only).</summary>
    public bool bagCapacityToolbarVisible;

    /// <summary>Inventory size bonus.</summary>
    public string bagCapacity = "";

    /// <summary>Strength bonus.</summary>
    public string strength = "";

    /// <summary>Intelligence bonus.</summary>
    public string intelligence = "";

    /// <summary>The button's text: equip or take off.</summary>
    public string equipUnequipText = "";

    /// <summary>Selects an inventory slot (<paramref name="bInventory"/> true) or an equipment slot, by index.</summary>
    public void SetItem(bool bInventory, int no)
    {
        this.bInventory = bInventory;
        this.no = no;
    }

    /// <inheritdoc />
    protected override void Show(Player mirror, EquipmentItem equipment)
    {
        bagCapacity = FigureText.Grouped(Context, equipment.inventorySizeBonus);
        strength = FigureText.Fraction(Context, equipment.strengthBonus);
        intelligence = FigureText.Fraction(Context, equipment.intelligenceBonus);
        bool bag = equipment.category == PlayerEquipmentTypes.Bag;
        attackToolbarVisible = !bag;
        bagCapacityToolbarVisible = bag;
        // Only an item still to be put on is held to its requirements; a worn one stays worn whatever the figures are now.
        requirementsMet = !bInventory || equipment.CanUse(mirror, no);
        equipUnequipText = Context.T(bInventory ? "EQUIP" : "UNEQUIP");
    }

    /// <summary>The button: does what a double press on the selected cell does.</summary>
    public void Click()
    {
        if (bInventory)
        {
            ItemMoves.Equip(Context, no);
        }
        else
        {
            ItemMoves.Unequip(Context, no);
        }
    }

    /// <inheritdoc />
    public override ScriptableItem? Selected(Player mirror) =>
        bInventory ? ItemMoves.InventoryItem(mirror, no) : ItemMoves.EquippedItem(mirror, no);
}
