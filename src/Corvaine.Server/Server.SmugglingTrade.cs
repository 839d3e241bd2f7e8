using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;

namespace Corvaine.Server;

public sealed partial class Server
{
    /// <summary>The live price list the players' smuggling rules trade on.</summary>
    IReadOnlyList<ScriptableItemAndPrice> ISmugglingMarket.SmugglingItems => smugglingItems;

    /// <summary>Code 321: echoes the purchase so that the client replays it on its copy of the list.</summary>
    public void BuySmugglingItemsSucceed(Player player, int index, int amount) =>
        Send(player, NetMessageTypes.BuySmugglingItemsSucceed, TradeText(index, amount));

    /// <summary>Code 322: the purchase was refused for money or room.</summary>
    public void BuySmugglingItemsFailed(Player player, string reason) => Send(player, NetMessageTypes.BuySmugglingItemsFailed, reason);

    /// <summary>Code 323: the purchase was refused before it was looked at.</summary>
    public void TryBuySmugglingItemsFailed(Player player, string reason) => Send(player, NetMessageTypes.TryBuySmugglingItemsFailed, reason);

    /// <summary>Code 311: echoes the sale so that the client replays it on its copy of the list.</summary>
    public void SellSmugglingItemsSucceed(Player player, int index, int amount) =>
        Send(player, NetMessageTypes.SellSmugglingItemsSucceed, TradeText(index, amount));

    /// <summary>Code 312: the sale was refused for its count or its good.</summary>
    public void SellSmugglingItemsFailed(Player player, string reason) => Send(player, NetMessageTypes.SellSmugglingItemsFailed, reason);

    /// <summary>Code 313: the sale was refused before it was looked at.</summary>
    public void TrySellSmugglingItemsFailed(Player player, string reason) => Send(player, NetMessageTypes.TrySellSmugglingItemsFailed, reason);

    private static string TradeText(int index, int amount) =>
        WireJson.Write(new ShopItemDatas { eqType = Corvaine.Game.Content.PlayerEquipmentTypes.None, index = index, amount = amount });
}
