using Corvaine.Game.Content;

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>Buys <paramref name="amount"/> units of the entry at <paramref name="index"/> in the shop list of <paramref name="eqType"/>.</summary>
    /// <remarks>
    /// Runs on the server for a request and on the client's mirror after the success reply. A bad index or a
    /// non-positive amount is ignored without reply; not enough money or no room is refused with
    /// "Notenoughtmoney". Jail is checked only where a server runs: the mirror replays what the server allowed.
    /// </remarks>
    public void BuyShopItem(PlayerEquipmentTypes eqType, int index, int amount)
    {
        if (_inventoryReplies != null && bJailed)
        {
            _inventoryReplies.TryBuyShopItemFailed(this, ReasonKeys.Jailed);
            return;
        }
        var stock = content.ShopListFor(eqType)?.items;
        if (stock == null || index < 0 || index >= stock.Count || amount <= 0)
        {
            return;
        }
        var item = stock[index];

        if (Costs.TryCost(item.buyPrice, amount, out int cost) && money >= cost && InventoryCanAdd(item, amount))
        {
            // Items first: the money setter stores the balance on the server and may fail there, and the
            // purchase must then be whole in memory (stored at logout) rather than paid for and missing.
            InventoryAddItem(item, amount);
            ChangeCrimePointsMoney(0, -cost);
            _inventoryReplies?.BuyShopItemSucceed(this, eqType, index, amount);
            return;
        }
        _inventoryReplies?.TryBuyShopItemFailed(this, ReasonKeys.NotEnoughMoney);
    }

    /// <summary>Sells <paramref name="amount"/> units from inventory slot <paramref name="index"/> to the shop at the item's sell price.</summary>
    /// <remarks>
    /// Runs on the server for a request and on the client's mirror after the success reply. A bad index, or an
    /// amount below 1 or above the slot's, is ignored without reply; an empty slot or an item the shop does not
    /// buy back is refused with "notSellable". The payment saturates at the largest balance instead of wrapping.
    /// </remarks>
    public void SellShopItem(int index, int amount)
    {
        if (_inventoryReplies != null && bJailed)
        {
            _inventoryReplies.TrySellShopItemFailed(this, ReasonKeys.Jailed);
            return;
        }
        if (index < 0 || index >= inventory.Count)
        {
            return;
        }
        var slot = inventory[index];
        if (slot.amount > 0 && slot.item != null && slot.item.sellable)
        {
            if (amount < 1 || amount > slot.amount)
            {
                return;
            }
            // The units leave before the payment is stored: if storing fails, the sale is still whole in memory,
            // where paying first would leave the player both the money and the items.
            int payment = Costs.SaturatedPayment(slot.item.sellPrice, amount);
            slot.DecreaseAmount(amount);
            MarkChanged(PlayerColumns.Inventory);
            ChangeCrimePointsMoney(0, payment);
            _inventoryReplies?.SellShopItemSucceed(this, index, amount);
            return;
        }
        _inventoryReplies?.TrySellShopItemFailed(this, ReasonKeys.NotSellable);
    }
}
