/*
 * Runs Player.CommitCrime against an enemy built for each case and checks refusals, cooldown,
 * reward and jail. The world's script supplies the random values in the order the rule asks for
 * them: one float for the fight, then money and crime points after a win, or a single jail draw
 * after a loss. A float of 0 wins and 2, the top of the usual range, loses. Script.Draws records
 * the ranges asked for, so changing the number or order of draws in the rule breaks these tests.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Randomness;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Tests.Rules;

public class PlayerCrimeTests
{
    /// <summary>
    /// Replies name the enemy by the stable hash of its name and not by the text.
    /// </summary>
    private static readonly int PickpocketHash = "Pickpocket".GetStableHashCode();

    /// <summary>
    /// Each of the first four rows leaves every later obstacle in place, so the reason shows which
    /// check comes first: jail, story, cooldown, health. The last row shows that jail is enough on
    /// its own.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, "Jailed")]
    [InlineData(false, true, true, true, "Needtodostoryfirst")]
    [InlineData(false, false, true, true, "Needtowaitforcrime")]
    [InlineData(false, false, false, true, "Healthisnotenought")]
    [InlineData(true, false, false, false, "Jailed")]
    public void Refusals_come_in_order_and_change_nothing(bool jailed, bool storyMissing, bool cooling, bool healthShort, string reason)
    {
        var enemy = ActivityWorld.Enemy(rank: 2, healthRequirement: 30);
        var world = new ActivityWorld(enemies: [enemy]);
        var player = world.Player;
        // An enemy of rank 2 is closed after story 1 and open after story 2.
        player.lastSucceedStoryNo = storyMissing ? 1 : 2;
        player.curHealth = healthShort ? 29 : 95;
        if (jailed)
        {
            world.Jail(TimeSpan.FromMinutes(5));
        }
        if (cooling)
        {
            player.lastAttackTime = world.Now.AddSeconds(30);
        }
        // Taken after the setup, so it holds the jail and cooldown values the test itself has set.
        var before = (player.curHealth, player.lastAttackTime, player.jailFinishTime, player.money, player.crimePoints);

        player.CommitCrime(enemy);

        Assert.Equal(["TryCommitCrimeFailed " + reason], world.Server!.Calls);
        Assert.Equal(before, (player.curHealth, player.lastAttackTime, player.jailFinishTime, player.money, player.crimePoints));
        // A refused crime may neither use up a random number nor count as won or lost.
        Assert.Empty(world.Script.Draws);
        Assert.Equal(0, world.Server.Counters.totalPvESucceed + world.Server.Counters.totalPvEFailed);
    }

    /// <summary>
    /// The wait is over once the clock equals lastAttackTime; a single millisecond left still
    /// refuses. In that case the scripted draws simply stay unused.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_cooldown_is_open_at_its_exact_end(int millisecondsLeft, bool allowed)
    {
        var enemy = ActivityWorld.Enemy();
        var world = new ActivityWorld(enemies: [enemy]);
        world.Player.lastAttackTime = world.Now.AddMilliseconds(millisecondsLeft);
        world.Script.Floats(0f).Ints(150, 7);

        world.Player.CommitCrime(enemy);

        Assert.Equal(allowed ? "CommitCrimeSucceed " + PickpocketHash : "TryCommitCrimeFailed Needtowaitforcrime", world.Replies.Single());
    }

    /// <summary>
    /// Forty minus the required 40 leaves 0. The fight is lost on purpose, to show that health is
    /// spent without a win.
    /// </summary>
    [Fact]
    public void Health_equal_to_the_requirement_is_enough_and_is_spent_whatever_the_outcome()
    {
        var enemy = ActivityWorld.Enemy(healthRequirement: 40);
        var world = new ActivityWorld(enemies: [enemy]);
        world.Player.curHealth = 40;
        world.Script.Floats(2f).Ints(98); // lost (P = E = 1), and the jail draw misses

        world.Player.CommitCrime(enemy);

        Assert.Equal(0, world.Player.curHealth);
        Assert.Equal(["CommitCrimeFailed " + PickpocketHash + " False"], world.Replies);
    }

    /// <summary>
    /// The period is multiplied by the share left after the decreaser and cut to whole seconds: 25
    /// percent off 60 gives 45. Half of 0.5 seconds is cut to 0, so that attempt leaves no wait at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(0f, 60f, 60)]
    [InlineData(25f, 60f, 45)]
    [InlineData(25f, 61f, 45)] // 45.75 rounds down
    [InlineData(50f, 0.5f, 0)]
    [InlineData(60f, 300f, 120)] // not 119: 1 - 0.6 in single precision lies below 0.4
    public void The_cooldown_starts_with_every_attempt_shortened_by_the_vip_decreaser(float decreaser, float period, int seconds)
    {
        var enemy = ActivityWorld.Enemy(attackPeriod: period);
        var vip = ActivityWorld.Vip(attackTimeDecreaser: decreaser);
        var world = new ActivityWorld(enemies: [enemy], vips: [vip]);
        world.GrantVip(vip);
        world.Script.Floats(2f).Ints(98);

        world.Player.CommitCrime(enemy);

        Assert.Equal(world.Now.AddSeconds(seconds), world.Player.lastAttackTime);
    }

    /// <summary>
    /// The chance is the player's part of both scores together: equal scores give 50, and 83.333 is
    /// five parts of six. It is worked out without a server, unlike the crime itself.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 50f)]
    [InlineData(0, 0, 83.333f)]
    public void The_win_chance_is_the_fight_formula_in_percent(int attack, int defense, float expected)
    {
        var enemy = ActivityWorld.Enemy(attack: attack, defense: defense);
        var world = new ActivityWorld(enemies: [enemy], withServer: false);

        Assert.Equal(expected, world.Player.CommitCrimeSuccessChance(enemy), 3);
    }

    [Fact]
    public void A_win_draws_money_then_crime_points_pays_through_the_setter_and_records_the_win_money()
    {
        var enemy = ActivityWorld.Enemy(moneyMin: 100, moneyMax: 201, crimePointMin: 5, crimePointMax: 11);
        var world = new ActivityWorld(enemies: [enemy]);
        var player = world.Player;
        player.money = 1000;
        player.crimePoints = 95;
        // The float equals the player's score of 1 in a range of 0 to 2 and still wins. The upper
        // bounds of the int ranges are exclusive, so 200 and 10 are the highest rewards possible.
        world.Script.Floats(1f).Ints(200, 10);

        player.CommitCrime(enemy);

        Assert.Equal(["float 0 2", "int 100 201", "int 5 11"], world.Script.Draws);
        // The 10 points lift the player from 95 to 105 and into Grade1, so the grade has to follow
        // the points within the same call.
        Assert.Equal((1200, 105, PlayerGrade.Grade1), (player.money, player.crimePoints, player.playerGrade));
        Assert.Equal(200, player.unclaimedWinMoney);
        Assert.Equal(0, player.totalPvEKill);
        // Balance and guild points go out before the success reply, and money and points share one
        // save.
        Assert.Equal(
            ["SaveCrimePointMoney 105 1200", "SetGuildCrimePoint 105", "CommitCrimeSucceed " + PickpocketHash],
            world.Server!.Calls);
        Assert.Equal(1, world.Server.Counters.totalPvESucceed);
        var errors = world.Server.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
        Assert.Equal(["Player Win"], errors);
    }

    /// <summary>
    /// Adding 1000 to a balance 10 below the limit would wrap to a negative number; both values
    /// stop at the largest int instead.
    /// </summary>
    [Fact]
    public void A_win_near_the_largest_balance_saturates_instead_of_wrapping()
    {
        var enemy = ActivityWorld.Enemy(moneyMin: 1000, moneyMax: 1000, crimePointMin: 50, crimePointMax: 50);
        var world = new ActivityWorld(enemies: [enemy]);
        world.Player.money = int.MaxValue - 10;
        world.Player.crimePoints = int.MaxValue - 10;
        world.Script.Floats(0f).Ints(1000, 50);

        world.Player.CommitCrime(enemy);

        Assert.Equal((int.MaxValue, int.MaxValue), (world.Player.money, world.Player.crimePoints));
    }

    /// <summary>
    /// Because the maximum is exclusive, 100 to 101 holds only 100, just like 100 to 100.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(100, 101)]
    [InlineData(100, 90)] // a minimum above the maximum pays the minimum
    public void A_reward_range_of_one_value_always_pays_that_value(int moneyMin, int moneyMax)
    {
        for (int seed = 0; seed < 40; seed++)
        {
            var enemy = ActivityWorld.Enemy(attack: 0, defense: 0, moneyMin: moneyMin, moneyMax: moneyMax);
            var world = new ActivityWorld(enemies: [enemy]);
            var seeded = new SeededRandomSource(seed);
            // The money comes from the real seeded source and is replayed through the script,
            // which keeps the fight a sure win. Forty seeds make a stray value likely to show up.
            world.Script.Floats(0f).Ints(seeded.Range(moneyMin, moneyMax), 5);

            world.Player.CommitCrime(enemy);

            Assert.Equal(100, world.Player.money);
            Assert.Equal(100, world.Player.lastEarnedMoney);
        }
    }

    /// <summary>
    /// The rate is divided by the grade number plus one, and the player is jailed when the draw is
    /// not above the result. A rate of 50 gives 50, 25, 16.67 and 10 for grades 0, 1, 2 and 4.
    /// Draws run from 0 to 98.
    /// </summary>
    [Theory]
    [InlineData(50f, PlayerGrade.Grade0, 50, true)]  // r = 50: draws 0..50 jail, 51 of 99
    [InlineData(50f, PlayerGrade.Grade0, 51, false)]
    [InlineData(50f, PlayerGrade.Grade4, 10, true)]  // r = 10: 11 of 99
    [InlineData(50f, PlayerGrade.Grade4, 11, false)]
    [InlineData(50f, PlayerGrade.Grade1, 25, true)]  // r = 25
    [InlineData(50f, PlayerGrade.Grade2, 17, false)] // r = 16.67: the fraction never reaches the next draw
    [InlineData(0f, PlayerGrade.Grade0, 0, true)]    // even a rate of 0 jails on a draw of 0
    [InlineData(98f, PlayerGrade.Grade0, 98, true)]  // certain from 98 up
    public void A_lost_crime_jails_when_the_rate_by_grade_reaches_the_draw(float jailRate, PlayerGrade grade, int draw, bool jailed)
    {
        var enemy = ActivityWorld.Enemy(jailRate: jailRate, jailSeconds: 120);
        var world = new ActivityWorld(enemies: [enemy]);
        var player = world.Player;
        player.playerGrade = grade;
        // An old term from yesterday, so that a loss without jail can be seen to leave the field
        // untouched.
        var formerJail = world.Now.AddDays(-1);
        player.jailFinishTime = formerJail;
        world.Script.Floats(2f).Ints(draw);

        player.CommitCrime(enemy);

        Assert.Equal(["float 0 2", "int 0 99"], world.Script.Draws);
        Assert.Equal(jailed ? world.Now.AddSeconds(120) : formerJail, player.jailFinishTime);
        // The player's own count rises only when the loss leads to jail, while the server's
        // totalPvEFailed below counts both outcomes.
        Assert.Equal(jailed ? 1 : 0, player.totalPvEDeath);
        Assert.Equal(["CommitCrimeFailed " + PickpocketHash + " " + jailed], world.Replies);
        Assert.Equal((0, 0, 0), (player.money, player.crimePoints, player.unclaimedWinMoney));
        Assert.Equal(1, world.Server!.Counters.totalPvEFailed);
        Assert.Contains(world.Server.Log.Lines, l => l.Level == LogLevel.Error && l.Text == "Enemy Win");
    }

    [Fact]
    public void A_vip_level_that_ended_a_second_ago_counts_for_nothing_even_before_the_frame_update_clears_it()
    {
        var enemy = ActivityWorld.Enemy(attackPeriod: 60);
        var vip = ActivityWorld.Vip(attackTimeDecreaser: 25, maxMoneyBankIncreaser: 25, incomeIncreaser: 10);
        var world = new ActivityWorld(enemies: [enemy], vips: [vip]);
        // Set directly and without a call to Update, so the expired level is still on the player.
        // Each rule therefore has to compare the end time itself; an active level would give 45
        // seconds and a cap of 750 here.
        world.Player.vip = new Corvaine.Game.Records.VIP(vip, world.Now.AddSeconds(-1));
        world.Player.money = 1000;
        world.Script.Floats(2f).Ints(98);

        world.Player.CommitCrime(enemy);

        Assert.Equal(world.Now.AddSeconds(60), world.Player.lastAttackTime);
        Assert.Equal(500, world.Player.GetMoneyBankCap());
        Assert.Equal(100, world.Player.GetIncomeAmount(1, 100));
    }

    /// <summary>
    /// Unlike the cooldown, the term is not cut to whole seconds: 10.5 ms less 10 percent is 9.45
    /// and becomes 9. A rate of 100 with a draw of 0 makes jail certain.
    /// </summary>
    [Theory]
    [InlineData(0f, 120f, 120_000)]
    [InlineData(25f, 120f, 90_000)]
    [InlineData(10f, 0.0105f, 9)] // 9.45 ms to the nearest millisecond
    public void The_jail_term_is_shortened_by_the_vip_decreaser(float decreaser, float jailSeconds, int milliseconds)
    {
        var enemy = ActivityWorld.Enemy(jailRate: 100, jailSeconds: jailSeconds);
        var vip = ActivityWorld.Vip(jailTimeDecreaser: decreaser);
        var world = new ActivityWorld(enemies: [enemy], vips: [vip]);
        world.GrantVip(vip);
        world.Script.Floats(2f).Ints(0);

        world.Player.CommitCrime(enemy);

        Assert.Equal(world.Now.AddMilliseconds(milliseconds), world.Player.jailFinishTime);
    }

    /// <summary>
    /// A client is present, so the empty list shows that the call stops without telling it
    /// anything. No draws are scripted, as none may be asked for.
    /// </summary>
    [Fact]
    public void Where_no_server_runs_a_crime_does_nothing()
    {
        var enemy = ActivityWorld.Enemy();
        var world = new ActivityWorld(enemies: [enemy], withServer: false, withClient: true);
        var before = (world.Player.curHealth, world.Player.lastAttackTime);

        world.Player.CommitCrime(enemy);

        Assert.Equal(before, (world.Player.curHealth, world.Player.lastAttackTime));
        Assert.Empty(world.Client!.Calls);
    }
}
