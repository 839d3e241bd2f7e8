/*
 * Checks how Train picks a level, charges money and health for it and raises a stat. The World
 * helper gives the three rate tables different values per level, so the amounts in a result reveal
 * which entry was used. The level follows from the derived stat, which is the trained value plus 1
 * plus any equipment and VIP bonuses, while the gain goes to the trained value alone. Levels index
 * the tables from 0.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Records;

namespace Corvaine.Game.Tests.Rules;

public class PlayerTrainingTests
{
    // Distinct values per level, so that every result names the level it came from.
    private static ActivityWorld World(IEnumerable<ScriptableVIP>? vips = null, IEnumerable<ScriptableItem>? items = null)
    {
        var world = new ActivityWorld(vips: vips, items: items);
        // The tables are replaced after the player has been built, so these tests rely on Train
        // reading them from the game manager when it is called. Six entries cover levels 0 to 5.
        world.GameManager.trainGainRates = [1, 2, 3, 4, 5, 6];
        world.GameManager.trainMoneyRates = [10, 20, 30, 40, 50, 60];
        world.GameManager.trainHealthRates = [11, 12, 13, 14, 15, 16];
        world.Player.money = 1000;
        world.Player.curHealth = 95;
        return world;
    }

    /// <summary>
    /// The base of 1 shifts the limits: a trained 99 gives a derived 100 and level 1, and 199 gives
    /// 200 and level 2. A derived 750 still uses the last entry.
    /// </summary>
    [Theory]
    [InlineData("STR", 98.9f, 0)] // derived 99.9
    [InlineData("STR", 99f, 1)]   // derived 100
    [InlineData("STR", 749f, 5)]  // derived 750, above the last level
    [InlineData("INT", 199f, 2)]
    [InlineData("INT", 0f, 0)]
    public void The_level_comes_from_the_derived_stat_and_sets_gain_price_and_health(string type, float trained, int level)
    {
        var world = World();
        var player = world.Player;
        if (type == "STR")
        {
            player._strength = trained;
        }
        else
        {
            player._intelligence = trained;
        }

        player.Train(type);

        Assert.Equal(["TrainSucceed " + type], world.Replies);
        // For INT at 199 the level is 2: the stat becomes 199 + 3 = 202, money 1000 - 30 = 970 and
        // health 95 - 13 = 82.
        Assert.Equal(trained + level + 1, type == "STR" ? player._strength : player._intelligence);
        Assert.Equal(0f, type == "STR" ? player._intelligence : player._strength);
        Assert.Equal((1000 - 10 * (level + 1), 95 - 11 - level), (player.money, player.curHealth));
        var counters = world.Server!.Counters;
        // Despite its name, totalTrainingOutcome adds up the money paid, while the income counters
        // add up the stat points gained, separately for strength and intelligence.
        Assert.Equal((1L, 10L * (level + 1)), (counters.totalTrained, counters.totalTrainingOutcome));
        Assert.Equal(level + 1, type == "STR" ? counters.totalTrainingStrengthIncome : counters.totalTrainingIntelligenceIncome);
    }

    [Fact]
    public void Equipment_and_vip_bonuses_raise_the_level()
    {
        var sword = new EquipmentItem { name = "Sword", category = PlayerEquipmentTypes.Weapon, strengthBonus = 60 };
        var vip = ActivityWorld.Vip(strengthBonus: 40);
        var world = World(vips: [vip], items: [sword]);
        world.Player.equipments[world.Player.GetEquipableIndex(sword)] = new Item(sword);
        world.GrantVip(vip);

        world.Player.Train("STR"); // 60 + 0 + 1 + 40 = 101

        // Level 1 gains 2 points and costs 20. The gain is added to the trained 0, so the bonuses
        // influence the level but are not written into _strength.
        Assert.Equal(2f, world.Player._strength);
        Assert.Equal(980, world.Player.money);
    }

    /// <summary>
    /// At level 0 the price is 10 and the health cost 11. Both checks accept equality, so money and
    /// health may end at exactly zero.
    /// </summary>
    [Fact]
    public void Exactly_the_price_and_the_health_cost_are_enough_and_leave_nothing()
    {
        var world = World();
        world.Player.money = 10;
        world.Player.curHealth = 11;

        world.Player.Train("STR");

        Assert.Equal((0, 0, 1f), (world.Player.money, world.Player.curHealth, world.Player._strength));
    }

    /// <summary>
    /// The checks run in the order jail, money, health. The second row fails on both money and
    /// health but reports money, and in the third row a health of 10 is one short of the 11 needed.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, "Jailed")]
    [InlineData(false, 9, 0, "Notenoughtmoney")]
    [InlineData(false, 10, 10, "Healthisnotenought")]
    [InlineData(true, 1000, 95, "Jailed")]
    public void Refusals_come_in_order_and_change_nothing(bool jailed, int money, int health, string reason)
    {
        var world = World();
        world.Player.money = money;
        world.Player.curHealth = health;
        if (jailed)
        {
            world.Jail(TimeSpan.FromMinutes(1));
        }

        world.Player.Train("INT");

        Assert.Equal(["TryTrainFailed " + reason], world.Server!.Calls);
        Assert.Equal((money, health, 0f), (world.Player.money, world.Player.curHealth, world.Player._intelligence));
    }

    /// <summary>
    /// Types are matched exactly, so lower-case "str" is not strength. The price and health checks
    /// are not applied to an unmatched type, which is why a player with 0 of both still gets the
    /// success reply.
    /// </summary>
    [Theory]
    [InlineData("str")]
    [InlineData("")]
    [InlineData("DEX")]
    public void Another_training_type_succeeds_without_changing_anything(string type)
    {
        var world = World();
        world.Player.money = 0;
        world.Player.curHealth = 0;

        world.Player.Train(type);

        Assert.Equal(["TrainSucceed " + type], world.Server!.Calls);
        Assert.Equal((0, 0, 0f, 0f), (world.Player.money, world.Player.curHealth, world.Player._strength, world.Player._intelligence));
        Assert.Equal(0, world.Server.Counters.totalTrained);
    }

    [Fact]
    public void A_table_without_the_level_fails_the_request_before_anything_changes()
    {
        var world = World();
        world.GameManager.trainGainRates = [1, 2];
        // A derived 500 needs an entry beyond the two left in the gain table. The lookup has to
        // happen before anything is deducted, or the exception would leave the player charged
        // without a gain.
        world.Player._strength = 499;

        Assert.Throws<ArgumentOutOfRangeException>(() => world.Player.Train("STR"));
        Assert.Equal((1000, 95, 499f), (world.Player.money, world.Player.curHealth, world.Player._strength));
        Assert.Empty(world.Server!.Calls);
    }
}
