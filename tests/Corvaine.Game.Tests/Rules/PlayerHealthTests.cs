/*
 * Checks the parts of Player that depend on health and time: regeneration, the two setters that
 * notify the client, the energy wait and the update run for each frame. Server and client record
 * their calls, so a test can show that a message was sent or held back. Time enters in two ways:
 * end times are compared with the world's clock, which tests advance by hand, while Update counts
 * down by the span passed to it.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Records;

namespace Corvaine.Game.Tests.Rules;

public class PlayerHealthTests
{
    /// <summary>
    /// One step adds 5, so 98 would become 103 and is held at 100. The second call finds nothing to
    /// add and must not send another sync.
    /// </summary>
    [Fact]
    public void Regeneration_caps_at_the_maximum_and_syncs_only_a_change()
    {
        var world = new PlayerWorld();
        world.Player.charName = "Vito";
        world.Player.curHealth = 98;

        world.Player.IncreaseHealth();
        Assert.Equal(100, world.Player.curHealth);
        Assert.Equal(["SyncHealth 100"], world.Server!.Calls);

        world.Player.IncreaseHealth();
        Assert.Equal(100, world.Player.curHealth);
        Assert.Single(world.Server.Calls);
    }

    /// <summary>
    /// The name is left unset here, and that alone stops the step: health stays at 40 and nothing
    /// is sent.
    /// </summary>
    [Fact]
    public void A_player_without_a_character_name_never_regenerates()
    {
        var world = new PlayerWorld();
        world.Player.curHealth = 40;

        world.Player.IncreaseHealth();

        Assert.Equal(40, world.Player.curHealth);
        Assert.Empty(world.Server!.Calls);
    }

    /// <summary>
    /// The rise from 50 to 55 happens without a server too; only the sync depends on one, and the
    /// client gets no message in its place.
    /// </summary>
    [Fact]
    public void Regeneration_without_a_server_changes_health_and_sends_nothing()
    {
        var world = new PlayerWorld(withServer: false, withClient: true);
        world.Player.charName = "Vito";
        world.Player.curHealth = 50;

        world.Player.IncreaseHealth();

        Assert.Equal(55, world.Player.curHealth);
        Assert.Empty(world.Client!.Calls);
    }

    /// <summary>
    /// The client is told only when health crosses the line, from 20 or more to less than 20. A
    /// fall from 19 to 5 starts below it and stays silent, and 20 itself does not count as below.
    /// </summary>
    [Theory]
    [InlineData(25, 15, true)]
    [InlineData(20, 19, true)]
    [InlineData(19, 5, false)]
    [InlineData(30, 20, false)]
    public void Health_setter_reports_only_the_drop_below_20(int before, int after, bool reported)
    {
        var world = new PlayerWorld(withServer: false, withClient: true);
        world.Player.curHealth = before;

        world.Player.SetCurHealth(after);

        Assert.Equal(after, world.Player.curHealth);
        Assert.Equal(reported ? ["Minus20Health " + after] : [], world.Client!.Calls);
    }

    [Fact]
    public void Jail_setter_reports_a_running_term_and_jail_ends_with_the_clock()
    {
        var world = new PlayerWorld(withServer: false, withClient: true);
        var now = world.GameManager.ServerTime;

        // A term that already lies in the past neither jails the player nor reaches the client.
        world.Player.SetJailFinishTime(now.AddSeconds(-1));
        Assert.False(world.Player.bJailed);
        Assert.Empty(world.Client!.Calls);

        world.Player.SetJailFinishTime(now.AddSeconds(30));
        Assert.True(world.Player.bJailed);
        Assert.Equal(["jailed 1"], world.Client.Calls);

        // At the exact end the player is free again, without any call that clears the term.
        world.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.False(world.Player.bJailed);
    }

    [Fact]
    public void Energy_opens_again_in_the_next_three_hour_block()
    {
        var world = new PlayerWorld();
        // 12:30 lies in the block 12:00-15:00.
        world.Player.lastEnergyCollected = world.GameManager.ServerTime;

        // From 12:30 to the end of the block at 15:00 is 150 minutes, or 9000 seconds. The wait
        // depends on the block and not on three hours since the last collection.
        Assert.Equal(9000f, world.Player.GetEnergyTimeRemaining());
        world.Clock.Advance(TimeSpan.FromMinutes(150));
        Assert.Equal(0f, world.Player.GetEnergyTimeRemaining());
    }

    [Fact]
    public void Frame_update_ends_vip_and_buffs_on_time_and_counts_regeneration_down_to_zero()
    {
        var level = new ScriptableVIP { name = "Gold", attackBonus = 100 };
        var shortBuff = new ScriptableBuff { name = "Short", buffMinute = 1 };
        var longBuff = new ScriptableBuff { name = "Long", buffHour = 1 };
        var world = new PlayerWorld(buffs: [shortBuff, longBuff], vips: [level]);
        var end = world.GameManager.ServerTime.AddSeconds(10);
        world.Player.vip = new VIP(level, end);
        world.Player.AddOrRefreshBuff(Buff.Start(shortBuff, world.GameManager));
        world.Player.AddOrRefreshBuff(Buff.Start(longBuff, world.GameManager));

        // The clock has not moved, so nothing expires although 100 seconds are passed in; only the
        // countdown falls, from 600 to 500. The bonus of 100 percent doubles the attack from 5 to
        // 10.
        world.Player.Update(TimeSpan.FromSeconds(100));
        Assert.Equal((level.name.GetStableHashCode(), end), (world.Player.vip.hash, world.Player.vip.vipTimeEnd));
        Assert.Equal(10, world.Player.attack);
        Assert.Equal(500f, world.Player.healthRegenerationTime);

        // The clock now stands exactly at the VIP end, which is enough to reset hash and end time
        // and bring the attack back to 5. The 1000 seconds exceed the 500 left, and the countdown
        // stops at 0 instead of going negative.
        world.Clock.Advance(TimeSpan.FromSeconds(10));
        world.Player.Update(TimeSpan.FromSeconds(1000));
        Assert.Equal((0, DateTime.MinValue), (world.Player.vip.hash, world.Player.vip.vipTimeEnd));
        Assert.Equal(5, world.Player.attack);
        Assert.Equal(0f, world.Player.healthRegenerationTime);
        Assert.Equal(2, world.Player.buffs.Count);

        // Together with the 10 seconds before, this makes the full minute of the short buff, which
        // is removed at its exact end while the hour-long one stays.
        world.Clock.Advance(TimeSpan.FromSeconds(50));
        world.Player.Update(TimeSpan.FromSeconds(0.016));
        Assert.Equal(["Long"], world.Player.buffs.Select(buff => buff.Name(world.Content)));
    }
}
