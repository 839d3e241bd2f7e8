using Corvaine.Game.Payloads;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.Game.Tests.Payloads;

public class PlayerDatasTests
{
    private static readonly DateTimeOffset Start = new(2026, 3, 10, 12, 30, 0, TimeSpan.Zero);

    private readonly FakeTimeProvider clock = new(Start);
    private readonly Player server;
    private readonly Player mirror;

    public PlayerDatasTests()
    {
        List<GradePoint> grades = [new(PlayerGrade.Grade0, 0), new(PlayerGrade.Grade1, 100), new(PlayerGrade.Grade2, 1000)];
        server = new Player(new GameManager(clock, runsServer: true) { gradePoints = grades }, PayloadFixtures.Content, null, null);
        mirror = new Player(new GameManager(clock, runsServer: false) { gradePoints = grades }, PayloadFixtures.Content, null, null);
    }

    private DateTime Now => clock.GetUtcNow().UtcDateTime;

    [Fact]
    public void A_snapshot_carries_the_server_player_into_the_mirror()
    {
        server.playerID = 7;
        server.online = true;
        server.charName = "Ann";
        server._strength = 3.5f;
        server._intelligence = 1;
        server.SetCrimePointsMoney(250, 9000);
        server.CheckGrade();
        (server.totalPvEKill, server.totalPvEDeath, server.totalArenaKill, server.totalArenaDeath) = (1, 2, 3, 4);
        server.vip = new VIP(PayloadFixtures.Gold, Now.AddDays(2).AddHours(3).AddMilliseconds(250));
        server.equipments[0] = new Item(PayloadFixtures.Knife);
        server.equipments[6] = new Item(PayloadFixtures.Backpack);
        server.RefreshInventorySize();
        server.inventory[2] = new ScriptableItemAndAmount(PayloadFixtures.Cigarettes, 30);
        server.inventory[18] = new ScriptableItemAndAmount(PayloadFixtures.Hash42, 1);
        server.curHealth = 61;
        server.lastAttackTime = Now.AddSeconds(40.123);
        server.lastArenaAttackTime = Now.AddMinutes(3);
        server.buffs = [new Buff(PayloadFixtures.Rage, Now.AddHours(1))];
        server.jailFinishTime = Now.AddMinutes(5);
        server.realEstates = [new RealEstate(PayloadFixtures.Flat, Now.AddHours(-2), 2)];
        server.managements = [new Management(PayloadFixtures.Laundry, Now.AddHours(-1), 1)];
        server.moneyBank = 123;
        server.lastSucceedStoryNo = 4;
        server.invitedGuilds = ["Owls", "Cats"];
        server.lastStealMoneyTime = Now.AddSeconds(-5);
        server.lastEnergyCollected = Now.AddHours(-1);

        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(server);
        Assert.Equal("2.03:00:00.2500000", snapshot.vipTimeEnd);
        string json = WireJson.Write(snapshot);

        clock.Advance(TimeSpan.FromMilliseconds(300));
        WireJson.Read<PlayerDatas>(json, PayloadFixtures.Content).CopyPlayer(mirror);

        Assert.Equal((7, true, "Ann", 3.5f, 1f), (mirror.playerID, mirror.online, mirror.charName, mirror._strength, mirror._intelligence));
        Assert.Equal((PlayerGrade.Grade1, 250, 9000), (mirror.playerGrade, mirror.crimePoints, mirror.money));
        Assert.Equal((1, 2, 3, 4), (mirror.totalPvEKill, mirror.totalPvEDeath, mirror.totalArenaKill, mirror.totalArenaDeath));
        Assert.Equal(server.vip.hash, mirror.vip.hash);
        Assert.InRange((mirror.vip.vipTimeEnd - server.vip.vipTimeEnd).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(1));
        Assert.Equal(server.equipments.Select(e => e.hash), mirror.equipments.Select(e => e.hash));
        Assert.Equal(server.inventory.Count, mirror.inventory.Count);
        Assert.Equal(server.inventory.Select(s => (s.item, s.amount)), mirror.inventory.Select(s => (s.item, s.amount)));
        Assert.Equal(61, mirror.curHealth);
        // Time texts carry milliseconds; what is finer is lost on the way.
        Assert.Equal(Truncated(server.lastAttackTime), mirror.lastAttackTime);
        Assert.Equal(Truncated(server.lastArenaAttackTime), mirror.lastArenaAttackTime);
        Assert.Equal(Truncated(server.jailFinishTime), mirror.jailFinishTime);
        Assert.Equal(Truncated(server.lastStealMoneyTime), mirror.lastStealMoneyTime);
        Assert.Equal(Truncated(server.lastEnergyCollected), mirror.lastEnergyCollected);
        Assert.Equal(WireJson.Write(server.buffs), WireJson.Write(mirror.buffs));
        Assert.Equal(WireJson.Write(server.realEstates), WireJson.Write(mirror.realEstates));
        Assert.Equal(WireJson.Write(server.managements), WireJson.Write(mirror.managements));
        Assert.Equal((123, 4), (mirror.moneyBank, mirror.lastSucceedStoryNo));
        Assert.Equal(["Owls", "Cats"], mirror.invitedGuilds);
        Assert.NotSame(server.invitedGuilds, mirror.invitedGuilds);
    }

