using Corvaine.Game.Content;

namespace Corvaine.Game.Rules;

/// <summary>The replies of equipment swaps and the shop.</summary>
public interface IInventoryReplies
{
    /// <summary>Tells the player its equipment swap went through (message 141), echoing both slot indices.</summary>
    void SwapItemSucceed(Player player, int invNo, int eqNo);

    /// <summary>Tells the player the item cannot go into that equipment slot (message 142).</summary>
    void SwapItemFailed(Player player, string reason);

    /// <summary>Refuses an equipment swap for a bad index or a bag still in use (message 143).</summary>
    void TrySwapItemFailed(Player player, string reason);

    /// <summary>Tells the player its shop purchase went through (message 151), echoing the request.</summary>
    void BuyShopItemSucceed(Player player, PlayerEquipmentTypes eqType, int index, int amount);

    /// <summary>Refuses a shop purchase (message 153).</summary>
    void TryBuyShopItemFailed(Player player, string reason);

    /// <summary>Tells the player its sale to the shop went through (message 161), echoing slot and amount.</summary>
    void SellShopItemSucceed(Player player, int index, int amount);

    /// <summary>Refuses a sale to the shop (message 163).</summary>
    void TrySellShopItemFailed(Player player, string reason);
}
