/*
 * Checks the shipped content against numeric bounds on two precomputed reports: one walks a
 * character through gear stages, the other simulates its first hours. Both are static, so they are
 * computed once, before the first test reads them, and a failure while loading fails every test in
 * the class. The tests only read the reports; one also builds a registered character of its own to
 * check that the simulation starts from the same values.
 */
using Corvaine.Game.Balance;
using Corvaine.Game.Content;
using Corvaine.Game.Rules;
using Corvaine.Game.Tests.TestSupport;
using Corvaine.Game.Tuning;

namespace Corvaine.Game.Tests.Balance;

/// <summary>The shipped content and tuning keep the promises that make the game playable, as the balance report measures them.</summary>
/// <remarks>Every failure message carries the whole report, so that the numbers to change are in front of whoever broke them.</remarks>
public class ShippedBalanceTests
{
    /// <summary>
    /// Index into Report.Stages: stage 0 is the new character, stage 1 the same character after
    /// buying its first weapon and chest piece.
    /// </summary>
    private const int FirstEquippedStage = 1;

    /// <summary>
    /// Hours to simulate. Below 6, the loop over six-hour windows further down would have nothing
    /// to check and would pass unnoticed.
    /// </summary>
    private const int EarlyHours = 10;

    private static readonly BalanceReport Report = Compute();

    private static readonly ProgressionReport Progression = ComputeProgression();

    private static ProgressionReport ComputeProgression()
    {
        var (content, gameManager) = LoadShipped();
        return ProgressionReport.Compute(content, gameManager, EarlyHours);
    }

    /// <summary>
    /// Builds a fresh manager and content on each call, so a caller can make players from them
    /// without touching the state behind the reports.
    /// </summary>
    private static (ContentSet content, GameManager gameManager) LoadShipped()
    {
        var gameManager = new GameManager(TimeProvider.System, runsServer: true);
        TuningLoader.Apply(gameManager, RepositoryPaths.Content, null);
        return (ContentLoader.Load(RepositoryPaths.Content, new LogCapture()), gameManager);
    }

    // A character as registration makes it: a users row of the column defaults (no trained strength or
    // intelligence, 95 health, no story won, empty equipment) loaded into a new player.
    private static Player RegisteredCharacter(ContentSet content, GameManager gameManager) =>
        new(gameManager, content, null, null) { _strength = 0, _intelligence = 0, curHealth = 95, lastSucceedStoryNo = -1 };

    private static BalanceReport Compute()
    {
        var gameManager = new GameManager(TimeProvider.System, runsServer: true);
        TuningLoader.Apply(gameManager, RepositoryPaths.Content, null);
        var content = ContentLoader.Load(RepositoryPaths.Content, new LogCapture());
        return BalanceReport.Compute(content, gameManager);
    }

    /// <summary>
    /// Both gear categories are checked first, because a stage that bought nothing would meet the
    /// price limit trivially. Zero earned money means the start money alone covered the stage, with
    /// no crime committed for it.
    /// </summary>
    [Fact]
    public void A_new_character_affords_its_first_weapon_and_armour()
    {
        var stage = Report.Stages[FirstEquippedStage];
        Assert.Contains(stage.boughtGear, g => g.category == PlayerEquipmentTypes.Weapon);
        Assert.Contains(stage.boughtGear, g => g.category == PlayerEquipmentTypes.Chest);
        Assert.True(stage.cost.SpentMoney <= Report.StartMoney && stage.cost.earnedMoney == 0,
            $"the first weapon and armour cost {stage.cost.SpentMoney}, the start money is {Report.StartMoney}\n{Report.ToTable()}");
    }

    /// <summary>
    /// Rank -1 or lower marks the crimes open before any mission is won. The 60 to 90 band holds
    /// for their average, so a single crime may lie outside it. The indices are kept because
    /// crimeChances runs parallel to Report.Crimes.
    /// </summary>
    [Fact]
    public void The_first_crimes_are_won_about_three_times_in_four_with_the_first_gear()
    {
        var firstCrimes = Enumerable.Range(0, Report.Crimes.Count).Where(k => Report.Crimes[k].rank <= -1).ToList();
        Assert.NotEmpty(firstCrimes);
        double average = firstCrimes.Average(k => Report.Stages[FirstEquippedStage].crimeChances[k]);
        Assert.True(average is >= 60 and <= 90, $"average win chance of the first crimes is {average:0.0} %\n{Report.ToTable()}");
        double unequipped = firstCrimes.Average(k => Report.Stages[0].crimeChances[k]);
        Assert.True(unequipped < average, $"the first gear does not help: {unequipped:0.0} % without, {average:0.0} % with it\n{Report.ToTable()}");
    }

    /// <summary>
    /// A mission has to jump from under 30 % to above 50 % within one stage. If it opens at stage
    /// 2, its chance at stage 1 must be below 30.
    /// </summary>
    [Fact]
    public void Each_story_mission_needs_the_gear_or_training_of_its_stage()
    {
        for (int k = 0; k < Report.Stories.Count; k++)
        {
            var story = Report.Stories[k];
            int at = Report.OpeningStage(k);
            // Must come before the lookup below: stage 0 has no predecessor and a negative result
            // means no stage opens the mission, so at - 1 would be out of range.
            Assert.True(at > 0, $"mission {story.storyNo} {story.name} is {(at < 0 ? "never above 50 %" : "above 50 % for a new character")}\n{Report.ToTable()}");
            float before = Report.Stages[at - 1].storyChances[k];
            Assert.True(before < 30, $"mission {story.storyNo} {story.name} is already {before:0.0} % one stage before it is played\n{Report.ToTable()}");
            // Equal stages pass, so one set of gear may open several missions in a row.
            if (k > 0)
            {
                Assert.True(at >= Report.OpeningStage(k - 1), $"mission {story.storyNo} opens before the one it follows\n{Report.ToTable()}");
            }
        }
    }

