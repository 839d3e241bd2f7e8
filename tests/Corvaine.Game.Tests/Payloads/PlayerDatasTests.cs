/*
 * Follows a player's state from a server-side Player through the PlayerDatas snapshot into a
 * second Player, the mirror. CopyPlayerDatas fills the snapshot, WireJson carries it as text, and
 * CopyPlayer applies it. Both players share one fake clock, the same grade thresholds and the same
 * content, and differ in the runsServer flag. Other tests cover a new character, partly empty
 * snapshots, broken snapshots, and the smaller fight and theft results. Time moves when a test
 * advances the clock, so expected times are exact.
 */
using Corvaine.Game.Payloads;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.Game.Tests.Payloads;

public class PlayerDatasTests
{
    private static readonly DateTimeOffset Start = new(2026, 3, 10, 12, 30, 0, TimeSpan.Zero);

    private readonly FakeTimeProvider _clock = new(Start);
    private readonly Player _server;
    private readonly Player _mirror;

    public PlayerDatasTests()
    {
        // A grade starts at its threshold: 250 crime points give Grade1, and 100,000 give Grade2,
        // the highest one here.
        List<GradePoint> grades = [new(PlayerGrade.Grade0, 0), new(PlayerGrade.Grade1, 100), new(PlayerGrade.Grade2, 1000)];
        _server = new Player(new GameManager(_clock, runsServer: true) { gradePoints = grades }, PayloadFixtures.Content, null, null);
        _mirror = new Player(new GameManager(_clock, runsServer: false) { gradePoints = grades }, PayloadFixtures.Content, null, null);
    }

    private DateTime Now => _clock.GetUtcNow().UtcDateTime;

