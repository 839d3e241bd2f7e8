using Corvaine.Game.Content;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Panels;

/// <summary>What a double press on an item cell and the equip panel's button do: put an item on or take it off.</summary>
public static class ItemMoves
{
    /// <summary>The item in inventory slot <paramref name="index"/>, or null when the index is outside the inventory or the slot is empty.</summary>
    public static ScriptableItem? InventoryItem(Player mirror, int index)
    {
        ArgumentNullException.ThrowIfNull(mirror);
        if (index < 0 || index >= mirror.inventory.Count)
        {
            return null;
        }
        var slot = mirror.inventory[index];
        return slot.amount > 0 ? slot.item : null;
    }

    /// <summary>The definition worn in equipment slot <paramref name="index"/>, or null when the slot is empty, outside the list or names no known item.</summary>
    public static ScriptableItem? EquippedItem(Player mirror, int index)
    {
        ArgumentNullException.ThrowIfNull(mirror);
        if (index < 0 || index >= mirror.equipments.Count)
        {
            return null;
        }
        int hash = mirror.equipments[index].hash;
        return hash != 0 && mirror.content.Items.TryGet(hash, out var item) ? item : null;
    }

    /// <summary>Asks to put the equipment item of inventory slot <paramref name="inventoryIndex"/> into the equipment slot of its category; nothing for other items or when no slot takes it.</summary>
    public static void Equip(UiContext context, int inventoryIndex)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Send((client, mirror) =>
        {
            if (InventoryItem(mirror, inventoryIndex) is EquipmentItem item)
            {
                int equipmentIndex = mirror.GetEquipableIndex(item);
                if (equipmentIndex != -1)
                {
                    client.SwapItemRequest(inventoryIndex, equipmentIndex);
                }
            }
        });
    }

    /// <summary>Asks to move the item worn in equipment slot <paramref name="equipmentIndex"/> into the first empty inventory slot; nothing when that slot is empty or the inventory is full.</summary>
    public static void Unequip(UiContext context, int equipmentIndex)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Send((client, mirror) =>
        {
            if (EquippedItem(mirror, equipmentIndex) is EquipmentItem)
            {
                int inventoryIndex = mirror.GetFirstEmptyInventorySlot();
                if (inventoryIndex != -1)
                {
                    client.SwapItemRequest(inventoryIndex, equipmentIndex);
                }
            }
        });
    }
}
