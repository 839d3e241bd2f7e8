/*
 * Tests UIStealMoney by setting the cooldown time and the player list on the mirror, calling
 * Update, and reading the timer, rows and button states it computed. Requests start from a row's
 * Click or from the typed name and are checked in the order they were sent.
 */
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Protocol;

namespace Corvaine.Client.Tests.Ui.Social;

/// <summary>The steal-money panel: the cooldown timer, the listed players and the two ways to name a victim.</summary>
public sealed class StealMoneyPanelTests
{
    /// <summary>
    /// The parts are whole numbers without leading zeros: 905 s is 15 min 5 s, so "0:15:5". 25 h
    /// and 61 s is one day, one hour, one minute and one second, and the day is dropped. 0.4 s is
    /// cut to zero seconds, yet the timer still shows because time is left.
    /// </summary>
    public static TheoryData<double, bool, string> Timers => new()
    {
        { 905, true, "0:15:5" },
        { 1, true, "0:0:1" },
        { 0.4, true, "0:0:0" },
        // Whole days are not shown.
        { 25 * 3600 + 61, true, "1:1:1" },
        { 0, false, "" },
        { -30, false, "" },
    };

    [Theory]
    [MemberData(nameof(Timers))]
    public void The_timer_shows_the_cooldown_left_as_hours_minutes_seconds_and_hides_at_zero(double seconds, bool visible, string text)
    {
        using var ui = new SocialUi();
        var mirror = ui.Login();
        // lastStealMoneyTime is the moment the cooldown ends, so a positive offset leaves time to
        // wait and a negative one is already over.
        mirror.lastStealMoneyTime = ui.Harness.Game.ServerTime.AddSeconds(seconds);
        var panel = new UIStealMoney(ui.Context);

        panel.Update();

        Assert.Equal(visible, panel.timerVisible);
        if (visible)
        {
            Assert.Equal(text, panel.stealMoneyTimer);
        }
    }

    [Fact]
    public void The_players_own_name_has_no_attack_button_and_the_buttons_wait_for_the_cooldown()
    {
        using var ui = new SocialUi();
        var mirror = ui.Login(charName: "Vito");
        // "vito" differs from the player's own name in case alone and keeps its attack button, so
        // the comparison is case-sensitive.
        mirror.stealMoneyPlayerList = ["Ann", "Vito", "vito", "Bob"];
        var panel = new UIStealMoney(ui.Context);

        panel.Update();
        Assert.Equal(["Ann", "Vito", "vito", "Bob"], panel.rows.Select(r => r.nameText));
        Assert.Equal([true, false, true, true], panel.rows.Select(r => r.attackButton));
        Assert.All(panel.rows, r => Assert.True(r.attackInteractable));
        Assert.False(panel.emptyVisible);

        mirror.lastStealMoneyTime = ui.Harness.Game.ServerTime.AddSeconds(60);
        panel.Update();
        Assert.All(panel.rows, r => Assert.False(r.attackInteractable));

        mirror.stealMoneyPlayerList = [];
        panel.Update();
        Assert.Empty(panel.rows);
        Assert.True(panel.emptyVisible);
    }

    [Fact]
    public void A_row_steals_from_its_name_the_input_from_the_typed_name_and_an_empty_input_sends_nothing()
    {
        using var ui = new SocialUi();
        var mirror = ui.Login();
        // Without the gear the client's readiness check would hold back the thefts expected below.
        SocialUi.ReadyToFight(mirror);
        mirror.stealMoneyPlayerList = ["Ann"];
        var panel = new UIStealMoney(ui.Context);
        panel.Update();
        Assert.False(panel.stealInteractable);

        // The input is still empty, so this call must leave no trace: the first request in Sent is
        // the one for "Bob".
        panel.StealMoneyRequest();
        panel.ifPlayerName = "Bob";
        panel.Update();
        Assert.True(panel.stealInteractable);
        panel.StealMoneyRequest();
        panel.rows[0].Click();
        panel.GetStealMoneyPlayersList();

        Assert.Equal(
        [
            (NetMessageTypes.StealMoneyRequest, "Bob"),
            (NetMessageTypes.StealMoneyRequest, "Ann"),
            (NetMessageTypes.GetStealMoneyPlayersList, ""),
        ], ui.Sent);
    }
}