    [Fact]
    public void A_snapshot_carries_the_server_player_into_the_mirror()
    {
        _server.playerID = 7;
        _server.online = true;
        _server.charName = "Ann";
        _server._strength = 3.5f;
        _server._intelligence = 1;
        _server.SetCrimePointsMoney(250, 9000);
        // Runs after the points are set, so that the server player has the Grade1 that the mirror
        // is later compared with.
        _server.CheckGrade();
        (_server.totalPvEKill, _server.totalPvEDeath, _server.totalArenaKill, _server.totalArenaDeath) = (1, 2, 3, 4);
        _server.vip = new VIP(PayloadFixtures.Gold, Now.AddDays(2).AddHours(3).AddMilliseconds(250));
        _server.equipments[0] = new Item(PayloadFixtures.Knife);
        _server.equipments[6] = new Item(PayloadFixtures.Backpack);
        // Must follow the Backpack, whose bonus adds 4 slots, and come before the slots are
        // filled: index 18 needs a list of at least 19.
        _server.RefreshInventorySize();
        _server.inventory[2] = new ScriptableItemAndAmount(PayloadFixtures.Cigarettes, 30);
        _server.inventory[18] = new ScriptableItemAndAmount(PayloadFixtures.Hash42, 1);
        _server.curHealth = 61;
        _server.lastAttackTime = Now.AddSeconds(40.123);
        _server.lastArenaAttackTime = Now.AddMinutes(3);
        _server.buffs = [new Buff(PayloadFixtures.Rage, Now.AddHours(1))];
        _server.jailFinishTime = Now.AddMinutes(5);
        _server.realEstates = [new RealEstate(PayloadFixtures.Flat, Now.AddHours(-2), 2)];
        _server.managements = [new Management(PayloadFixtures.Laundry, Now.AddHours(-1), 1)];
        _server.moneyBank = 123;
        _server.lastSucceedStoryNo = 4;
        _server.invitedGuilds = ["Owls", "Cats"];
        _server.lastStealMoneyTime = Now.AddSeconds(-5);
        _server.lastEnergyCollected = Now.AddHours(-1);

        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(_server);
        // The VIP end travels as the time left, not as a date: 2 days, 3 hours and 250
        // milliseconds from now.
        Assert.Equal("2.03:00:00.2500000", snapshot.vipTimeEnd);
        string json = WireJson.Write(snapshot);

        // Stands for the time in transit. The time left is counted from the moment of applying, so
        // the mirror's VIP end may move by these 300 milliseconds; the comparison below allows up
        // to a second. The other times are absolute and must match to the millisecond.
        _clock.Advance(TimeSpan.FromMilliseconds(300));
        WireJson.Read<PlayerDatas>(json, PayloadFixtures.Content).CopyPlayer(_mirror);

        Assert.Equal((7, true, "Ann", 3.5f, 1f), (_mirror.playerID, _mirror.online, _mirror.charName, _mirror._strength, _mirror._intelligence));
        Assert.Equal((PlayerGrade.Grade1, 250, 9000), (_mirror.playerGrade, _mirror.crimePoints, _mirror.money));
        Assert.Equal((1, 2, 3, 4), (_mirror.totalPvEKill, _mirror.totalPvEDeath, _mirror.totalArenaKill, _mirror.totalArenaDeath));
        Assert.Equal(_server.vip.hash, _mirror.vip.hash);
        Assert.InRange((_mirror.vip.vipTimeEnd - _server.vip.vipTimeEnd).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(1));
        Assert.Equal(_server.equipments.Select(e => e.hash), _mirror.equipments.Select(e => e.hash));
        Assert.Equal(_server.inventory.Count, _mirror.inventory.Count);
        Assert.Equal(_server.inventory.Select(s => (s.item, s.amount)), _mirror.inventory.Select(s => (s.item, s.amount)));
        Assert.Equal(61, _mirror.curHealth);
        // Time texts carry milliseconds; what is finer is lost on the way.
        Assert.Equal(Truncated(_server.lastAttackTime), _mirror.lastAttackTime);
        Assert.Equal(Truncated(_server.lastArenaAttackTime), _mirror.lastArenaAttackTime);
        Assert.Equal(Truncated(_server.jailFinishTime), _mirror.jailFinishTime);
        Assert.Equal(Truncated(_server.lastStealMoneyTime), _mirror.lastStealMoneyTime);
        Assert.Equal(Truncated(_server.lastEnergyCollected), _mirror.lastEnergyCollected);
        // Compared as JSON, so hashes, times and counts must agree without relying on equality of
        // the list elements.
        Assert.Equal(WireJson.Write(_server.buffs), WireJson.Write(_mirror.buffs));
        Assert.Equal(WireJson.Write(_server.realEstates), WireJson.Write(_mirror.realEstates));
        Assert.Equal(WireJson.Write(_server.managements), WireJson.Write(_mirror.managements));
        Assert.Equal((123, 4), (_mirror.moneyBank, _mirror.lastSucceedStoryNo));
        Assert.Equal(["Owls", "Cats"], _mirror.invitedGuilds);
        // The mirror must own its list; with a shared one, a change to either player would show up
        // in the other.
        Assert.NotSame(_server.invitedGuilds, _mirror.invitedGuilds);
    }

    [Fact]
    public void A_new_character_has_no_name_no_vip_and_its_starting_cooldowns()
    {
        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(_server);

        Assert.Equal(("", 0, ""), (snapshot.charName, snapshot.vip, snapshot.vipTimeEnd));
        // A new player's last attack lies ten minutes before the clock's start, here 12:20.
        Assert.Equal(Truncated(Start.UtcDateTime.AddMinutes(-10)), TimeText.Read(snapshot.lastAttackTime));
        Assert.Equal(("", ""), (snapshot.buffs, snapshot.realEstates));
        Assert.Equal(ListColumns.Write(_server.equipments), snapshot.equipments);
        Assert.StartsWith("[{\"item\":null,\"amount\":0}", snapshot.inventory);

        // The mirror gets a VIP first, so the check proves that a snapshot with vip 0 clears it
        // and does not just leave it alone.
        _mirror.vip = new VIP(PayloadFixtures.Gold, Now.AddDays(1));
        snapshot.CopyPlayer(_mirror);
        Assert.Equal(0, _mirror.vip.hash);
    }

