using Corvaine.Game.Content;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The equip panel: the figures of the selected inventory slot or equipment slot, and a button that puts the item on or takes it off.</summary>
/// <remarks>
/// The selection stays until another cell is pressed; every frame the panel looks it up again, so a swap that empties
/// the selected slot hides the panel on the next frame. A bag shows its bag capacity in place of the attack bar,
/// whether it lies in the inventory or is worn.
/// </remarks>
public sealed class UIItemEquipUnequip(UiContext context) : IPanelModel
{
    /// <summary>Whether the selection is an inventory slot (true) or an equipment slot (false).</summary>
    public bool bInventory;

    /// <summary>The inventory or equipment index; −1 before anything is selected.</summary>
    public int no = -1;

    /// <summary>Whether the panel shows.</summary>
    public bool panelVisible;

    /// <summary>Whether the figures show.</summary>
    public bool statsVisible;

    /// <summary>Whether the attack bar shows (everything but bags).</summary>
    public bool attackToolbarVisible = true;

    /// <summary>Whether the bag capacity bar shows (bags only).</summary>
    public bool bagCapacityToolbarVisible;

    /// <summary>The item's picture path.</summary>
    public string image = "";

    /// <summary>The item's definition name.</summary>
    public string itemName = "";

    /// <summary>The item's description.</summary>
    public string decsription = "";

    /// <summary>Attack bonus.</summary>
    public string attack = "";

    /// <summary>Inventory size bonus.</summary>
    public string bagCapacity = "";

    /// <summary>Defense bonus.</summary>
    public string defense = "";

    /// <summary>Strength bonus.</summary>
    public string strength = "";

    /// <summary>Intelligence bonus.</summary>
    public string intelligence = "";

    /// <summary>Strength needed.</summary>
    public string strengthReq = "";

    /// <summary>Intelligence needed.</summary>
    public string intelligenceReq = "";

    /// <summary>Whether the mirror meets the item's requirements (the requirement figures turn red otherwise).</summary>
    public bool requirementsMet = true;

    /// <summary>The button's text: equip or take off.</summary>
    public string equipUnequipText = "";

    /// <summary>Selects an inventory slot (<paramref name="bInventory"/> true) or an equipment slot, by index.</summary>
    public void SetItem(bool bInventory, int no)
    {
        this.bInventory = bInventory;
        this.no = no;
    }

    /// <inheritdoc />
    public void Update()
    {
        if (context.Mirror is not { } mirror)
        {
            return;
        }
        var item = Selected(mirror);
        if (item is not EquipmentItem equipment)
        {
            statsVisible = false;
            panelVisible = false;
            return;
        }
        image = equipment.image;
        itemName = equipment.name;
        decsription = equipment.description;
        attack = UIUtils.Decimal(equipment.attackBonus);
        bagCapacity = UIUtils.Decimal(equipment.inventorySizeBonus);
        defense = UIUtils.Decimal(equipment.defenseBonus);
        strength = UIUtils.Single(equipment.strengthBonus);
        intelligence = UIUtils.Single(equipment.intelligenceBonus);
        strengthReq = UIUtils.Decimal(equipment.strengthRequirement);
        intelligenceReq = UIUtils.Decimal(equipment.intelligenceRequirement);
        bool bag = equipment.category == PlayerEquipmentTypes.Bag;
        attackToolbarVisible = !bag;
        bagCapacityToolbarVisible = bag;
        // Only an item still to be put on is held to its requirements; a worn one stays worn whatever the figures are now.
        requirementsMet = !bInventory || equipment.CanUse(mirror, no);
        equipUnequipText = context.T(bInventory ? "EQUIP" : "UNEQUIP");
        statsVisible = true;
        panelVisible = true;
    }

    /// <summary>The button: does what a double press on the selected cell does.</summary>
    public void Click()
    {
        if (bInventory)
        {
            ItemMoves.Equip(context, no);
        }
        else
        {
            ItemMoves.Unequip(context, no);
        }
    }

    /// <summary>The selected item as the mirror holds it now, or null when the selection names nothing.</summary>
    public ScriptableItem? Selected(Player mirror) =>
        bInventory ? ItemMoves.InventoryItem(mirror, no) : ItemMoves.EquippedItem(mirror, no);
}
