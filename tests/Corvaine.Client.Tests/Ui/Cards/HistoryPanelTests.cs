/*
 * Tests the panel models that show data only a server can supply. Each test follows one pattern:
 * an Update sends the request, the model stays without that data, Receive delivers an answer as
 * the server would write it, and the next Update turns it into series, marks or texts. Because the
 * world's Login empties the recorded frames, the lists of sent types hold only what the models
 * asked for.
 */
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;

namespace Corvaine.Client.Tests.Ui.Cards;

/// <summary>The models of the plots and the VIP note: what they ask the server for, and that they stay hidden until a server answers.</summary>
public sealed class HistoryPanelTests
{
    /// <summary>
    /// A base for the times in the answers, two hours before the fake clock's start.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 3, 4, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Reduces the recorded frames to their message types, in sending order, so one comparison
    /// checks both which requests went out and how many.
    /// </summary>
    private static List<NetMessageTypes> Sent(CardsWorld world) => world.Transport.Sent.Select(m => m.netMessageType).ToList();

    [Fact]
    public void The_price_plot_asks_on_opening_on_a_new_price_list_and_after_an_own_trade_and_shows_once_answered()
    {
        using var world = new CardsWorld();
        world.Login(p => p.SetMoney(1000));
        var plot = new UIPriceHistory(world.Context);

        plot.Update();
        plot.Update();
        // An older server never answers: the request went out once and the plot stays hidden.
        Assert.Equal([NetMessageTypes.GetPriceHistoryRequest], Sent(world));
        Assert.False(plot.visible);

        // This hash belongs to an item in the content, so its series gets the item's name; 4242
        // matches nothing there and appears as the bare number. The later pistol price is listed
        // first, so the plot has to sort by time.
        int pistol = CardsWorld.Pistol.name.GetStableHashCode();
        world.Harness.Receive(NetMessageTypes.PriceHistory, WireJson.Write(new PriceHistoryDatas
        {
            prices =
            [
                new PricePoint { hash = pistol, time = T0.AddMinutes(20), price = 12 },
                new PricePoint { hash = pistol, time = T0, price = 10 },
                new PricePoint { hash = 4242, time = T0, price = 7 },
            ],
            trades = [new TradeMark { hash = pistol, time = T0.AddMinutes(5), price = 10, amount = 2, buy = true }, new TradeMark { hash = 99, time = T0, price = 1 }],
        }));
        // Taken after the answer arrived and before the Update, so the rise checked below shows
        // that the plot is rebuilt in Update and not on receipt.
        int before = plot.version;
        plot.Update();

        Assert.True(plot.visible);
        Assert.True(plot.version > before);
        Assert.Equal(["Pistol", "4242"], plot.series.Select(s => s.name));
        Assert.Equal([T0, T0.AddMinutes(20)], plot.series[0].times);
        Assert.Equal([10.0, 12.0], plot.series[0].values);
        // A trade of a good without prices has no line to sit on.
        Assert.Equal([new PlotMark(0, T0.AddMinutes(5), 10, true)], plot.marks);
        // An Update that brings nothing new must leave the version alone, so that a view comparing
        // versions can keep what it has drawn.
        before = plot.version;
        plot.Update();
        Assert.Equal(before, plot.version);

        // Removes the opening request from the count. Each of the next two messages gets its own
        // Update, so the two requests expected are one for the new price list and one for the
        // purchase.
        world.Transport.Frames.Clear();
        world.Harness.Receive(NetMessageTypes.GetSmugglingItemsSucceed, WireJson.Write(new List<ScriptableItemAndPrice> { new(pistol, 11) }));
        plot.Update();
        world.Harness.Receive(NetMessageTypes.BuySmugglingItemsSucceed, WireJson.Write(new ShopItemDatas { index = 0, amount = 1 }));
        plot.Update();
        Assert.Equal([NetMessageTypes.GetPriceHistoryRequest, NetMessageTypes.GetPriceHistoryRequest], Sent(world));
    }

    /// <summary>
    /// The money series is cash plus bank, so the first day gives 100 + 50 = 150. The day called
    /// "yesterday" is no date and drops out of both series, which keeps them at two points each.
    /// </summary>
    [Fact]
    public void The_days_plot_adds_the_bank_to_the_money_and_skips_a_day_it_cannot_read()
    {
        using var world = new CardsWorld();
        world.Login();
        var plot = new UIDailyFigures(world.Context);
        plot.Update();
        Assert.Equal([NetMessageTypes.GetDailyFiguresRequest], Sent(world));
        Assert.False(plot.visible);

        world.Harness.Receive(NetMessageTypes.DailyFigures, WireJson.Write(new DailyFiguresDatas
        {
            days =
            [
                new DayFigures { day = "2026-03-03", money = 100, moneyBank = 50, crimePoints = 4 },
                new DayFigures { day = "yesterday", money = 1 },
                new DayFigures { day = "2026-03-04", money = 300, moneyBank = 0, crimePoints = 9 },
            ],
        }));
        plot.Update();

        Assert.True(plot.visible);
        // A day's text becomes midnight UTC of that day, independent of the local time zone.
        Assert.Equal([new DateTime(2026, 3, 3, 0, 0, 0, DateTimeKind.Utc), new DateTime(2026, 3, 4, 0, 0, 0, DateTimeKind.Utc)], plot.money.times);
        Assert.Equal([150.0, 300.0], plot.money.values);
        Assert.Equal([4.0, 9.0], plot.crimePoints.values);
    }

    /// <summary>
    /// The offer's text shows in each case; only the link depends on the address. A script address
    /// and an empty one are both refused, and the page stays usable without a link.
    /// </summary>
    [Theory]
    [InlineData("https://corvaine.example/vip", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void The_VIP_note_names_the_operator_and_offers_only_a_web_link(string link, bool offered)
    {
        using var world = new CardsWorld();
        world.Login();
        var note = new UIVipOffer(world.Context);
        note.Update();
        Assert.Equal([NetMessageTypes.GetServerInfoRequest], Sent(world));
        // Before the answer the note shows its general text only, with no offer and no link.
        Assert.Equal(("vipHowOperator", "", false), (note.howText, note.offerText, note.linkVisible));

        world.Harness.Receive(NetMessageTypes.ServerInfo, WireJson.Write(new ServerInfoDatas { vipOffer = "Ask Vito.", vipOfferLink = link }));
        note.Update();
        // Called even where no link is offered, so the last check proves that the model itself
        // refuses to open it, and not just that the link is hidden.
        note.OpenOffer();

        Assert.Equal(("Ask Vito.", offered), (note.offerText, note.linkVisible));
        Assert.Equal(offered ? [new Uri(link)] : [], world.Opened);
    }
}
