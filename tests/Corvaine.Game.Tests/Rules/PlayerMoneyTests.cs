/*
 * Pins down how the six setters of a player's money and crime points limit, store and report a
 * change. The tests write starting balances to the fields directly, so the setup records no calls,
 * and then go through the setters. Results are read from the calls recorded by the world's server
 * or client and from the player's fields. The first theory reaches the setters by name through
 * Invoke, so a further setter needs a row in ServerCalls and a case in Invoke.
 */
using Corvaine.Game.Rules;

namespace Corvaine.Game.Tests.Rules;

public class PlayerMoneyTests
{
    /// <summary>
    /// Rows assume a start of 100 crime points and 1000 money and a value of 30, so Change setters
    /// give 130 or 1030 and Set setters give 30. Order within a row counts: the save comes before
    /// the guild refresh.
    /// </summary>
    public static TheoryData<string, string[]> ServerCalls => new()
    {
        { nameof(Player.ChangeCrimePoints), ["SaveCrimePointMoney 130 1000", "SetGuildCrimePoint 130"] },
        { nameof(Player.SetCrimePoints), ["SaveCrimePointMoney 30 1000", "SetGuildCrimePoint 30"] },
        { nameof(Player.ChangeMoney), ["SaveCrimePointMoney 100 1030"] },
        { nameof(Player.SetMoney), ["SaveCrimePointMoney 100 30"] },
        { nameof(Player.ChangeCrimePointsMoney), ["SaveCrimePointMoney 130 1030", "SetGuildCrimePoint 130"] },
        { nameof(Player.SetCrimePointsMoney), ["SaveCrimePointMoney 30 30", "SetGuildCrimePoint 30"] },
    };

    [Theory]
    [MemberData(nameof(ServerCalls))]
    public void Setters_save_the_new_values_then_refresh_the_guild_only_for_crime_points(string setter, string[] expected)
    {
        var world = new PlayerWorld();
        world.Player.crimePoints = 100;
        world.Player.money = 1000;

        Invoke(world.Player, setter, 30);

        Assert.Equal(expected, world.Server!.Calls);
    }

    [Fact]
    public void A_change_of_nothing_stores_nothing()
    {
        var world = new PlayerWorld();
        world.Player.crimePoints = 100;
        world.Player.money = 1000;

        // Two calls add zero and the third sets the balance already held, so a setter has to
        // compare old and new values before it saves.
        world.Player.ChangeMoney(0);
        world.Player.ChangeCrimePointsMoney(0, 0);
        world.Player.SetMoney(1000);

        Assert.Empty(world.Server!.Calls);
    }

    /// <summary>
    /// The room left is int.MaxValue minus the money, so at 10 below the limit a wish for 2000
    /// yields 10. A negative wish yields 0, and from -500 the room exceeds 32 bits, so the whole
    /// wish fits.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 50)]
    [InlineData(100, -50, 0)]
    [InlineData(int.MaxValue - 10, 2000, 10)]
    [InlineData(int.MaxValue, 2000, 0)]
    [InlineData(-500, int.MaxValue, int.MaxValue)]
    public void A_player_takes_in_only_what_its_money_can_still_hold(int money, int wanted, int taken)
    {
        var world = new PlayerWorld();
        world.Player.money = money;

        Assert.Equal(taken, world.Player.Takeable(wanted));
    }

    [Fact]
    public void Client_plays_animations_on_rises_only_and_never_touches_a_server()
    {
        var world = new PlayerWorld(withServer: false, withClient: true);
        var player = world.Player;

        player.SetCrimePointsMoney(10, 500);
        Assert.Equal(["MoneyAnimation", "CrimePointAnimation"], world.Client!.Calls);
        world.Client.Calls.Clear();

        // Crime points fall to 5 while money rises to 600, which gives the one animation; the drop
        // to 200 and the change of zero add none.
        player.ChangeCrimePointsMoney(-5, 100);
        player.SetMoney(200);
        player.ChangeCrimePoints(0);
        Assert.Equal(["MoneyAnimation"], world.Client.Calls);
        Assert.Equal((5, 200), (player.crimePoints, player.money));
    }

    [Fact]
    public void Last_earned_money_follows_rises_of_any_setter_and_nothing_else()
    {
        var world = new PlayerWorld();
        var player = world.Player;

        player.ChangeMoney(500);
        Assert.Equal(500, player.lastEarnedMoney);

        player.ChangeMoney(-100);
        player.SetMoney(0);
        player.ChangeCrimePoints(50);
        player.ChangeCrimePointsMoney(10, 0);
        Assert.Equal(500, player.lastEarnedMoney);

        // Money is back at 0 here, so setting 250 is a rise of 250. The field holds the size of
        // the last rise, not the balance.
        player.SetCrimePointsMoney(70, 250);
        Assert.Equal(250, player.lastEarnedMoney);

        player.ChangeCrimePointsMoney(-70, 75);
        Assert.Equal((0, 325, 75), (player.crimePoints, player.money, player.lastEarnedMoney));
    }

    [Fact]
    public void Gains_and_losses_saturate_instead_of_wrapping()
    {
        var world = new PlayerWorld();
        var player = world.Player;
        player.money = int.MaxValue - 10;
        player.crimePoints = int.MaxValue - 1;

        player.ChangeCrimePointsMoney(int.MaxValue, 100);
        Assert.Equal((int.MaxValue, int.MaxValue, 10), (player.crimePoints, player.money, player.lastEarnedMoney));
        Assert.Equal("SaveCrimePointMoney 2147483647 2147483647", world.Server!.Calls[0]);

        // At the limit nothing is gained, so the last income stays 10 instead of becoming 0.
        player.ChangeMoney(int.MaxValue);
        Assert.Equal((int.MaxValue, 10), (player.money, player.lastEarnedMoney));

        player.SetMoney(int.MinValue + 5);
        player.ChangeMoney(-100);
        // The first call takes crime points from int.MaxValue to -1, and only the second passes
        // the lower limit and saturates.
        player.ChangeCrimePoints(int.MinValue);
        player.ChangeCrimePoints(int.MinValue);
        Assert.Equal((int.MinValue, int.MinValue), (player.crimePoints, player.money));

        // A rise wider than 32 bits is recorded as the largest income there is.
        player.SetMoney(int.MaxValue);
        Assert.Equal(int.MaxValue, player.lastEarnedMoney);
    }

    private static void Invoke(Player player, string setter, int value)
    {
        switch (setter)
        {
            case nameof(Player.ChangeCrimePoints): player.ChangeCrimePoints(value); break;
            case nameof(Player.SetCrimePoints): player.SetCrimePoints(value); break;
            case nameof(Player.ChangeMoney): player.ChangeMoney(value); break;
            case nameof(Player.SetMoney): player.SetMoney(value); break;
            case nameof(Player.ChangeCrimePointsMoney): player.ChangeCrimePointsMoney(value, value); break;
            case nameof(Player.SetCrimePointsMoney): player.SetCrimePointsMoney(value, value); break;
            default: throw new ArgumentOutOfRangeException(nameof(setter), setter, null);
        }
    }
}
