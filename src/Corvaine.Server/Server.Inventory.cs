using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;

namespace Corvaine.Server;

public sealed partial class Server
{
    /// <summary>Runs the equipment and shop requests (140, 150, 160) of a logged-in player.</summary>
    /// <returns>False for every other code, which the dispatcher then handles itself.</returns>
    /// <exception cref="PayloadFormatException">The text is not the request's record; the dispatcher drops the message.</exception>
    private static bool RouteInventory(Player player, NetMessageTypes code, string? text)
    {
        switch (code)
        {
            case NetMessageTypes.SwapItemRequest:
                var swap = WireJson.Read<SwapItemDatas>(text);
                player.SwapInventoryEquip(swap.invNo, swap.eqNo);
                return true;
            case NetMessageTypes.BuyShopItemRequest:
                var buy = WireJson.Read<ShopItemDatas>(text);
                player.BuyShopItem(buy.eqType, buy.index, buy.amount);
                return true;
            case NetMessageTypes.SellShopItemRequest:
                var sell = WireJson.Read<ShopItemDatas>(text);
                player.SellShopItem(sell.index, sell.amount);
                return true;
            default:
                return false;
        }
    }

    private static bool IsInventoryCode(NetMessageTypes code) => code is
        NetMessageTypes.SwapItemRequest or NetMessageTypes.BuyShopItemRequest or NetMessageTypes.SellShopItemRequest;

    /// <inheritdoc />
    public void SwapItemSucceed(Player player, int invNo, int eqNo) =>
        Send(player, NetMessageTypes.SwapItemSucceed, WireJson.Write(new SwapItemDatas { invNo = invNo, eqNo = eqNo }));

    /// <inheritdoc />
    public void SwapItemFailed(Player player, string reason) => Send(player, NetMessageTypes.SwapItemFailed, reason);

    /// <inheritdoc />
    public void TrySwapItemFailed(Player player, string reason) => Send(player, NetMessageTypes.TrySwapItemFailed, reason);

    /// <inheritdoc />
    public void BuyShopItemSucceed(Player player, PlayerEquipmentTypes eqType, int index, int amount) =>
        Send(player, NetMessageTypes.BuyShopItemSucceed, WireJson.Write(new ShopItemDatas { eqType = eqType, index = index, amount = amount }));

    /// <inheritdoc />
    public void TryBuyShopItemFailed(Player player, string reason) => Send(player, NetMessageTypes.TryBuyShopItemFailed, reason);

    /// <inheritdoc />
    public void SellShopItemSucceed(Player player, int index, int amount) =>
        Send(player, NetMessageTypes.SellShopItemSucceed, WireJson.Write(new ShopItemDatas { eqType = PlayerEquipmentTypes.None, index = index, amount = amount }));

    /// <inheritdoc />
    public void TrySellShopItemFailed(Player player, string reason) => Send(player, NetMessageTypes.TrySellShopItemFailed, reason);
}