    [Fact]
    public void Reaching_the_last_story_mission_takes_more_than_a_day_of_regeneration()
    {
        int at = Report.OpeningStage(Report.Stories.Count - 1);
        Assert.True(at >= 0, $"the last mission is never reached\n{Report.ToTable()}");
        // The total accumulates the cost of all stages up to this one, whereas cost would give
        // this stage alone.
        double hours = Report.Stages[at].total.regenerationHours;
        Assert.True(hours > 24, $"the last mission is played after {hours:0.0} hours of regeneration\n{Report.ToTable()}");
    }

    [Fact]
    public void The_table_names_every_crime_target_and_story_mission()
    {
        string table = Report.ToTable();
        Assert.All(Report.Crimes, crime => Assert.Contains(crime.name, table));
        Assert.All(Report.Stories, story => Assert.Contains(story.name, table));
        // The trailing space ends the number: with four stages it looks for "S3 ", which "S30"
        // would not satisfy.
        Assert.Contains("S" + (Report.Stages.Count - 1) + " ", table);
    }

    [Fact]
    public void A_new_character_sees_three_odds_words_and_a_first_crime_it_can_win()
    {
        var (content, gameManager) = LoadShipped();
        var player = RegisteredCharacter(content, gameManager);
        var start = Progression.Start;
        string table = Progression.ToTable();
        // Ties the simulation to a real player: if the two starts differed, the odds checked below
        // would describe a character nobody gets.
        Assert.True((start.attack, start.defense, start.strength, start.intelligence) == (player.attack, player.defense, player.strength, player.intelligence),
            $"the simulated start is not a registered character: {player.attack}/{player.defense}/{player.strength}/{player.intelligence}\n{table}");
        Assert.True(start.DistinctWords >= 3, $"a new character's open crimes read only {start.DistinctWords} odds words\n{table}");
        // Lowest rank first, then the smallest health requirement.
        var first = content.Enemies.Definitions.OrderBy(e => e.rank).ThenBy(e => e.healthRequirement).First();
        float chance = player.CommitCrimeSuccessChance(first);
        Assert.True(chance >= 50, $"the first crime {first.name} is at {chance:0.0} % for a new character\n{table}");
        Assert.True(start.nextStoryChance >= 10, $"the first mission {start.nextStory} is at {start.nextStoryChance:0.0} % for a new character\n{table}");
    }

    [Fact]
    public void Every_early_hour_shows_open_crimes_across_three_odds_words()
    {
        Assert.All(Progression.Hours, h =>
            Assert.True(h.DistinctWords >= 3, $"hour {h.hour}: the open crimes read only {h.DistinctWords} odds words\n{Progression.ToTable()}"));
    }

    /// <summary>
    /// Two limits apply: no hour under 10 %, and no two neighbouring hours both under 20 %. Chances
    /// of 15, 25, 15 pass; 15, 18 fail.
    /// </summary>
    [Fact]
    public void The_next_story_mission_stays_within_reach_in_the_early_hours()
    {
        var hours = Progression.Hours;
        for (int i = 0; i < hours.Count; i++)
        {
            var h = hours[i];
            Assert.True(h.nextStoryChance >= 10, $"hour {h.hour}: the next mission {h.nextStory} is at {h.nextStoryChance:0.0} %\n{Progression.ToTable()}");
            Assert.False(i > 0 && h.nextStoryChance < 20 && hours[i - 1].nextStoryChance < 20,
                $"hour {h.hour}: the next mission {h.nextStory} has been \"Suicide\" for two hours\n{Progression.ToTable()}");
        }
        // Slides a six-hour window whose last hour is i, counted from 1. For i = 7 it compares
        // hours[6] with hours[0]; for i = 6 no earlier hour exists, so -1 is the value to beat and
        // 0 passes.
        for (int i = 6; i <= hours.Count; i++)
        {
            int before = i == 6 ? -1 : hours[i - 7].storiesWon;
            Assert.True(hours[i - 1].storiesWon > before, $"no mission won in the six hours up to hour {i}\n{Progression.ToTable()}");
        }
    }

    /// <summary>
    /// The bribe may range from a tenth to three times the best crime's reward: for a reward of
    /// 200, from 20 to 600.
    /// </summary>
    [Fact]
    public void The_bribe_costs_a_real_share_of_a_crime_reward_at_every_early_hour()
    {
        Assert.All(Progression.Hours, h =>
            Assert.True(h.bribe >= 0.1 * h.bestCrimeMoney && h.bribe <= 3 * h.bestCrimeMoney,
                $"hour {h.hour}: the bribe costs {h.bribe}, the best crime pays {h.bestCrimeMoney:0}\n{Progression.ToTable()}"));
    }
}
