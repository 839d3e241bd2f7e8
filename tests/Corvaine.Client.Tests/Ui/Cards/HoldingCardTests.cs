/*
 * Covers the cards for real estate and managements, which show price, income, the number owned and
 * either a collect button or a countdown. Each test logs in a character with the holdings or VIP
 * it needs, moves the clock if time matters, calls Update and reads the card. The remaining tests
 * press the buttons and compare the requests on the transport with the hash of the definition's
 * name.
 */
using Corvaine.Game.Content;
using System.Globalization;
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;

namespace Corvaine.Client.Tests.Ui.Cards;

public sealed class HoldingCardTests
{
    /// <summary>
    /// Builds the expected message text the same way for each request: the stable hash of the
    /// definition name, written in the invariant culture.
    /// </summary>
    private static string Hash(string name) => name.GetStableHashCode().ToString(CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(false, "1000/100")]
    [InlineData(true, "1000/125")]
    public void Price_and_income_of_one_unit_include_the_VIP_increase(bool vip, string shown)
    {
        using var world = new CardsWorld();
        world.Login(p =>
        {
            if (vip)
            {
                // Any end after the current time will do here. The bonus of 25 percent raises only
                // the income, 100 × 1.25 = 125, and leaves the price at 1000.
                p.vip = new VIP(CardsWorld.CapoVip, CardsWorld.Start.AddDays(3));
            }
        });
        var card = new UIBuyRealEstate(world.Context, CardsWorld.Flat);

        card.Update();

        Assert.Equal(shown, card.moneyText);
    }

    [Fact]
    public void A_VIP_level_that_ran_out_no_longer_raises_the_income_shown()
    {
        using var world = new CardsWorld();
        world.Login(p => p.vip = new VIP(CardsWorld.CapoVip, CardsWorld.Start.AddSeconds(10)));
        var card = new UIBuyRealEstate(world.Context, CardsWorld.Flat);

        // Lands exactly on the end of the VIP, so the level must already count as over when no
        // time is left. The player's vip is still set, which means the card has to compare the
        // time itself.
        world.Time.Advance(TimeSpan.FromSeconds(10));
        card.Update();

        Assert.Equal("1000/100", card.moneyText);
    }

    [Fact]
    public void A_property_not_held_shows_not_owned_and_neither_button_nor_timer()
    {
        using var world = new CardsWorld();
        world.Login();
        var card = new UIBuyRealEstate(world.Context, CardsWorld.Flat);

        card.Update();

        Assert.Equal(("notOwned", false, false), (card.ownedText, card.getIncomeButtonVisible, card.incomeTimeVisible));
    }

    [Fact]
    public void A_holding_collected_in_this_block_shows_the_time_to_the_next_block_instead_of_the_button()
    {
        using var world = new CardsWorld();
        // Collected at 12:00 today: the next block starts at 18:00.
        world.Login(p => p.realEstates.Add(new RealEstate(CardsWorld.Flat, CardsWorld.Start, 3)));
        var card = new UIBuyRealEstate(world.Context, CardsWorld.Flat);
        // The clock now reads 13:30, which leaves 4:30:0 until 18:00. The count of 3 held units
        // affects only the owned text.
        world.Time.Advance(TimeSpan.FromMinutes(90));

        card.Update();

        Assert.Equal(("Owned: 3", true, "4:30:0", false), (card.ownedText, card.incomeTimeVisible, card.incomeTimeText, card.getIncomeButtonVisible));
    }

    [Fact]
    public void A_holding_due_shows_the_collect_button()
    {
        using var world = new CardsWorld();
        // Collected at 05:00, in an earlier block than the current time of 12:00, so the income is
        // due and the timer gives way to the button.
        world.Login(p => p.managements.Add(new Management(CardsWorld.Kiosk, CardsWorld.Start.AddHours(-7), 1)));
        var card = new UIManagement(world.Context, CardsWorld.Kiosk);

        card.Update();

        Assert.Equal(("Owned: 1", true, false), (card.ownedText, card.getIncomeButtonVisible, card.incomeTimeVisible));
        Assert.Equal("2000/150", card.moneyText);
    }

    [Fact]
    public void The_buttons_send_the_requests_of_their_definition()
    {
        using var world = new CardsWorld();
        world.Login();

        // The character holds neither property, and the Kiosk's price of 2000 is above the 1500 in
        // hand, yet all four requests go out: the cards check neither ownership nor money before
        // sending.
        new UIBuyRealEstate(world.Context, CardsWorld.Flat).BuyRealEstate();
        new UIBuyRealEstate(world.Context, CardsWorld.Flat).GetRealEstateIncome();
        new UIManagement(world.Context, CardsWorld.Kiosk).BuyManagement();
        new UIManagement(world.Context, CardsWorld.Kiosk).GetManagementIncome();

        // Compares the whole sequence, so a missing, extra or reordered request fails the test as
        // well.
        Assert.Equal(
            [
                (NetMessageTypes.BuyRealEstateRequest, Hash("Flat")),
                (NetMessageTypes.GetIncomeRealEstateRequest, Hash("Flat")),
                (NetMessageTypes.BuyManagementRequest, Hash("Kiosk")),
                (NetMessageTypes.GetIncomeManagementRequest, Hash("Kiosk")),
            ],
            world.Transport.Sent.Select(m => (m.netMessageType, m.message)));
    }

    [Fact]
    public void Without_a_mirror_the_buttons_send_nothing()
    {
        using var world = new CardsWorld();

        // One button of each card is pressed without a login; a card must find no player and
        // return before it sends.
        new UIBuyRealEstate(world.Context, CardsWorld.Flat).BuyRealEstate();
        new UIManagement(world.Context, CardsWorld.Kiosk).GetManagementIncome();

        Assert.Empty(world.Transport.Frames);
    }
}
