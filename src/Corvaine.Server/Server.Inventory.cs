using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer;

public sealed partial class Server
{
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
