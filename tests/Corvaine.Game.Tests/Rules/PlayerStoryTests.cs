/*
 * Checks how DoStory judges, charges and rewards a mission. A test builds an ActivityWorld,
 * scripts the random draws, plays the mission and compares the player, the recorded calls, the
 * counters and the log. Draws must be scripted before the call that uses them and are consumed in
 * order. In these tests a float draw of 0 or 0.5 wins, while 1.5 or 2 loses.
 */
using Corvaine.Game.Content;
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Tests.Rules;

public class PlayerStoryTests
{
    /// <summary>
    /// A lastSucceedStoryNo of -1 means that no mission has been won, so mission 0 comes first.
    /// After mission 1, number 2 is accepted, while 3, 1 and 0 are refused.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(1, 2, true)]
    [InlineData(1, 3, false)] // skipping a mission
    [InlineData(1, 1, false)] // replaying a won mission
    [InlineData(1, 0, false)]
    public void Only_the_next_mission_in_order_may_be_played(int lastSucceedStoryNo, int storyNo, bool allowed)
    {
        var story = ActivityWorld.Story("Mission", storyNo);
        var world = new ActivityWorld(stories: [story]);
        world.Player.lastSucceedStoryNo = lastSucceedStoryNo;
        world.Script.Floats(2f); // lost, so only the order is under test

        world.Player.DoStory(story);

        Assert.Equal(allowed ? "DoStoryFailed " + "Mission".GetStableHashCode() : "TryDoStoryFailed Continuewhereyouleft", world.Replies.Single());
        // A mission that is played costs its health even when lost, here 95 - 10 = 85. A refused
        // one leaves the 95 untouched.
        Assert.Equal(allowed ? 85 : 95, world.Player.curHealth);
    }

    /// <summary>
    /// Jail is checked before both mission order and health, as the first and third rows show. The
    /// second row isolates the health check: 49 is one short of the required 50.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, "Jailed")]
    [InlineData(false, false, true, "Healthisnotenought")]
    [InlineData(true, true, false, "Jailed")]
    public void Refusals_come_in_order_and_change_nothing(bool jailed, bool outOfOrder, bool healthShort, string reason)
    {
        var story = ActivityWorld.Story("Mission", outOfOrder ? 5 : 0, healthRequirement: 50);
        var world = new ActivityWorld(stories: [story]);
        world.Player.curHealth = healthShort ? 49 : 95;
        if (jailed)
        {
            world.Jail(TimeSpan.FromSeconds(1));
        }

        world.Player.DoStory(story);

        // Comparing the full call list, not just the replies, proves that a refusal stores nothing
        // either. The request is still logged, because the "Do Story" line is written even when
        // the mission is refused.
        Assert.Equal(["TryDoStoryFailed " + reason], world.Server!.Calls);
        Assert.Equal((healthShort ? 49 : 95, -1), (world.Player.curHealth, world.Player.lastSucceedStoryNo));
        Assert.Empty(world.Script.Draws);
        Assert.Equal("Do Story", world.Server.Log.Lines[0].Text);
    }

    [Fact]
    public void A_win_moves_the_story_on_and_pays_like_a_crime()
    {
        var story = ActivityWorld.Story("Mission", 0, healthRequirement: 20, moneyMin: 300, moneyMax: 401, crimePointMin: 20, crimePointMax: 31);
        var world = new ActivityWorld(stories: [story]);
        var player = world.Player;
        var cooldown = player.lastAttackTime;
        // The float decides the outcome, then the two integers become money and crime points.
        // Swapping 350 and 25 would swap the rewards, because the script hands out values in the
        // order the rules ask.
        world.Script.Floats(0.5f).Ints(350, 25);

        player.DoStory(story);

        Assert.Equal(["float 0 2", "int 300 401", "int 20 31"], world.Script.Draws);
        // Health falls by the requirement, 95 - 20 = 75. The 350 drawn is added to the balance and
        // also to unclaimedWinMoney, and lastSucceedStoryNo moves from -1 to 0.
        Assert.Equal((75, 350, 25, 0, 1, 0), (player.curHealth, player.money, player.crimePoints, player.lastSucceedStoryNo, player.totalPvEKill, player.totalPvEDeath));
        Assert.Equal(350, player.unclaimedWinMoney);
        Assert.Equal(cooldown, player.lastAttackTime);
        Assert.Equal(["DoStorySucceed " + "Mission".GetStableHashCode()], world.Replies);
        Assert.Equal(
            ["Do Story", "Player Win"],
            world.Server!.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
        Assert.Equal(1, world.Server.Counters.totalPvESucceed);
    }

    [Fact]
    public void A_loss_counts_a_death_without_jail_or_cooldown_and_may_be_retried_at_once()
    {
        var story = ActivityWorld.Story("Mission", 0, healthRequirement: 40);
        var world = new ActivityWorld(stories: [story]);
        var player = world.Player;
        var cooldown = player.lastAttackTime;
        world.Script.Floats(1.5f, 1.5f);

        player.DoStory(story);
        player.DoStory(story);

        // Two losses cost 40 health each, 95 - 40 - 40 = 15, and count two deaths. The story
        // number stays at -1, which is why the second call is accepted without the clock moving.
        Assert.Equal((15, 2, -1, 0), (player.curHealth, player.totalPvEDeath, player.lastSucceedStoryNo, player.money));
        Assert.Equal((cooldown, DateTime.MinValue), (player.lastAttackTime, player.jailFinishTime));
        Assert.Equal(2, world.Replies.Count(r => r.StartsWith("DoStoryFailed", StringComparison.Ordinal)));
        Assert.Equal(2, world.Server!.Counters.totalPvEFailed);
        Assert.True(world.Script.Exhausted);
    }

    [Fact]
    public void Winning_a_mission_opens_the_crimes_of_its_rank()
    {
        var story = ActivityWorld.Story("Mission", 0);
        var enemy = ActivityWorld.Enemy(rank: 0);
        var world = new ActivityWorld(enemies: [enemy], stories: [story]);

        // No mission has been won yet, so this crime is refused before it needs a draw. The script
        // is filled only afterwards, which puts the refusal, the story win and the crime win at
        // replies 0, 1 and 2.
        world.Player.CommitCrime(enemy);
        world.Script.Floats(0f).Ints(300, 20);
        world.Player.DoStory(story);
        world.Script.Floats(0f).Ints(150, 7);
        world.Player.CommitCrime(enemy);

        Assert.Equal("TryCommitCrimeFailed Needtodostoryfirst", world.Replies[0]);
        Assert.StartsWith("CommitCrimeSucceed", world.Replies[2], StringComparison.Ordinal);
    }
}
