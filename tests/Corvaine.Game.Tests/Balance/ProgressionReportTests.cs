using Corvaine.Game.Balance;
using Corvaine.Game.Content;
using Corvaine.Game.Rules;
using Corvaine.Game.Tests.TestSupport;

namespace Corvaine.Game.Tests.Balance;

/// <summary>The progression simulation's bookkeeping on a content set small enough to reckon by hand.</summary>
public class ProgressionReportTests
{
    [Fact]
    public void Health_regeneration_bounds_the_crimes_of_each_hour_and_the_open_crimes_are_counted_by_their_word()
    {
        var mugging = new ScriptableEnemy { name = "Mugging", rank = -1, healthRequirement = 10, attack = 5, defense = 0, strength = 1, intelligence = 1, moneyMin = 100, moneyMax = 101, attackPeriod = 30 };
        var locked = new ScriptableEnemy { name = "Heist", rank = 0, healthRequirement = 10, attack = 500, defense = 50, strength = 50, intelligence = 50, moneyMin = 9000, moneyMax = 9001 };
        var content = new ContentSet(enemies: [mugging, locked]);
        var (gameManager, _) = TestClock.At(TestClock.Utc(2026, 1, 1, 12, 0));
        gameManager.trainGainRates = [2, 3, 4, 5, 6, 8];
        gameManager.trainMoneyRates = [10, 20, 30, 40, 50, 60];
        gameManager.trainHealthRates = [3, 4, 5, 6, 7, 8];

        var report = ProgressionReport.Compute(content, gameManager, 3);

        // 95 health at the start and 5 every ten minutes: nine crimes at once, then one per twenty minutes.
        Assert.Equal([12, 3, 3], report.Hours.Select(h => h.crimes));
        float chance = new Player(gameManager, content, null, null).CommitCrimeSuccessChance(mugging);
        Assert.Equal(12 * chance, report.Hours[0].moneyThisHour, 3);
        Assert.Equal(gameManager.playerStartMoney + 18 * chance, report.Hours[2].money, 3);
        // Without a story the locked heist never opens; the mugging is the one open crime.
        Assert.All(report.Hours, h => Assert.Equal(1, h.openByWord.Values.Sum()));
        Assert.Equal(1, report.Hours[0].openByWord[DifficultyWord.For(chance)]);
        Assert.Equal(-1, report.Hours[0].nextStoryChance);
    }
}
