/*
 * Covers the training card, the prison panel and the bank panel, which all read the player's
 * mirror and send requests through the attached client. Drawing tests set fields of the player at
 * login, call Update and compare the texts with figures worked out from CardsWorld's tables.
 * Sending tests press a button and check the one message on the transport. Time-based cases move
 * the harness clock and call Update again, because the panels change only when updated. The bank
 * keeps typed amounts in its own input fields, and a field is emptied only after a transfer was
 * sent.
 */
using Corvaine.Client.Services;
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;

namespace Corvaine.Client.Tests.Ui.Cards;

public sealed class TrainingPrisonBankTests
{
    /// <summary>
    /// The tier is the row index in the three tables: strength 250 is tier 2, which reads 13, 30
    /// and 3. An intelligence of 99.9 is still tier 0 and 100 is tier 1, so the bound belongs to
    /// the higher tier. 1200 reaches the last row, 5.
    /// </summary>
    [Theory]
    [InlineData("STR", 250f, 2, "13", "30", "3")]
    [InlineData("STR", 1200f, 5, "16", "60", "6")]
    [InlineData("INT", 99.9f, 0, "11", "10", "1")]
    [InlineData("INT", 100f, 1, "12", "20", "2")]
    public void The_training_level_comes_from_the_derived_stat_and_picks_the_row_of_each_table(string type, float stat, int tier, string health, string money, string gain)
    {
        using var world = new CardsWorld();
        // Derived stats add 1 to the trained value.
        world.Login(p =>
        {
            // Subtracts the 1 that the derived stat adds back. The stat not under test stays low,
            // so a card reading the wrong one would fall into tier 0.
            p._strength = type == "STR" ? stat - 1 : 0.5f;
            p._intelligence = type == "INT" ? stat - 1 : 0;
        });
        var card = new UITrainShootingRange(world.Context, type);

        card.Update();

        Assert.Equal((tier, health, money, gain), (card.tier, card.healthText, card.moneyText, card.gainText));
    }

    [Fact]
    public void Another_training_type_draws_nothing()
    {
        using var world = new CardsWorld();
        world.Login();
        // A type other than STR and INT has no stat to read, so the texts stay empty instead of
        // showing row 0.
        var card = new UITrainShootingRange(world.Context, "DEX");

        card.Update();

        Assert.Equal(("", "", ""), (card.healthText, card.moneyText, card.gainText));
    }

    [Fact]
    public void Train_sends_the_training_type()
    {
        using var world = new CardsWorld();
        world.Login();

        new UITrainShootingRange(world.Context, "INT").Train();

        var sent = world.SentOnce();
        // Training is named by its plain type text, not by a hash as crimes, stories and holdings
        // are.
        Assert.Equal((NetMessageTypes.TrainRequest, "INT"), (sent.netMessageType, sent.message));
    }

    [Fact]
    public void While_jailed_the_prison_shows_the_time_left_and_the_bribe_price()
    {
        using var world = new CardsWorld();
        // 3 × (100 ÷ 100) × (50 ÷ 50) × 60 seconds = 180.
        world.Login(p =>
        {
            // The derived stats add 1, giving intelligence 100 and strength 50, so both quotients
            // in the price are exactly 1 and only the base of 3 and the 60 seconds remain.
            p._intelligence = 99;
            p._strength = 49;
            p.jailFinishTime = CardsWorld.Start.AddSeconds(60);
        });
        var prison = new UIPrison(world.Context);

        prison.Update();

        Assert.Equal((true, "0:1:0", "180", "Jailed"), (prison.jailedVisible, prison.jailFinishTime, prison.moneyText, prison.statusText));
    }

    [Fact]
    public void When_the_term_ends_the_jail_figures_and_buttons_hide()
    {
        using var world = new CardsWorld();
        world.Login(p => p.jailFinishTime = CardsWorld.Start.AddSeconds(5));
        var prison = new UIPrison(world.Context);
        prison.Update();

        // Reaches the finish time exactly; a term with no time left is already over.
        world.Time.Advance(TimeSpan.FromSeconds(5));
        prison.Update();

        Assert.Equal((false, "notJailed"), (prison.jailedVisible, prison.statusText));
    }

    [Fact]
    public void Bribe_sends_the_bribe_request()
    {
        using var world = new CardsWorld();
        world.Login(p => p.jailFinishTime = CardsWorld.Start.AddSeconds(60));

        // Unlike the escape, the bribe sends its request at once, without a popup to confirm.
        new UIPrison(world.Context).GiveABribe();

        Assert.Equal(NetMessageTypes.GiveABribeRequest, world.SentOnce().netMessageType);
    }

