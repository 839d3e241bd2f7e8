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
        if (server != null && bJailed)
        {
            server.TryBuyShopItemFailed(this, ItemReasonKeys.Jailed);
            return;
        }
        var stock = content.ShopListFor(eqType)?.items;
        if (stock == null || index < 0 || index >= stock.Count || amount <= 0)
        {
            return;
        }
        var item = stock[index];

        if (TryShopCost(item.buyPrice, amount, out int cost) && money >= cost && InventoryCanAdd(item, amount))
        {
            // Items first: the money setter stores the balance on the server and may fail there, and the
            // purchase must then be whole in memory (stored at logout) rather than paid for and missing.
            InventoryAddItem(item, amount);
            ChangeCrimePointsMoney(0, -cost);
            server?.BuyShopItemSucceed(this, eqType, index, amount);
            return;
        }
        server?.TryBuyShopItemFailed(this, ItemReasonKeys.NotEnoughMoney);
    }

    /// <summary>Sells <paramref name="amount"/> units from inventory slot <paramref name="index"/> to the shop at the item's sell price.</summary>
    /// <remarks>
    /// Runs on the server for a request and on the client's mirror after the success reply. A bad index, or an
    /// amount below 1 or above the slot's, is ignored without reply; an empty slot or an item the shop does not
    /// buy back is refused with "notSellable". The payment saturates at the largest balance instead of wrapping.
    /// </remarks>
    public void SellShopItem(int index, int amount)
    {
        if (server != null && bJailed)
        {
            server.TrySellShopItemFailed(this, ItemReasonKeys.Jailed);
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
            int payment = SalePayment(slot.item.sellPrice, amount);
            slot.DecreaseAmount(amount);
            ChangeCrimePointsMoney(0, payment);
            server?.SellShopItemSucceed(this, index, amount);
            return;
        }
        server?.TrySellShopItemFailed(this, ItemReasonKeys.NotSellable);
    }

    // A cost beyond 32 bits can never be paid from a 32-bit balance, so overflow is simply "too expensive";
    // computing it unchecked would let a huge amount wrap into a cheap (or negative) price. A negative price
    // is a content fault and sells nothing rather than paying the buyer.
    private static bool TryShopCost(long price, int amount, out int cost)
    {
        cost = 0;
        // Past these bounds the product is beyond any balance; below them it fits in 64 bits (under 2^62).
        if (price < 0 || price > int.MaxValue || amount < 0)
        {
            return false;
        }
        long total = price * amount;
        if (total > int.MaxValue)
        {
            return false;
        }
        cost = (int)total;
        return true;
    }

    // Price times amount in 64 bits, held to what a balance can take: a sale never wraps into a debt, and a
    // negative sell price (a content fault) pays nothing instead of charging the seller.
    private static int SalePayment(long price, int amount)
    {
        if (price <= 0 || amount <= 0)
        {
            return 0;
        }
        long total = Math.Min(price, int.MaxValue) * amount;
        return (int)Math.Min(total, int.MaxValue);
    }
}
