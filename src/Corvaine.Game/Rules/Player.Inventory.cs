using Corvaine.Game.Content;
using Corvaine.Game.Records;

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>Appends empty slots until the inventory has <see cref="inventorySize"/> slots.</summary>
    /// <remarks>It never removes slots: only the equipment rule may shrink the inventory, and it moves the items first.</remarks>
    public void RefreshInventorySize()
    {
        int size = inventorySize;
        while (inventory.Count < size)
        {
            inventory.Add(new ScriptableItemAndAmount(null, 0));
        }
    }

    /// <summary>The index of the first empty inventory slot, or -1 when every slot holds something.</summary>
    public int GetFirstEmptyInventorySlot() =>
        inventory.FindIndex(slot => slot.amount < 1);

    /// <summary>For an equipment item, the index of the first equipment slot of its category; -1 otherwise.</summary>
    public int GetEquipableIndex(ScriptableItem item) =>
        item is EquipmentItem equipment
            ? Array.FindIndex(equipmentInfo, slot => slot.requiredCategory == equipment.category)
            : -1;
}
