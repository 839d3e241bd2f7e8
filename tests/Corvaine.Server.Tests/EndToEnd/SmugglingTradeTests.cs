/*
 * Trades smuggling goods for one registered player and checks the reply, the stored money and the
 * inventory. The base class supplies the running server, the client and the database handle, and
 * the player starts with 1500 money. A trade names a position in the server's price list, so index
 * 0 is cigars at a steady 100 and index 1 is watches at a drawn price from 100 to 199. Player and
 * price state is read or changed on the server loop through OnPlayer and OnLoop.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>Smuggling buys and sales over a real connection, against the server's price list: replies, the stored money and the redraw.</summary>
public sealed class SmugglingTradeTests() : OnePlayerTests("smuggler@example.com", Name)
{
    private const string Name = "Smuggler";

    private static string Trade(int index, int amount) => WireJson.Write(new ShopItemDatas { index = index, amount = amount });

    /// <summary>
    /// Reads the row rather than the player in memory, so a match shows that the trade was written
    /// to the database.
    /// </summary>
    private object? StoredMoney() => Db.ExecuteScalar("SELECT money FROM users WHERE charName=@name", ("@name", Name));

    private async Task<List<ScriptableItemAndPrice>> PriceList()
    {
        var reply = await Client.RequestAsync(NetMessageTypes.GetSmugglingItemsRequest, null, NetMessageTypes.GetSmugglingItemsSucceed);
        return WireJson.Read<List<ScriptableItemAndPrice>>(reply.message);
    }

    [Fact]
    public async Task Prices_are_drawn_from_each_range_with_the_upper_end_excluded()
    {
        var prices = await PriceList();
        Assert.Equal([TestContent.Cigars.name.GetStableHashCode(), TestContent.Watches.name.GetStableHashCode()], prices.Select(p => p.hash));
        // Cigars range from 100 to 101, watches from 100 to 200.
        Assert.Equal(100, prices[0].price);
        // A single redraw could miss a wrong upper bound. If 101 were as likely as 100, twenty
        // redraws would all give 100 only about once in a million runs.
        for (int i = 0; i < 20; i++)
        {
            await Server.OnLoop(s => { s.RefreshSmugglingItemsPrices(true); return 0; });
            // The prices are copied out on the loop, so the test does not walk the live list while
            // the loop may change it.
            var redrawn = await Server.OnLoop(s => s.smugglingItems.Select(p => p.price).ToList());
            Assert.Equal(100, redrawn[0]);
            Assert.InRange(redrawn[1], 100, 199);
        }
    }

    [Fact]
    public async Task Buying_with_exactly_the_cost_echoes_the_request_and_one_more_unit_is_refused()
    {
        // Three units at 100 cost 300, which leaves 0; the next unit then fails on 100 against 0.
        await Server.OnPlayer(Name, p => { p.SetMoney(300); return 0; });

        var bought = await Client.RequestAsync(NetMessageTypes.BuySmugglingItemsRequest, Trade(0, 3), NetMessageTypes.BuySmugglingItemsSucceed);
        Assert.Equal("{\"eqType\":0,\"index\":0,\"amount\":3}", bought.message);
        Assert.Equal(0, StoredMoney());

        var refused = await Client.RequestAsync(NetMessageTypes.BuySmugglingItemsRequest, Trade(0, 1), NetMessageTypes.BuySmugglingItemsFailed);
        Assert.Equal("Notenoughtmoney", refused.message);
        Assert.Equal(3, await Server.OnPlayer(Name, p => p.InventoryCountItem(TestContent.Cigars)));
    }

    [Fact]
    public async Task A_sale_pays_the_listed_price_and_more_units_than_held_are_refused()
    {
        await Server.OnPlayer(Name, p => { p.SetMoney(1000); return p.InventoryAddItem(TestContent.Cigars, 4); });

        // The refusal comes first and must leave the 4 units in place, or the full sale after it
        // would fail. That sale pays 4 * 100 on top of 1000.
        var refused = await Client.RequestAsync(NetMessageTypes.SellSmugglingItemsRequest, Trade(0, 5), NetMessageTypes.SellSmugglingItemsFailed);
        Assert.Equal("notenoughtcount", refused.message);
        var sold = await Client.RequestAsync(NetMessageTypes.SellSmugglingItemsRequest, Trade(0, 4), NetMessageTypes.SellSmugglingItemsSucceed);
        Assert.Equal("{\"eqType\":0,\"index\":0,\"amount\":4}", sold.message);

        Assert.Equal(1400, StoredMoney());
        Assert.Equal(0, await Server.OnPlayer(Name, p => p.InventoryCountItem(TestContent.Cigars)));
    }

    [Fact]
    public async Task Bad_trades_get_no_reply_and_a_jailed_player_is_refused()
    {
        // The list has positions 0 and 1, so 2 is the first past its end. An amount of 0 gets no
        // reply, and int.MinValue has no positive counterpart in an int.
        Client.Send(NetMessageTypes.BuySmugglingItemsRequest, Trade(2, 1));
        Client.Send(NetMessageTypes.BuySmugglingItemsRequest, Trade(-1, 1));
        Client.Send(NetMessageTypes.BuySmugglingItemsRequest, Trade(0, 0));
        Client.Send(NetMessageTypes.BuySmugglingItemsRequest, Trade(0, int.MinValue));
        Client.Send(NetMessageTypes.SellSmugglingItemsRequest, Trade(int.MaxValue, 1));
        Client.Send(NetMessageTypes.SellSmugglingItemsRequest, "{\"index\":\"zero\"}");
        Client.Send(NetMessageTypes.BuySmugglingItemsRequest, null);
        // The price list is the next frame: nothing answered the requests before it.
        Assert.Equal(2, (await PriceList()).Count);

        await Server.OnPlayer(Name, p => p.jailFinishTime = Server.GameManager.ServerTime.AddMinutes(5));
        Assert.Equal("Jailed", (await Client.RequestAsync(NetMessageTypes.BuySmugglingItemsRequest, Trade(0, 1), NetMessageTypes.TryBuySmugglingItemsFailed)).message);
        // The player holds no cigars, yet the answer is the jail one: jail is checked before the
        // count.
        Assert.Equal("Jailed", (await Client.RequestAsync(NetMessageTypes.SellSmugglingItemsRequest, Trade(0, 1), NetMessageTypes.TrySellSmugglingItemsFailed)).message);
        Assert.Equal((1500, 0), await Server.OnPlayer(Name, p => (p.money, p.InventoryCountItem(TestContent.Cigars))));
    }

    [Fact]
    public async Task A_redraw_reaches_every_logged_in_player_and_trades_use_the_new_prices()
    {
        using var other = await Server.ConnectAsync();
        await other.RegisterWithNameAsync("other@example.com", "Other");

        await Server.OnLoop(s => { s.RefreshSmugglingItemsPricesInvoke(); return 0; });
        var expected = await Server.OnLoop(s => WireJson.Write(s.smugglingItems));

        Assert.Equal(expected, (await Client.ExpectAsync(NetMessageTypes.GetSmugglingItemsSucceed)).message);
        Assert.Equal(expected, (await other.ExpectAsync(NetMessageTypes.GetSmugglingItemsSucceed)).message);
        int watchPrice = WireJson.Read<List<ScriptableItemAndPrice>>(expected)[1].price;
        await Client.RequestAsync(NetMessageTypes.BuySmugglingItemsRequest, Trade(1, 2), NetMessageTypes.BuySmugglingItemsSucceed);
        // The cost depends on the draw: at 150 each, 1500 - 300 = 1200 is left. Two watches cost
        // at most 398, so the money suffices for any draw.
        Assert.Equal(1500 - 2 * watchPrice, StoredMoney());
    }
}
