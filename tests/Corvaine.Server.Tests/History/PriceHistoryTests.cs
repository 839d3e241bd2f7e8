using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.GameServer.Market;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.History;

/// <summary>The market's price history over a real connection: each redraw with its time, the player's own trades at the listed price, and the bounds of what is kept.</summary>
public sealed class PriceHistoryTests() : OnePlayerTests("history@example.com", Name)
{
    private const string Name = "Trader";

    private async Task<PriceHistoryDatas> History(Corvaine.Testing.Clients.TestClient client) =>
        WireJson.Read<PriceHistoryDatas>((await client.RequestAsync(NetMessageTypes.GetPriceHistoryRequest, null, NetMessageTypes.PriceHistory)).message);

    [Fact]
    public async Task Two_redraws_give_three_prices_per_good_and_only_the_players_own_trades_are_marked()
    {
        using var other = await Server.ConnectAsync();
        await other.RegisterWithNameAsync("other@example.com", "Other");
        var start = Server.GameManager.ServerTime;
        for (int redraw = 0; redraw < 2; redraw++)
        {
            await Server.OnLoop(s => { s.RefreshSmugglingItemsPricesInvoke(); return 0; });
            await Client.ExpectAsync(NetMessageTypes.GetSmugglingItemsSucceed);
            await other.ExpectAsync(NetMessageTypes.GetSmugglingItemsSucceed);
        }
        var list = await Server.OnLoop(s => s.smugglingItems.ToList());
        await Client.RequestAsync(NetMessageTypes.BuySmugglingItemsRequest, WireJson.Write(new ShopItemDatas { index = 1, amount = 2 }), NetMessageTypes.BuySmugglingItemsSucceed);

        var mine = await History(Client);
        int cigars = TestContent.Cigars.name.GetStableHashCode();
        int watches = TestContent.Watches.name.GetStableHashCode();
        Assert.Equal([cigars, cigars, cigars, watches, watches, watches], mine.prices.Select(p => p.hash));
        Assert.Equal(list[1].price, mine.prices[^1].price);
        Assert.All(mine.prices, p => Assert.InRange(p.time, start.AddSeconds(-30), Server.GameManager.ServerTime));
        var trade = Assert.Single(mine.trades);
        Assert.Equal((watches, list[1].price, 2, true), (trade.hash, trade.price, trade.amount, trade.buy));
        Assert.Empty((await History(other)).trades);
    }

    [Fact]
    public void Only_the_last_prices_are_kept_and_trades_older_than_them_are_forgotten()
    {
        var history = new PriceHistory();
        var t0 = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        history.AddPrices(t0, [new ScriptableItemAndPrice(7, 100)]);
        history.AddTrade("A", new TradeMark { hash = 7, time = t0.AddMinutes(1), price = 100, amount = 1, buy = true });
        for (int i = 1; i <= PriceHistory.Length; i++)
        {
            history.AddPrices(t0.AddMinutes(i * 10), [new ScriptableItemAndPrice(7, 100 + i)]);
        }

        var kept = history.For("A");
        Assert.Equal(PriceHistory.Length, kept.prices.Count);
        Assert.Equal(t0.AddMinutes(10), kept.prices[0].time);
        // The trade came before the oldest price still kept: it is gone, and so is the player.
        Assert.Empty(kept.trades);
        Assert.Equal(0, history.TradingPlayers);
        for (int i = 0; i < PriceHistory.TradesPerPlayer + 5; i++)
        {
            history.AddTrade("B", new TradeMark { hash = 7, time = t0.AddDays(1), price = i, amount = 1, buy = false });
        }
        Assert.Equal(PriceHistory.TradesPerPlayer, history.For("B").trades.Count);
        Assert.Equal(5, history.For("B").trades[0].price);
    }
}
