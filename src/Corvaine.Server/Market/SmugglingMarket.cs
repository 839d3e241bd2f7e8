using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Randomness;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Messaging;
using Corvaine.GameServer.Players;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Market;

/// <summary>The smuggling market: its configuration, the live price list the timer redraws, its recent prices and the replies of its trades.</summary>
public sealed class SmugglingMarket(IReadOnlyList<SmugglingItemDatas> smugglingItemDatas, IRandomSource random, OnlinePlayers players, MessageSender sender, ILogger log,
    Func<DateTime> now)
{
    /// <summary>The last prices of every good and the players' own trades.</summary>
    public PriceHistory History { get; } = new();

    /// <summary>The market configuration: goods and price ranges, in list order.</summary>
    public IReadOnlyList<SmugglingItemDatas> ItemDatas => smugglingItemDatas;

    /// <summary>The live price list, one entry per configuration entry; replaced at every redraw.</summary>
    public List<ScriptableItemAndPrice> Items { get; set; } = new();

    /// <summary>Draws new prices for every good; after the first draw, every logged-in player is sent the new list.</summary>
    public void RefreshSmugglingItemsPrices(bool firstInitialize)
    {
        ServerLog.PricesDrawn(log, firstInitialize ? "True" : "False");
        var prices = new List<ScriptableItemAndPrice>(smugglingItemDatas.Count);
        foreach (var entry in smugglingItemDatas)
        {
            prices.Add(new ScriptableItemAndPrice(entry.item?.hash ?? 0, random.Range(entry.priceMin, entry.priceMax)));
        }
        Items = prices;
        History.AddPrices(now(), prices);
        if (!firstInitialize)
        {
            foreach (var player in players.All)
            {
                GetSmugglingItemsSucceed(player);
            }
        }
    }

    /// <summary>Sends the price list to a player (code 301).</summary>
    public void GetSmugglingItemsSucceed(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        sender.Send(player, NetMessageTypes.GetSmugglingItemsSucceed, WireJson.Write(Items));
    }

    /// <summary>Sends the recent prices and the player's own trades (the reply to a code beyond the game's first table).</summary>
    public void SendPriceHistory(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        sender.Send(player, NetMessageTypes.PriceHistory, WireJson.Write(History.For(player.charName)));
    }

    /// <summary>Code 321: echoes the purchase so that the client replays it on its copy of the list.</summary>
    public void BuySmugglingItemsSucceed(Player player, int index, int amount)
    {
        Remember(player, index, amount, buy: true);
        sender.Send(player, NetMessageTypes.BuySmugglingItemsSucceed, TradeText(index, amount));
    }

    /// <summary>Code 322: the purchase was refused for money or room.</summary>
    public void BuySmugglingItemsFailed(Player player, string reason) => sender.Send(player, NetMessageTypes.BuySmugglingItemsFailed, reason);

    /// <summary>Code 323: the purchase was refused before it was looked at.</summary>
    public void TryBuySmugglingItemsFailed(Player player, string reason) => sender.Send(player, NetMessageTypes.TryBuySmugglingItemsFailed, reason);

    /// <summary>Code 311: echoes the sale so that the client replays it on its copy of the list.</summary>
    public void SellSmugglingItemsSucceed(Player player, int index, int amount)
    {
        Remember(player, index, amount, buy: false);
        sender.Send(player, NetMessageTypes.SellSmugglingItemsSucceed, TradeText(index, amount));
    }

    // The trade's price is the list's at the time; an index the list does not hold is not remembered.
    private void Remember(Player player, int index, int amount, bool buy)
    {
        if (index >= 0 && index < Items.Count)
        {
            var entry = Items[index];
            History.AddTrade(player.charName, new TradeMark { hash = entry.hash, time = now(), price = entry.price, amount = amount, buy = buy });
        }
    }

    /// <summary>Code 312: the sale was refused for its count or its good.</summary>
    public void SellSmugglingItemsFailed(Player player, string reason) => sender.Send(player, NetMessageTypes.SellSmugglingItemsFailed, reason);

    /// <summary>Code 313: the sale was refused before it was looked at.</summary>
    public void TrySellSmugglingItemsFailed(Player player, string reason) => sender.Send(player, NetMessageTypes.TrySellSmugglingItemsFailed, reason);

    private static string TradeText(int index, int amount) =>
        WireJson.Write(new ShopItemDatas { eqType = PlayerEquipmentTypes.None, index = index, amount = amount });
}