    [Fact]
    public void Escape_asks_first_and_yes_asks_for_the_prison_video_without_sending_anything_itself()
    {
        using var world = new CardsWorld();
        world.Login(p => p.jailFinishTime = CardsWorld.Start.AddSeconds(60));
        var prison = new UIPrison(world.Context);

        prison.TryEscape();
        Assert.Equal(("Info", "showRewardedAdPrison", "YES", "NO"), (world.Popup.Header, world.Popup.Description, world.Popup.YesButtonText, world.Popup.NoButtonText));
        world.Popup.YesButton.Click();

        Assert.False(world.Popup.panelVisible);
        // The panel only asks the advertising service for a video of the prison type. Ads is not
        // null here because the world is built with advertising by default.
        Assert.Equal([rewardedAdsTypes.prison], world.Ads!.RewardedRequests);
        Assert.Empty(world.Transport.Frames);
    }

    [Fact]
    public void Without_an_advertising_service_escape_is_not_offered()
    {
        // Leaves ads null in the context, which is how the panel knows that no video can be
        // offered.
        using var world = new CardsWorld(withAds: false);
        world.Login(p => p.jailFinishTime = CardsWorld.Start.AddSeconds(60));
        var prison = new UIPrison(world.Context);

        prison.Update();
        // Called although the button is not interactable, so TryEscape has to make the check
        // itself and must not open the popup.
        prison.TryEscape();

        Assert.Equal((false, "cardNoVideo"), (prison.escapeInteractable, prison.escapeNote));
        Assert.False(world.Popup.panelVisible);
    }

    /// <summary>
    /// The empty text, a stray letter and a fraction fail to parse as a whole number; 99999999999
    /// has only digits but exceeds the largest int, 2147483647.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12a")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    public void A_bank_amount_that_is_not_a_whole_number_sends_nothing_and_stays_typed(string typed)
    {
        using var world = new CardsWorld();
        world.Login();
        var bank = new UIBank(world.Context) { putMoneyIF = typed, getMoneyIF = typed };

        bank.PutMoney();
        bank.GetMoney();

        Assert.Empty(world.Transport.Frames);
        Assert.Equal((typed, typed), (bank.putMoneyIF, bank.getMoneyIF));
    }

    /// <summary>
    /// A leading minus is part of a whole number, so -7 is accepted and sent as -7.
    /// </summary>
    [Theory]
    [InlineData(false, "250")]
    [InlineData(true, "-7")]
    public void A_bank_transfer_sends_the_amount_and_the_direction_and_empties_its_input(bool withdraw, string typed)
    {
        using var world = new CardsWorld();
        world.Login();
        // Both inputs start filled with different values, so the last check can tell that only the
        // field used was emptied.
        var bank = new UIBank(world.Context) { putMoneyIF = "1", getMoneyIF = "2" };

        if (withdraw)
        {
            bank.getMoneyIF = typed;
            bank.GetMoney();
        }
        else
        {
            bank.putMoneyIF = typed;
            bank.PutMoney();
        }

        var sent = world.SentOnce();
        Assert.Equal(NetMessageTypes.MoneyBankTransferRequest, sent.netMessageType);
        // The message is JSON and is read back into the payload type, so the test does not depend
        // on the order or spacing of its fields.
        var transfer = WireJson.Read<PlayerMoneyBankMoney>(sent.message!);
        // One request type serves both directions; the flag is true for GetMoney and false for
        // PutMoney.
        Assert.Equal((int.Parse(typed, System.Globalization.CultureInfo.InvariantCulture), withdraw), (transfer.money, transfer.fromBankToInventory));
        Assert.Equal(withdraw ? ("1", "") : ("", "2"), (bank.putMoneyIF, bank.getMoneyIF));
    }

    [Fact]
    public void Without_a_mirror_a_transfer_sends_nothing_and_keeps_the_input()
    {
        using var world = new CardsWorld();
        var bank = new UIBank(world.Context) { putMoneyIF = "250" };

        bank.PutMoney();

        // The input is emptied only once a transfer goes out, so without a player the typed amount
        // is kept for another try.
        Assert.Equal("250", bank.putMoneyIF);
        Assert.Empty(world.Transport.Frames);
    }

    [Fact]
    public void The_bank_shows_the_balance_and_the_room_under_the_cap()
    {
        using var world = new CardsWorld();
        // The 1500 in hand is the harness character's own money; the cap counts hand and bank
        // together, so changing either one moves the expected room.
        world.Login(p => p.moneyBank = 200);
        var bank = new UIBank(world.Context);

        bank.Update();

        // Cap: half of 1500 + 200 = 850; 650 more fit.
        Assert.Equal(("200", "1500", "650"), (bank.moneyBankText, bank.moneyText, bank.roomText));
    }
}
