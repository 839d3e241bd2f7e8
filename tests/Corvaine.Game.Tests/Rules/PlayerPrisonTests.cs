/*
 * Checks the two ways out of jail, a paid bribe and a free escape attempt. The tests jail the
 * player for a set time and, where chance decides, script the integer that the rule will draw, so
 * the outcome is fixed. Requests turned down before chance is consulted are answered with replies
 * that begin with Try, and they leave money and draws untouched.
 */
namespace Corvaine.Game.Tests.Rules;

public class PlayerPrisonTests
{
    [Fact]
    public void The_bribe_price_grows_with_intelligence_strength_and_the_jail_time_left()
    {
        var world = new ActivityWorld();
        world.GameManager.baseMoneyJailSeconds = 3;
        world.Player._intelligence = 99; // derived 100
        world.Player._strength = 49;     // derived 50
        world.Jail(TimeSpan.FromSeconds(60));

        // 60 seconds at a base of 3 make 180; derived values of 100 and 50 leave that product as
        // it is. With half a second left it is 1.5.
        Assert.Equal(180, world.Player.GetBribeMoney());

        world.Clock.Advance(TimeSpan.FromSeconds(59.5));
        Assert.Equal(1, world.Player.GetBribeMoney()); // 1.5 rounds down
        world.Clock.Advance(TimeSpan.FromSeconds(1));
        // Half a second past the end the time left is negative and so is the price, since
        // GetBribeMoney does not stop at zero.
        Assert.True(world.Player.GetBribeMoney() < 0);
    }

    /// <summary>
    /// Success needs a draw above 29, so 29 itself fails. The price of 180 is gone in both
    /// outcomes.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    [InlineData(0, false)]
    [InlineData(98, true)]
    public void A_paid_bribe_frees_the_player_on_a_draw_above_the_success_rate(int draw, bool freed)
    {
        var world = new ActivityWorld();
        world.Player.money = 500;
        world.Jail(TimeSpan.FromSeconds(60)); // a price of 180
        world.Player._intelligence = 99;
        world.Player._strength = 49;
        world.Script.Ints(draw);

        world.Player.GiveABribe();

        Assert.Equal(["int 0 99"], world.Script.Draws);
        Assert.Equal(500 - 180, world.Player.money);
        Assert.Equal(freed ? world.Now : world.Now.AddSeconds(60), world.Player.jailFinishTime);
        Assert.Equal(!freed, world.Player.bJailed);
        Assert.Equal([freed ? "GiveABribeSucceed" : "GiveABribeFailed "], world.Replies);
    }

    /// <summary>
    /// 179 is one short of the price of 180. The empty draw list shows that both checks come before
    /// chance is consulted.
    /// </summary>
    [Theory]
    [InlineData(false, 1000, "notJailed")]
    [InlineData(true, 179, "Notenoughtmoney")]
    public void A_bribe_is_refused_before_paying_when_not_jailed_or_short_of_money(bool jailed, int money, string reason)
    {
        var world = new ActivityWorld();
        world.Player.money = money;
        world.Player._intelligence = 99;
        world.Player._strength = 49;
        if (jailed)
        {
            world.Jail(TimeSpan.FromSeconds(60));
        }

        world.Player.GiveABribe();

        Assert.Equal(["TryGiveABribeFailed " + reason], world.Server!.Calls);
        Assert.Equal(money, world.Player.money);
        Assert.Empty(world.Script.Draws);
    }

    [Fact]
    public void A_jail_term_ending_now_is_over()
    {
        var world = new ActivityWorld();
        // A zero term makes the finish time equal to the current time, which already counts as
        // free.
        world.Jail(TimeSpan.Zero);

        world.Player.GiveABribe();
        world.Player.EscapeFromPrison();

        Assert.Equal(["TryGiveABribeFailed notJailed", "TryEscapeFromPrisonFailed notJailed"], world.Server!.Calls);
    }

    /// <summary>
    /// The draw must exceed the rate: 0 beats -1, but 10 does not beat 10.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)] // the default rate never fails
    [InlineData(10, 10, false)]
    [InlineData(10, 11, true)]
    public void An_escape_costs_nothing_and_frees_the_player_on_a_draw_above_the_rate(int rate, int draw, bool freed)
    {
        var world = new ActivityWorld();
        world.GameManager.escapeFromPrisonRate = rate;
        world.Player.money = 70;
        world.Jail(TimeSpan.FromMinutes(2));
        world.Script.Ints(draw);

        world.Player.EscapeFromPrison();

        Assert.Equal([freed ? "EscapeFromPrisonSucceed" : "EscapeFromPrisonFailed "], world.Server!.Calls);
        Assert.Equal(!freed, world.Player.bJailed);
        Assert.Equal(70, world.Player.money);
    }
}
