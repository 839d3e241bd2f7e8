/*
 * Tests the smuggling market panel: its rows, the typed trade count and the held amount. Market
 * logs in with money, feeds in a price list of two goods and updates the panel. The buttons of a
 * row read its count text and send the row's index in that list together with the amount. Later
 * replies change the mirrored player or the list, and the panel shows this after the next Update.
 */
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;

namespace Corvaine.Client.Tests.Ui.Lists;

public class SmugglingPanelTests
{
    private static (ListPanelHarness h, UISmuggling market) Market()
    {
        var h = new ListPanelHarness();
        h.Client.Login(p => p.money = 5000);
        // No item is found for hash 424242, so row 0 is hidden but keeps its place. Cigars
        // therefore stay at index 1, the number that the trade requests send.
        h.Client.Receive(NetMessageTypes.GetSmugglingItemsSucceed, WireJson.Write(new List<ScriptableItemAndPrice>
        {
            new() { hash = 424242, price = 5 },
            new() { hash = ClientHarness.Cigars.hash, price = 12 },
        }));
        var market = new UISmuggling(h.Context);
        market.Update();
        h.TakeSent();
        return (h, market);
    }

    /// <summary>
    /// Whole numbers below 1 are raised to 1, so "-3" trades one piece; a leading plus sign is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("0", 1)]
    [InlineData("-3", 1)]
    [InlineData("1", 1)]
    [InlineData("7", 7)]
    [InlineData("+4", 4)]
    public void A_count_of_zero_or_less_trades_one_piece(string count, int amount)
    {
        var (h, market) = Market();
        using var _ = h;
        var row = market.rows[1];
        row.count = count;

        row.ClickBuy();
        row.ClickSell();

        var sent = h.TakeSent();
        Assert.Equal([NetMessageTypes.BuySmugglingItemsRequest, NetMessageTypes.SellSmugglingItemsRequest], sent.Select(m => m.netMessageType));
        Assert.All(sent, m => Assert.Equal(WireJson.Write(new ShopItemDatas { eqType = 0, index = 1, amount = amount }), m.message));
    }

    /// <summary>
    /// None of these parse as an int: 99999999999 is a whole number but exceeds the largest one,
    /// 2147483647. No popup opens either, and the typed text stays in the row.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("two")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    public void A_count_that_is_no_whole_number_sends_nothing(string count)
    {
        var (h, market) = Market();
        using var _ = h;
        var row = market.rows[1];
        row.count = count;

        row.ClickBuy();
        row.ClickSell();

        Assert.Empty(h.TakeSent());
        Assert.False(h.Client.Popup.panelVisible);
        Assert.Equal(count, row.count);
    }

    [Fact]
    public void Rows_follow_the_price_list_and_show_what_the_player_holds()
    {
        var (h, market) = Market();
        using var _ = h;

        Assert.Equal(2, market.rows.Count);
        Assert.False(market.empty);
        Assert.False(market.rows[0].visible);
        var cigars = market.rows[1];
        Assert.True(cigars.visible);
        Assert.Equal(("Cigars", "12"), (cigars.nameText, cigars.priceText));
        Assert.Equal("1", cigars.count);

        // An empty list is a valid reply and clears the rows drawn before.
        h.Client.Receive(NetMessageTypes.GetSmugglingItemsSucceed, WireJson.Write(new List<ScriptableItemAndPrice>()));
        market.Update();
        Assert.Empty(market.rows);
        Assert.True(market.empty);
    }

    [Fact]
    public void The_held_count_is_the_inventory_count_of_the_good()
    {
        // The held number replaces {count} in this term, so the test can read it from the row's
        // text.
        using var h = new ListPanelHarness(new Dictionary<string, string> { ["smugglingHeld"] = "You hold {count}" });
        var mirror = h.Client.Login(p => p.money = 5000);
        mirror.InventoryAddItem(ClientHarness.Cigars, 3);
        h.Client.Receive(NetMessageTypes.GetSmugglingItemsSucceed, WireJson.Write(new List<ScriptableItemAndPrice> { new() { hash = ClientHarness.Cigars.hash, price = 12 } }));
        var market = new UISmuggling(h.Context);

        market.Update();
        Assert.Equal("You hold 3", market.rows[0].heldText);

        // Index 0 is the Cigars row, and the reply takes the 2 sold pieces out of the inventory: 3
        // - 2 = 1. No button was clicked first, so the reply alone changes the count.
        h.Client.Receive(NetMessageTypes.SellSmugglingItemsSucceed, WireJson.Write(new ShopItemDatas { index = 0, amount = 2 }));
        market.Update();
        Assert.Equal("You hold 1", market.rows[0].heldText);
    }
}