    [Fact]
    public void A_new_character_has_no_name_no_vip_and_its_starting_cooldowns()
    {
        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(server);

        Assert.Equal(("", 0, ""), (snapshot.charName, snapshot.vip, snapshot.vipTimeEnd));
        Assert.Equal(Truncated(Start.UtcDateTime.AddMinutes(-10)), TimeText.Read(snapshot.lastAttackTime));
        Assert.Equal(("", ""), (snapshot.buffs, snapshot.realEstates));
        Assert.Equal(ListColumns.Write(server.equipments), snapshot.equipments);
        Assert.StartsWith("[{\"item\":null,\"amount\":0}", snapshot.inventory);

        mirror.vip = new VIP(PayloadFixtures.Gold, Now.AddDays(1));
        snapshot.CopyPlayer(mirror);
        Assert.Equal(0, mirror.vip.hash);
    }

    [Fact]
    public void Applied_inventory_keeps_empty_slots_empty_and_empty_lists_keep_what_the_mirror_holds()
    {
        var buffs = new List<Buff> { new(PayloadFixtures.Rage, Now.AddHours(1)) };
        mirror.buffs = buffs;
        mirror.equipments[1] = new Item(PayloadFixtures.Cap);
        var snapshot = Snapshot();
        snapshot.inventory = "[{\"item\":null,\"amount\":0},{\"item\":{\"hash\":42,\"name\":\"x\",\"hideFlags\":0},\"amount\":1},"
            + "{\"item\":{\"hash\":42},\"amount\":0}]";
        snapshot.equipments = "[{\"hash\":" + new Item(PayloadFixtures.Knife).hash + "},{\"hash\":0}]";

        snapshot.CopyPlayer(mirror);

        Assert.Equal(mirror.inventorySize, mirror.inventory.Count);
        Assert.Equal(0, mirror.inventory[0].amount);
        Assert.Equal((PayloadFixtures.Hash42, 1), (mirror.inventory[1].item, mirror.inventory[1].amount));
        Assert.Equal((null, 0), (mirror.inventory[2].item, mirror.inventory[2].amount));
        Assert.Same(buffs, mirror.buffs);
        Assert.Equal(new Item(PayloadFixtures.Knife).hash, mirror.equipments[0].hash);
        Assert.Equal(new Item(PayloadFixtures.Cap).hash, mirror.equipments[1].hash);
    }

    public static TheoryData<string, Action<PlayerDatas>> Faults => new()
    {
        { "unknown VIP", s => { s.vip = 99; s.vipTimeEnd = "01:00:00"; } },
        { "broken VIP span", s => { s.vip = new VIP(PayloadFixtures.Gold, default).hash; s.vipTimeEnd = "1 hour"; } },
        { "VIP beyond the calendar", s => { s.vip = new VIP(PayloadFixtures.Gold, default).hash; s.vipTimeEnd = "10675199.00:00:00"; } },
        { "unknown equipment", s => s.equipments = "[{\"hash\":99}]" },
        { "too much equipment", s => s.equipments = "[" + string.Join(",", Enumerable.Repeat("{\"hash\":0}", 8)) + "]" },
        { "unknown item", s => s.inventory = "[{\"item\":{\"hash\":99},\"amount\":1}]" },
        { "broken time", s => s.lastAttackTime = "{\"year\":2021,\"month\":2,\"day\":30}" },
        { "missing time", s => s.jailFinishTime = null },
        { "broken buffs", s => s.buffs = "[{\"hash\":\"1\"}]" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_snapshot_fails_with_the_format_error_after_applying_the_groups_before_it(string fault, Action<PlayerDatas> spoil)
    {
        var snapshot = Snapshot();
        spoil(snapshot);
        var error = Assert.Throws<PayloadFormatException>(() => snapshot.CopyPlayer(mirror));
        Assert.False(string.IsNullOrEmpty(error.Message), fault);
        Assert.Equal("Ann", mirror.charName);
    }

    [Fact]
    public void Fight_and_theft_results_are_applied_to_the_mirror()
    {
        var fight = new ArenaAttackDatas { enemyName = "Bob", curHealth = 40, curMoney = 700, curCrimePoints = 100_000, lastArenaAttackTime = TimeText.Write(Now.AddMinutes(2)) };
        fight.CopyPlayer(mirror);
        Assert.Equal((40, 700, 100_000), (mirror.curHealth, mirror.money, mirror.crimePoints));
        Assert.Equal(PlayerGrade.Grade2, mirror.playerGrade);
        Assert.Equal(Truncated(Now.AddMinutes(2)), mirror.lastArenaAttackTime);

        new StealMoneyDatas { enemyName = "Bob", curMoney = 750, lastStealMoneyTime = TimeText.Write(Now.AddMinutes(9)) }.CopyPlayer(mirror);
        Assert.Equal((750, Truncated(Now.AddMinutes(9))), (mirror.money, mirror.lastStealMoneyTime));

        Assert.Throws<PayloadFormatException>(() => new StealMoneyDatas { curMoney = 1 }.CopyPlayer(mirror));
        Assert.Equal(1, mirror.money);
    }

    private PlayerDatas Snapshot()
    {
        server.charName = "Ann";
        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(server);
        return snapshot;
    }

    private static DateTime Truncated(DateTime time) =>
        new DateTime(time.Ticks - time.Ticks % TimeSpan.TicksPerMillisecond, DateTimeKind.Unspecified);
}
