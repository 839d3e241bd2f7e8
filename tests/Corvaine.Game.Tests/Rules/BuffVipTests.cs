/*
 * Checks how VIP levels and buffs are granted, read and ended on a player. Apply writes a record
 * whose end comes from the clock, and Player.Update removes it once that end is reached, so the
 * tests advance the clock first and then call Update. VipEffects reads the bonuses of the held
 * level. The VIP tests pass their levels to ItemWorld so that its content set holds them.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using static Corvaine.Game.Tests.Rules.ItemWorld;

namespace Corvaine.Game.Tests.Rules;

public class BuffVipTests
{
    /// <summary>
    /// Each effect has a value other than zero, so its drop to zero after the level ends is
    /// visible.
    /// </summary>
    private static readonly ScriptableVIP Gold = new()
    {
        name = "Gold",
        vipLvl = 2,
        vipDay = 30,
        attackTimeDecreaser = 25,
        jailTimeDecreaser = 10,
        incomeIncreaser = 10,
        maxMoneyBankIncreaser = 25,
        arenaAttackTimeDecreaser = 20,
        stealMoneyAttackTimeDecreaser = 15,
        inventorySizeBonus = 2,
        chatMessageColor = new ColorRgba(1, 0.8f, 0),
    };

    /// <summary>
    /// A lower level than Gold with a duration of 60 + 30 = 90 minutes, the figure the tests below
    /// count with.
    /// </summary>
    private static readonly ScriptableVIP Bronze = new() { name = "Bronze", vipLvl = 1, vipHour = 1, vipMinute = 30 };

    [Fact]
    public void A_level_granted_again_restarts_its_time_and_a_lower_level_replaces_a_higher_one()
    {
        var world = new ItemWorld(vips: [Gold, Bronze]);
        var player = world.Player;
        var now = world.ServerGame.ServerTime;
        // The held level has 10 days left. An end 30 days from now shows that the grant restarts
        // the time; adding it up would give 40.
        player.vip = new VIP(Gold, now.AddDays(10));

        Gold.Apply(player);
        Assert.Equal((Gold.name.GetStableHashCode(), now.AddDays(30)), (player.vip.hash, player.vip.vipTimeEnd));

        // Applying does not compare vipLvl: level 1 replaces level 2, and the 30 days left on Gold
        // are dropped rather than carried over.
        Bronze.Apply(player);
        Assert.Equal((Bronze.name.GetStableHashCode(), now.AddMinutes(90)), (player.vip.hash, player.vip.vipTimeEnd));
        Assert.Empty(world.Server.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_ends_at_its_end_time_in_the_frame_update_on_either_side(bool onServer)
    {
        var world = new ItemWorld(vips: [Gold, Bronze]);
        // The mirror has no server and still has to end the level itself. Both game managers share
        // one clock, so a single Advance moves either side.
        var player = onServer ? world.Player : world.Mirror;
        Bronze.Apply(player);

        // The end itself no longer counts as held: one millisecond before it the level stays,
        // exactly on it the level goes. The 16 ms given to Update must not be added to the clock,
        // or the first check would already find the level ended.
        world.Clock.Advance(TimeSpan.FromMinutes(90) - TimeSpan.FromMilliseconds(1));
        player.Update(TimeSpan.FromMilliseconds(16));
        Assert.Equal(Bronze.name.GetStableHashCode(), player.vip.hash);

        world.Clock.Advance(TimeSpan.FromMilliseconds(1));
        player.Update(TimeSpan.FromMilliseconds(16));
        Assert.Equal(0, player.vip.hash);
    }

    [Fact]
    public void Every_effect_reads_the_held_level_and_zero_once_it_has_ended()
    {
        var world = new ItemWorld(vips: [Gold]);
        var player = world.Player;
        Gold.Apply(player);

        Assert.Equal(
            (25f, 10f, 10f, 25f, 20f, 15f, 2, new ColorRgba(1, 0.8f, 0)),
            (VipEffects.AttackTimeDecreaser(player), VipEffects.JailTimeDecreaser(player), VipEffects.IncomeIncreaser(player),
             VipEffects.MaxMoneyBankIncreaser(player), VipEffects.ArenaAttackTimeDecreaser(player),
             VipEffects.StealMoneyAttackTimeDecreaser(player), VipEffects.VipLvl(player), VipEffects.ChatMessageColor(player)));
        // The size already counts 4 + 2 = 6 while the list has 4 entries, so code that indexes the
        // list up to inventorySize would run past its end here.
        Assert.Equal((6, 4), (player.inventorySize, player.inventory.Count));
        // The grant alone adds no slots; the list grows when it is next refreshed, as at login.
        player.RefreshInventorySize();

        world.Clock.Advance(TimeSpan.FromDays(30) + TimeSpan.FromSeconds(1));
        player.Update(TimeSpan.Zero);

        Assert.Null(VipEffects.Held(player));
        Assert.Equal(
            (0f, 0f, 0f, 0f, 0f, 0f, 0, ColorRgba.Black),
            (VipEffects.AttackTimeDecreaser(player), VipEffects.JailTimeDecreaser(player), VipEffects.IncomeIncreaser(player),
             VipEffects.MaxMoneyBankIncreaser(player), VipEffects.ArenaAttackTimeDecreaser(player),
             VipEffects.StealMoneyAttackTimeDecreaser(player), VipEffects.VipLvl(player), VipEffects.ChatMessageColor(player)));
        // The slots the level gave stay until the next login rebuilds the list.
        Assert.Equal((4, 6), (player.inventorySize, player.inventory.Count));
    }

    [Fact]
    public void A_buff_granted_twice_keeps_one_entry_counted_from_the_second_grant_and_leaves_when_it_ends()
    {
        var world = new ItemWorld();
        var player = world.Player;

        Calm.Apply(player);
        world.Clock.Advance(TimeSpan.FromMinutes(40));
        Calm.Apply(player);

        // The second grant comes at minute 40 and ends at minute 100. The check at minute 99 lies
        // past the first grant's end at minute 60, so a buff that kept its old end would be gone
        // by then.
        var buff = Assert.Single(player.buffs);
        Assert.Equal(world.ServerGame.ServerTime.AddHours(1), buff.buffTimeEnd);

        world.Clock.Advance(TimeSpan.FromMinutes(59));
        player.Update(TimeSpan.Zero);
        Assert.Single(player.buffs);
        world.Clock.Advance(TimeSpan.FromMinutes(1));
        player.Update(TimeSpan.Zero);
        Assert.Empty(player.buffs);
    }

    [Theory]
    [InlineData(1.9f, false)]
    [InlineData(2f, true)]
    public void Using_an_item_applies_its_buff_only_when_the_requirements_are_met_and_keeps_the_item(float trained, bool buffed)
    {
        // Pill needs strength 3; strength is trained + 1.
        var world = new ItemWorld();
        var player = world.Player;
        world.Set("Pill:2 _ _ _", strength: trained);

        // 1.9 + 1 = 2.9 falls short of 3 and 2 + 1 = 3 meets it, so the bound is inclusive and
        // fractions are not rounded up.
        Assert.Equal(buffed, Pill.CanUse(player, 0));
        // Called whatever CanUse answered: using the item has to enforce the requirements itself
        // and not rely on the caller having asked.
        Pill.Use(player, 0);
        Pill.OnUsed(player);

        // A buff the player does not have gives index -1; the first entry has index 0.
        Assert.Equal(buffed ? 0 : -1, player.GetBuffIndexByName("Calm"));
        Assert.Equal("Pill:2 _ _ _", Describe(player));
        Assert.Empty(world.Server.Calls);
    }
}
