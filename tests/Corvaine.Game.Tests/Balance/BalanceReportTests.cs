using Corvaine.Game.Balance;
using Corvaine.Game.Content;
using Corvaine.Game.Tests.TestSupport;

namespace Corvaine.Game.Tests.Balance;

/// <summary>The balance report's bookkeeping of training, gear, earning, story missions and regeneration on a content set small enough to reckon by hand.</summary>
public class BalanceReportTests
{
    // Two weapon tiers and one chest piece; one crime and one mission.
    private static BalanceReport SmallReport(int startMoney = 200, bool withStory = true, int crimeRank = -1)
    {
        var knife = Equipment("Knife", PlayerEquipmentTypes.Weapon, price: 100, sell: 40, attack: 5);
        var pistol = Equipment("Pistol", PlayerEquipmentTypes.Weapon, price: 1000, sell: 400, attack: 10, strengthRequirement: 5);
        var vest = Equipment("Vest", PlayerEquipmentTypes.Chest, price: 50, sell: 20, defense: 1);
        var content = new ContentSet(
            items: [knife, pistol, vest],
            enemies: [new ScriptableEnemy { name = "Mugging", rank = crimeRank, healthRequirement = 10, attack = 5, defense = 0, strength = 1, intelligence = 1, moneyMin = 100, moneyMax = 101 }],
            stories: withStory
                ? [new ScriptableStory { name = "FirstJob", storyNo = 0, healthRequirement = 10, attack = 0, defense = 4, strength = 1, intelligence = 1, moneyMin = 100, moneyMax = 100 }]
                : [],
            shopLists:
            [
                new ScriptableShopList { name = "WeaponShopList", eqType = PlayerEquipmentTypes.Weapon, items = [knife, pistol] },
                new ScriptableShopList { name = "ChestShopList", eqType = PlayerEquipmentTypes.Chest, items = [vest] },
            ]);
        var (gameManager, _) = TestClock.At(TestClock.Utc(2026, 1, 1, 12, 0));
        gameManager.playerStartMoney = startMoney;
        gameManager.trainGainRates = [2, 3, 4, 5, 6, 8];
        gameManager.trainMoneyRates = [10, 20, 30, 40, 50, 60];
        gameManager.trainHealthRates = [3, 4, 5, 6, 7, 8];
        return BalanceReport.Compute(content, gameManager);
    }

    private static EquipmentItem Equipment(string name, PlayerEquipmentTypes category, long price, long sell, int attack = 0, int defense = 0, int strengthRequirement = 0) =>
        new()
        {
            name = name, category = category, buyPrice = price, sellPrice = sell, sellable = true,
            attackBonus = attack, defenseBonus = defense, strengthRequirement = strengthRequirement,
        };

    [Fact]
    public void Stages_run_from_the_new_character_through_each_tier()
    {
        var report = SmallReport();
        Assert.Equal(["New character", "First weapon and chest", "Tier 1 set", "Tier 2 set"], report.Stages.Select(s => s.name));
        Assert.Equal([0L, 150, 0, 1000], report.Stages.Select(s => s.cost.gearMoney));
        Assert.Equal(["Knife", "Vest"], report.Stages[1].boughtGear.Select(g => g.name));
        Assert.Equal(["Pistol"], report.Stages[3].boughtGear.Select(g => g.name));
        // The pistol's strength 5 is reached from the base 1 with two trainings of 2.
        var top = report.Stages[3];
        Assert.Equal((15, 6, 5f, 1f), (top.attack, top.defense, top.strength, top.intelligence));
    }

    [Fact]
    public void A_tier_pays_its_trainings_and_gear_and_earns_the_rest_with_the_best_open_crime()
    {
        var cost = SmallReport().Stages[3].cost;
        Assert.Equal((2, 10 + 10, 3L + 3), (cost.trainings, cost.trainingMoney, cost.trainingHealth));
        // The knife the pistol replaces sells back.
        Assert.Equal(40, cost.resaleMoney);
        // Purse after the first gear and the first mission: 200 - 150 + 100 = 150; the tier takes 1000 - 40 + 20 = 980.
        Assert.Equal(980 - 150, cost.earnedMoney, 6);
        // The equipped character (attack 10, defense 6) wins the crime 10 times in 11 and takes 100 a win, for 10 health.
        Assert.Equal(830 / (10.0 / 11 * 100 / 10), cost.earningHealth, 2);
        Assert.Equal((6 + cost.earningHealth) / 5 * 10 / 60, cost.regenerationHours, 6);
    }

    [Fact]
    public void A_story_mission_is_played_at_the_first_stage_above_half_and_its_retries_cost_health()
    {
        var report = SmallReport();
        // A new character scores 5 - 4 = 1 against 1: an even fight, not yet played; the first gear makes it 6 against 1.
        Assert.Equal(50f, report.Stages[0].storyChances[0], 3);
        Assert.Equal(1, report.OpeningStage(0));
        var cost = report.Stages[1].cost;
        Assert.Equal(10 * 100 / (600 / 7.0), cost.storyHealth, 3);
        Assert.Equal(100, cost.storyMoney);
        Assert.Equal(0, report.Stages[1].storiesWon);
        Assert.Equal(cost.storyHealth / 5 * 10 / 60, cost.regenerationHours, 6);
    }

    [Fact]
    public void Money_the_purse_lacks_is_earned_with_crimes_and_the_totals_add_up()
    {
        // The new character wins the crime 5 times in 6; with no money at all the first gear must be earned by it.
        var report = SmallReport(startMoney: 0, withStory: false);
        var cost = report.Stages[1].cost;
        Assert.Equal(150, cost.earnedMoney, 6);
        Assert.Equal(150 / (5.0 / 6 * 100 / 10), cost.earningHealth, 2);
        Assert.Equal(report.Stages.Sum(s => s.cost.regenerationHours), report.Stages[^1].total.regenerationHours, 6);
    }

    [Fact]
    public void Money_no_open_crime_can_earn_takes_forever()
    {
        // The only crime needs a mission that does not exist, so the first gear can never be paid for.
        var report = SmallReport(startMoney: 0, withStory: false, crimeRank: 0);
        Assert.Equal(double.PositiveInfinity, report.Stages[1].cost.regenerationHours);
        Assert.Contains("Infinity", report.ToTable());
    }
}