    [Fact]
    public void Applied_inventory_keeps_empty_slots_empty_and_empty_lists_keep_what_the_mirror_holds()
    {
        var buffs = new List<Buff> { new(PayloadFixtures.Rage, Now.AddHours(1)) };
        _mirror.buffs = buffs;
        _mirror.equipments[1] = new Item(PayloadFixtures.Cap);
        var snapshot = Snapshot();
        // Three slots: an empty one, one whose name x does not match hash 42, and one with a
        // definition but amount 0. The second shows that the hash alone selects the item. The
        // third is applied as an empty slot with a null item, although WireJson by itself would
        // keep the definition.
        snapshot.inventory = "[{\"item\":null,\"amount\":0},{\"item\":{\"hash\":42,\"name\":\"x\",\"hideFlags\":0},\"amount\":1},"
            + "{\"item\":{\"hash\":42},\"amount\":0}]";
        snapshot.equipments = "[{\"hash\":" + new Item(PayloadFixtures.Knife).hash + "},{\"hash\":0}]";

        snapshot.CopyPlayer(_mirror);

        // The text has three slots, yet the mirror ends up with its full inventory size.
        Assert.Equal(_mirror.inventorySize, _mirror.inventory.Count);
        Assert.Equal(0, _mirror.inventory[0].amount);
        Assert.Equal((PayloadFixtures.Hash42, 1), (_mirror.inventory[1].item, _mirror.inventory[1].amount));
        Assert.Equal((null, 0), (_mirror.inventory[2].item, _mirror.inventory[2].amount));
        // The snapshot's buffs text is empty because the server player has none, and that leaves
        // the mirror's own list in place.
        Assert.Same(buffs, _mirror.buffs);
        Assert.Equal(new Item(PayloadFixtures.Knife).hash, _mirror.equipments[0].hash);
        // Hash 0 does not take equipment off: slot 1 keeps its Cap, while slot 0 receives the
        // Knife.
        Assert.Equal(new Item(PayloadFixtures.Cap).hash, _mirror.equipments[1].hash);
    }

    /// <summary>
    /// Each row spoils one part of an otherwise valid snapshot. The span of 10675199 days still
    /// fits a TimeSpan, but adding it to the clock passes the last possible DateTime, and that too
    /// must surface as the format error. The eight equipment entries are more than the mirror has
    /// slots.
    /// </summary>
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
        var error = Assert.Throws<PayloadFormatException>(() => snapshot.CopyPlayer(_mirror));
        Assert.False(string.IsNullOrEmpty(error.Message), fault);
        // Applying is not all or nothing: the name is set before the faulty part is reached and
        // stays after the error. A caller that catches it holds a partly updated player.
        Assert.Equal("Ann", _mirror.charName);
    }

    [Fact]
    public void Fight_and_theft_results_are_applied_to_the_mirror()
    {
        var fight = new ArenaAttackDatas { enemyName = "Bob", curHealth = 40, curMoney = 700, curCrimePoints = 100_000, lastArenaAttackTime = TimeText.Write(Now.AddMinutes(2)) };
        fight.CopyPlayer(_mirror);
        Assert.Equal((40, 700, 100_000), (_mirror.curHealth, _mirror.money, _mirror.crimePoints));
        // The fight result carries no grade, so the mirror works it out from the new crime points
        // and its own thresholds.
        Assert.Equal(PlayerGrade.Grade2, _mirror.playerGrade);
        Assert.Equal(Truncated(Now.AddMinutes(2)), _mirror.lastArenaAttackTime);

        new StealMoneyDatas { enemyName = "Bob", curMoney = 750, lastStealMoneyTime = TimeText.Write(Now.AddMinutes(9)) }.CopyPlayer(_mirror);
        Assert.Equal((750, Truncated(Now.AddMinutes(9))), (_mirror.money, _mirror.lastStealMoneyTime));

        // The time is missing here, and the error comes after the money was set, which is why the
        // mirror then holds 1.
        Assert.Throws<PayloadFormatException>(() => new StealMoneyDatas { curMoney = 1 }.CopyPlayer(_mirror));
        Assert.Equal(1, _mirror.money);
    }

    private PlayerDatas Snapshot()
    {
        // The fault test relies on this name to see that the first group reached the mirror.
        _server.charName = "Ann";
        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(_server);
        return snapshot;
    }

    /// <summary>
    /// Cuts a time to whole milliseconds, as the time texts do. A millisecond has 10,000 ticks, so
    /// 12,345,678 ticks become 12,340,000.
    /// </summary>
    private static DateTime Truncated(DateTime time) =>
        new DateTime(time.Ticks - time.Ticks % TimeSpan.TicksPerMillisecond, DateTimeKind.Unspecified);
}
