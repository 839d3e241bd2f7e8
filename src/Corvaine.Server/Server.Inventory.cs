using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Microsoft.Extensions.Logging;

namespace Corvaine.Server;

public sealed partial class Server
{
    /// <summary>Runs the equipment and shop requests (140, 150, 160); a connection without a player gets nothing.</summary>
    /// <returns>False for every other code, which the rest of the dispatcher handles.</returns>
    /// <exception cref="PayloadFormatException">The text is not the request's record; the dispatcher drops the message.</exception>
    private bool TryRouteInventory(int connectionId, Player? player, NetMessageTypes code, string? text)
    {
        if (code is not (NetMessageTypes.SwapItemRequest or NetMessageTypes.BuyShopItemRequest or NetMessageTypes.SellShopItemRequest))
        {
            return false;
        }
        if (player is null)
        {
            _log.LogInformation("{Id}: {Code} from a connection without a player; dropped", connectionId, code);
            return true;
        }
        switch (code)
        {
            case NetMessageTypes.SwapItemRequest:
                var swap = WireJson.Read<SwapItemDatas>(text);
                player.SwapInventoryEquip(swap.invNo, swap.eqNo);
                break;
            case NetMessageTypes.BuyShopItemRequest:
                var buy = WireJson.Read<ShopItemDatas>(text);
                player.BuyShopItem(buy.eqType, buy.index, buy.amount);
                break;
            default:
                var sell = WireJson.Read<ShopItemDatas>(text);
                player.SellShopItem(sell.index, sell.amount);
                break;
        }
        return true;
    }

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
