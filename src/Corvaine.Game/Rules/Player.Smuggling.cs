using Corvaine.Game.Content;
using Corvaine.Game.Records;
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>Buys units of a smuggling good at its listed price; the server decides, the client replays the echoed request on its copy of the list.</summary>
    /// <remarks>
    /// A bad index or a non-positive amount is ignored without a reply. The cost is computed in 64 bits: a cost that
    /// does not fit a 32-bit balance can never be paid, so it is refused like too little money instead of wrapping
    /// into a negative price that would pay the buyer.
    /// </remarks>
    /// <exception cref="KeyNotFoundException">The listed hash names no item definition.</exception>
    public void BuySmugglingItem(int index, int amount)
    {
        if (_smugglingMarket != null && bJailed)
        {
            _smugglingMarket.TryBuySmugglingItemsFailed(this, ReasonKeys.Jailed);
            return;
        }
        var list = SmugglingPriceList();
        if (index < 0 || index >= list.Count)
        {
            return;
        }
        var entry = list[index];
        ScriptableItem item = content.Items.Get(entry.hash);
        if (amount <= 0)
        {
            return;
        }
        if (Costs.TryCost(entry.price, amount, out int cost) && money >= cost && InventoryCanAdd(item, amount))
        {
            ChangeCrimePointsMoney(0, -cost);
            InventoryAddItem(item, amount);
            _smugglingMarket?.BuySmugglingItemsSucceed(this, index, amount);
            return;
        }
        if (_smugglingMarket != null)
        {
            if (_ruleServices != null)
            {
                RulesLog.SmugglingPurchaseRefused(_ruleServices.RuleLog);
            }
            _smugglingMarket.BuySmugglingItemsFailed(this, ReasonKeys.NotEnoughMoney);
        }
    }

    /// <summary>Sells units of a smuggling good at its listed price; the server decides, the client replays the echoed request on its copy of the list.</summary>
    /// <remarks>
    /// A bad index is ignored without a reply; a non-positive amount or more units than held is "notenoughtcount".
    /// Proceeds are computed in 64 bits: a sale whose proceeds would not fit the 32-bit balance is refused like too
    /// little money, because the balance would otherwise be pinned at its maximum and the goods lost for nothing.
    /// </remarks>
    /// <exception cref="KeyNotFoundException">The listed hash names no item definition.</exception>
    public void SellSmugglingItem(int index, int amount)
    {
        if (_smugglingMarket != null && bJailed)
        {
            _smugglingMarket.TrySellSmugglingItemsFailed(this, ReasonKeys.Jailed);
            return;
        }
        var list = SmugglingPriceList();
        if (index < 0 || index >= list.Count)
        {
            return;
        }
        var entry = list[index];
        ScriptableItem item = content.Items.Get(entry.hash);
        string reason;
        if (item is not SmugglingItem)
        {
            reason = ReasonKeys.NotSellable;
        }
        else if (amount > 0 && InventoryCountItem(item) >= amount)
        {
            long proceeds = Costs.Proceeds(entry.price, amount);
            if (proceeds >= 0 && (long)money + proceeds <= int.MaxValue)
            {
                ChangeCrimePointsMoney(0, (int)proceeds);
                InventoryRemoveItem(item, amount);
                _smugglingMarket?.SellSmugglingItemsSucceed(this, index, amount);
                client?.ProgressionEvent("SmugglingItem", amount);
                return;
            }
            reason = ReasonKeys.NotEnoughMoney;
        }
        else
        {
            reason = ReasonKeys.NotEnoughCount;
        }
        _smugglingMarket?.SellSmugglingItemsFailed(this, reason);
    }

    // The server's live list where a server runs; the mirror's last received copy on the client.
    private IReadOnlyList<ScriptableItemAndPrice> SmugglingPriceList() => _smugglingMarket?.SmugglingItems ?? smugglingItems;
}
