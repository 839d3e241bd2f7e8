/*
 * Checks what a player's stats and grade are made of. The tests put equipment, a buff or a VIP
 * level on the player of a PlayerWorld and read the properties, which follow the current slots,
 * level and clock without a recalculation call in between. Grade differs: it is stored and moves
 * when CheckGrade runs. Definitions have to be handed to the world when it is built, because slots
 * and levels carry hashes that are resolved against them.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Records;
using Corvaine.Game.Tuning;

namespace Corvaine.Game.Tests.Rules;

public class PlayerStatsTests
{
    [Fact]
    public void New_player_has_base_stats_empty_slots_and_open_cooldowns()
    {
        var world = new PlayerWorld();
        var player = world.Player;
        var now = world.GameManager.ServerTime;

        // Nothing is trained or worn yet, so these are the fixed parts of the sums: 1 for strength
        // and intelligence, 5 for attack and defense.
        Assert.Equal(1f, player.strength);
        Assert.Equal(1f, player.intelligence);
        Assert.Equal(5, player.attack);
        Assert.Equal(5, player.defense);
        Assert.Equal(15, player.inventorySize);
        Assert.Equal(15, player.inventory.Count);
        Assert.All(player.inventory, slot => Assert.Equal(0, slot.amount));
        Assert.Equal(0, player.GetFirstEmptyInventorySlot());

        // The order of the slots is compared as well as their content. An empty slot is an item
        // with hash 0, not a missing entry.
        Assert.Equal(
            [PlayerEquipmentTypes.Weapon, PlayerEquipmentTypes.Head, PlayerEquipmentTypes.Chest, PlayerEquipmentTypes.Hands,
             PlayerEquipmentTypes.Legs, PlayerEquipmentTypes.Feet, PlayerEquipmentTypes.Bag],
            player.equipmentInfo.Select(slot => slot.requiredCategory));
        Assert.Equal(7, player.equipments.Count);
        Assert.All(player.equipments, item => Assert.Equal(0, item.hash));

        // The starting times lie in the past, so a new player has nothing to wait for; three hours
        // are enough to bring the remaining energy time to 0.
        Assert.Equal(now.AddMinutes(-10), player.lastAttackTime);
        Assert.Equal(now.AddMinutes(-10), player.lastArenaAttackTime);
        Assert.Equal(now.AddMinutes(-10), player.lastStealMoneyTime);
        Assert.Equal(now.AddHours(-3), player.lastEnergyCollected);
        Assert.Equal(0f, player.GetEnergyTimeRemaining());
        Assert.Equal(DateTime.MinValue, player.jailFinishTime);
        Assert.False(player.bJailed);
        Assert.Equal(0, player.vip.hash);
        Assert.Equal(PlayerGrade.Grade0, player.playerGrade);
        Assert.Equal((100, 95, -1, ""), (player.health, player.curHealth, player.lastSucceedStoryNo, player.charName));
        Assert.Equal(600f, player.healthRegenerationTime);
    }

    [Fact]
    public void Strength_and_intelligence_sum_equipment_training_one_and_vip()
    {
        var gun = PlayerWorld.Equipment("Gun", PlayerEquipmentTypes.Weapon, strength: 2, intelligence: 0.5f);
        var cap = PlayerWorld.Equipment("Cap", PlayerEquipmentTypes.Head, strength: 3, intelligence: 1.5f);
        var gold = new ScriptableVIP { name = "Gold", strengthBonus = 4, intelligenceBonus = 2 };
        var world = new PlayerWorld(items: [gun, cap], vips: [gold]);
        world.Player._strength = 10;
        world.Player._intelligence = 7;

        world.Equip(gun);
        world.Equip(cap);
        // 2 + 3 from the equipment, 10 trained and the fixed 1 make 16. Intelligence is 0.5 + 1.5
        // + 7 + 1 = 10.
        Assert.Equal(16f, world.Player.strength);
        Assert.Equal(10f, world.Player.intelligence);

        world.GrantVip(gold);
        Assert.Equal(20f, world.Player.strength);
        Assert.Equal(12f, world.Player.intelligence);

        // A level that has run out counts as none at once, before the frame update clears it.
        world.Clock.Advance(TimeSpan.FromHours(1));
        Assert.NotEqual(0, world.Player.vip.hash);
        Assert.Equal(16f, world.Player.strength);
        Assert.Equal(10f, world.Player.intelligence);
    }

    /// <summary>
    /// Equipment and base give 20 for both stats: attack is 10 + 5 + 5, defense 4 + 11 + 5. The
    /// bonus is divided by 100 in whole numbers and multiplies that 20, base included. So 99 adds
    /// nothing, 150 counts as 1 and gives 40, and 200 gives 60.
    /// </summary>
    [Theory]
    [InlineData(null, 20)]
    [InlineData(0, 20)]
    [InlineData(50, 20)]
    [InlineData(99, 20)]
    [InlineData(100, 40)]
    [InlineData(150, 40)]
    [InlineData(200, 60)]
    public void Vip_attack_and_defense_bonus_counts_in_whole_hundreds(int? vipBonus, int expected)
    {
        var knife = PlayerWorld.Equipment("Knife", PlayerEquipmentTypes.Weapon, attack: 10, defense: 4);
        var vest = PlayerWorld.Equipment("Vest", PlayerEquipmentTypes.Chest, attack: 5, defense: 11);
        var level = new ScriptableVIP { name = "Level", attackBonus = vipBonus ?? 0, defenseBonus = vipBonus ?? 0 };
        var world = new PlayerWorld(items: [knife, vest], vips: [level]);
        world.Equip(knife);
        world.Equip(vest);
        // null means a player with no level at all, which must come out the same as a level with a
        // bonus of 0.
        if (vipBonus != null)
        {
            world.GrantVip(level);
        }

        Assert.Equal(expected, world.Player.attack);
        Assert.Equal(expected, world.Player.defense);
    }

    [Fact]
    public void Buffs_add_nothing_and_bags_and_vip_add_inventory_slots()
    {
        var bag = PlayerWorld.Equipment("Bag", PlayerEquipmentTypes.Bag, inventorySize: 5);
        var rage = new ScriptableBuff { name = "Rage", attackBonus = 50, strengthBonus = 9, inventorySizeBonus = 3, buffHour = 1 };
        var level = new ScriptableVIP { name = "Level", inventorySizeBonus = 2 };
        var world = new PlayerWorld(items: [bag], buffs: [rage], vips: [level]);

        // The buff carries bonuses for three stats, and none of the three may move.
        world.Player.AddOrRefreshBuff(Buff.Start(rage, world.GameManager));
        Assert.Equal((1f, 5, 15), (world.Player.strength, world.Player.attack, world.Player.inventorySize));

        world.Equip(bag);
        world.GrantVip(level);
        // 15 + 5 + 2 is 22. The buff is still running, and counting its 3 would make 25.
        Assert.Equal(22, world.Player.inventorySize);
    }

    [Fact]
    public void Stats_fail_on_an_unknown_hash_or_a_slot_that_holds_no_equipment()
    {
        var plain = new ScriptableItem { name = "Brick" };
        var world = new PlayerWorld(items: [plain]);

        // This hash resolves, but to an item that is not equipment, hence another exception type
        // than for the unknown hash below.
        world.Player.equipments[0] = new Item(plain);
        Assert.Throws<InvalidOperationException>(() => world.Player.attack);

        world.Player.equipments[0] = new Item { hash = 12345 };
        var missing = Assert.Throws<KeyNotFoundException>(() => world.Player.strength);
        Assert.Contains("hash=12345", missing.Message);

        // Empties the slot so that only the level can cause the failure. Its end lies an hour
        // ahead because a level that has run out would count as none.
        world.Player.equipments[0] = new Item();
        world.Player.vip = new VIP { hash = 777, vipTimeEnd = world.GameManager.ServerTime.AddHours(1) };
        Assert.Throws<KeyNotFoundException>(() => world.Player.defense);
    }

    /// <summary>
    /// With a first threshold of 0, a fall to 50 still reaches Grade0. With a first threshold of
    /// 100, 50 reaches none and the stored grade stays: 600 and then -20 keeps Grade2, while a
    /// player who never reached 100 keeps the initial Grade0. Meeting a threshold exactly is
    /// enough, as 500 shows.
    /// </summary>
    public static TheoryData<int, int[], int, int, PlayerGrade> Grades => new()
    {
        // grade of the first threshold, thresholds in order, crime points before, after, grade after
        { 0, [0, 100, 500], 0, 120, PlayerGrade.Grade1 },
        { 0, [0, 100, 500], 120, 50, PlayerGrade.Grade0 },
        { 0, [0, 100, 500], 0, 499, PlayerGrade.Grade1 },
        { 0, [0, 100, 500], 0, 500, PlayerGrade.Grade2 },
        { 1, [100, 500], 0, 120, PlayerGrade.Grade1 },
        { 1, [100, 500], 120, 50, PlayerGrade.Grade1 },
        { 1, [100, 500], 600, -20, PlayerGrade.Grade2 },
        { 1, [100, 500], 0, 50, PlayerGrade.Grade0 },
    };

    [Theory]
    [MemberData(nameof(Grades))]
    public void Grade_is_the_last_threshold_reached_and_never_falls_below_all(
        int firstGrade, int[] thresholds, int before, int after, PlayerGrade expected)
    {
        var world = new PlayerWorld();
        // Threshold i belongs to grade firstGrade + i, so [100, 500] starting at 1 stands for
        // Grade1 and Grade2.
        world.GameManager.gradePoints =
            thresholds.Select((point, i) => new GradePoint((PlayerGrade)(firstGrade + i), point)).ToList();
        world.Player.crimePoints = before;
        // Stores the grade for the earlier points. Without this call the second check would start
        // from Grade0, and the rows in which a grade is kept would fail.
        world.Player.CheckGrade();
        world.Player.crimePoints = after;
        world.Player.CheckGrade();

        Assert.Equal(expected, world.Player.playerGrade);
    }
}
