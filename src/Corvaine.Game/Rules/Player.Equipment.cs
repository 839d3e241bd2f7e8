using Corvaine.Game.Content;
using Corvaine.Game.Records;

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>Swaps inventory slot <paramref name="inventoryIndex"/> with equipment slot <paramref name="equipmentIndex"/>; a bag swap grows or shrinks the inventory by the change of its bonus.</summary>
    /// <remarks>
    /// Runs on the server for a request and on the client's mirror after the success reply, with the same
    /// arguments; only the server replies. A refusal changes nothing. The item taken from the equipment lands in
    /// inventory slot <paramref name="inventoryIndex"/> with amount 1.
    /// </remarks>
    public void SwapInventoryEquip(int inventoryIndex, int equipmentIndex)
    {
        int i = inventoryIndex;
        int e = equipmentIndex;
        if (i < 0 || e < 0 || i >= inventory.Count || e >= equipmentInfo.Length || e >= equipments.Count)
        {
            _inventoryReplies?.TrySwapItemFailed(this, ReasonKeys.Error);
            return;
        }

        var slot = inventory[i];
        ScriptableItem? incoming = slot.item;
        int amount = slot.amount;
        // Equipment does not stack; a slot of several units (content that gave equipment a larger stack size)
        // is refused, since the one unit it can wear would otherwise take the rest of the stack with it.
        if (amount != 0 && (incoming is not EquipmentItem equipment || amount > 1 || !equipment.CanEquip(this, i, e)))
        {
            _inventoryReplies?.SwapItemFailed(this, ReasonKeys.CantEquip);
            return;
        }

        bool equipping = amount >= 1 && incoming != null && incoming.hash != 0;
        ScriptableItem? worn = equipments[e].hash != 0 ? equipments[e].Data(content) : null;
        int sizeChange = (equipping ? BagBonus(incoming) : 0) - BagBonus(worn);

        if (sizeChange < 0 && RemovedSlotsInUse(-sizeChange, i, worn != null))
        {
            _inventoryReplies?.TrySwapItemFailed(this, ReasonKeys.BagIsUsing);
            return;
        }

        MarkChanged(PlayerColumns.Inventory | PlayerColumns.Equipments);
        equipments[e] = equipping ? new Item(incoming!) : new Item();
        inventory[i] = worn != null ? new ScriptableItemAndAmount(worn, 1) : new ScriptableItemAndAmount(null, 0);
        if (sizeChange > 0)
        {
            for (int added = 0; added < sizeChange; added++)
            {
                inventory.Add(new ScriptableItemAndAmount(null, 0));
            }
        }
        else if (sizeChange < 0)
        {
            int removed = Math.Min(-sizeChange, inventory.Count);
            inventory.RemoveRange(inventory.Count - removed, removed);
        }
        _inventoryReplies?.SwapItemSucceed(this, i, e);
    }

    private static int BagBonus(ScriptableItem? item) => item is EquipmentItem equipment ? equipment.inventorySizeBonus : 0;

    // The slots checked are the ones the shrink really removes, the last of the list. The list can be longer
    // than the derived size (a VIP level with an inventory bonus ended since login), and checking slots by the
    // derived size would then let the removal take items that were never looked at.
    private bool RemovedSlotsInUse(int count, int inventoryIndex, bool wornItemComesBack)
    {
        int first = Math.Max(0, inventory.Count - count);
        for (int index = first; index < inventory.Count; index++)
        {
            if (inventory[index].amount > 0)
            {
                return true;
            }
        }
        // The worn item is about to land in the swapped slot; if that slot goes, so would the item.
        return wornItemComesBack && inventoryIndex >= first;
    }
}
