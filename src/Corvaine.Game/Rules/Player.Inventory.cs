using Corvaine.Game.Content;
using Corvaine.Game.Records;
using Microsoft.Extensions.Logging;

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
            MarkChanged(PlayerColumns.Inventory);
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

    /// <summary>Whether the inventory has room for <paramref name="amount"/> units of the item, counting partial stacks of it and empty slots.</summary>
    /// <exception cref="KeyNotFoundException">No item definition has the record's hash.</exception>
    public bool InventoryCanAdd(Item item, int amount)
    {
        ArgumentNullException.ThrowIfNull(item);
        return InventoryCanAdd(item.Data(content), amount);
    }

    /// <summary>Whether the inventory has room for <paramref name="amount"/> units of the item definition.</summary>
    /// <remarks>An inventory without slots has room for nothing, not even for 0 units.</remarks>
    public bool InventoryCanAdd(ScriptableItem item, int amount)
    {
        ArgumentNullException.ThrowIfNull(item);
        // 64 bits: room summed over many slots (or a slot already above its stack size) cannot wrap.
        long remaining = amount;
        foreach (var slot in inventory)
        {
            if (slot.amount > 0 && SameItem(slot.item, item))
            {
                remaining -= (long)item.maxStack - slot.amount;
            }
            else if (IsEmpty(slot))
            {
                remaining -= item.maxStack;
            }
            if (remaining <= 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Adds units of the item: stacks already holding it are topped up first, then empty slots are filled, earlier slots before later ones.</summary>
    /// <returns>False, changing nothing, when the inventory has no room for all of them.</returns>
    /// <exception cref="KeyNotFoundException">No item definition has the record's hash.</exception>
    public bool InventoryAddItem(Item item, int amount)
    {
        ArgumentNullException.ThrowIfNull(item);
        return InventoryAddItem(item.Data(content), amount);
    }

    /// <summary>Adds units of the item definition, partial stacks first, then empty slots.</summary>
    /// <returns>False, changing nothing, when the inventory has no room for all of them.</returns>
    public bool InventoryAddItem(ScriptableItem item, int amount)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!InventoryCanAdd(item, amount))
        {
            return false;
        }
        MarkChanged(PlayerColumns.Inventory);
        // The check after every slot, not only after a matching one, is what keeps a count of 0 or less
        // from ever reaching an empty slot with a negative amount.
        int remaining = amount;
        foreach (var slot in inventory)
        {
            if (slot.amount > 0 && SameItem(slot.item, item))
            {
                remaining -= slot.IncreaseAmount(remaining);
            }
            if (remaining <= 0)
            {
                return true;
            }
        }
        for (int index = 0; index < inventory.Count; index++)
        {
            if (IsEmpty(inventory[index]))
            {
                int placed = Math.Min(remaining, item.maxStack);
                inventory[index] = new ScriptableItemAndAmount(item, placed);
                remaining -= placed;
            }
            if (remaining <= 0)
            {
                return true;
            }
        }
        RulesLog.InventoryAddFailed(logger, item.name, remaining);
        return false;
    }

    /// <summary>Takes units of the item from the slots in order; an emptied slot keeps its item and counts as empty.</summary>
    /// <returns>True when all were taken. False when the slots ran out; what was taken stays taken, so check <see cref="InventoryCountItem"/> first.</returns>
    public bool InventoryRemoveItem(ScriptableItem item, int amount)
    {
        ArgumentNullException.ThrowIfNull(item);
        int remaining = amount;
        foreach (var slot in inventory)
        {
            if (slot.amount > 0 && SameItem(slot.item, item))
            {
                int taken = slot.DecreaseAmount(remaining);
                if (taken > 0)
                {
                    MarkChanged(PlayerColumns.Inventory);
                }
                if (taken == remaining)
                {
                    return true;
                }
                remaining -= taken;
            }
        }
        return false;
    }

    /// <summary>The units of the item held over all slots.</summary>
    public int InventoryCountItem(ScriptableItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        long count = 0;
        foreach (var slot in inventory)
        {
            if (slot.amount > 0 && SameItem(slot.item, item))
            {
                count += slot.amount;
            }
        }
        return (int)Math.Min(count, int.MaxValue);
    }

    // Two slots hold the same item when their definitions share a name; definitions loaded twice still match.
    private static bool SameItem(ScriptableItem? held, ScriptableItem item) => held != null && held.name == item.name;

    private static bool IsEmpty(ScriptableItemAndAmount slot) => slot.amount < 1;
}
