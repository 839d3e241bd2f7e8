/*
 * Checks the exact wire text of the payload records and that reading and writing again gives the
 * same text. The Records table pairs a filled record with its expected JSON and drives the main
 * theory. A second theory filters that table and compares WireJson with the output of
 * Newtonsoft.Json, so a row added once serves both. PlayerDatas is too long for the table and has
 * its own builder and text at the end. Items are resolved through PayloadFixtures.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Records;
using Corvaine.Game.Tuning;

namespace Corvaine.Game.Tests.Payloads;

public class PayloadRoundTripTests
{
    /// <summary>
    /// The 125 milliseconds show that fractions survive, both in the time records and in the ISO
    /// dates of real estates and buffs. This field must stay above Time and TimeJson, which are
    /// computed from it in textual order.
    /// </summary>
    private static readonly DateTime Utc = new(2024, 12, 31, 23, 59, 58, 125, DateTimeKind.Utc);
    private static readonly string Time = TimeText.Write(Utc);
    /// <summary>
    /// The time as it appears inside an outer record: wrapped in quotes, with its own quotes
    /// escaped, so {"year":2024 turns into "{\"year\":2024. Replacing quotes is enough because the
    /// time text contains no backslashes.
    /// </summary>
    private static readonly string TimeJson = "\"" + Time.Replace("\"", "\\\"") + "\"";
    /// <summary>
    /// Taken from the name at run time, so the expected texts follow the hash function; rows with
    /// Hash42 spell out 42 and would notice a change in it.
    /// </summary>
    private static readonly int Knife = PayloadFixtures.Knife.name.GetStableHashCode();

    /// <summary>Every record with every field set, and its exact text: names, order and value forms.</summary>
    public static TheoryData<string, object, string> Records => new()
    {
        { "PlayerMailPassword", new PlayerMailPassword { version = 1, mail = "a@b.c", mail2 = "a@b.c", password = "pw\"1", password2 = null },
            "{\"version\":1,\"mail\":\"a@b.c\",\"mail2\":\"a@b.c\",\"password\":\"pw\\\"1\",\"password2\":null}" },
        { "HealthEnemyMoneyCrimePointsAttackTimeJailTime",
            new HealthEnemyMoneyCrimePointsAttackTimeJailTime { curHealth = 90, enemyHash = -5, curMoney = 1000, curCrimePoints = 7, lastAttackTime = Time, jailFinishTime = Time },
            "{\"curHealth\":90,\"enemyHash\":-5,\"curMoney\":1000,\"curCrimePoints\":7,\"lastAttackTime\":" + TimeJson + ",\"jailFinishTime\":" + TimeJson + "}" },
        { "EnemyHashHealthJail", new EnemyHashHealthJail { enemyHash = 3, health = 4, lastAttackTime = Time, jailFinishTime = null },
            "{\"enemyHash\":3,\"health\":4,\"lastAttackTime\":" + TimeJson + ",\"jailFinishTime\":null}" },
        { "PlayerRealEstateMoney", new PlayerRealEstateMoney { realEstateHash = 11, money = 12 }, "{\"realEstateHash\":11,\"money\":12}" },
        { "PlayerManagementMoney", new PlayerManagementMoney { managementHash = 13, money = -14 }, "{\"managementHash\":13,\"money\":-14}" },
        { "PlayerHealthMoneyStrengthIntelligence", new PlayerHealthMoneyStrengthIntelligence { health = 1, money = 2, strength = 3.25f, intelligence = 1e-7f },
            "{\"health\":1,\"money\":2,\"strength\":3.25,\"intelligence\":1E-07}" },
        { "PlayerMoneyBankMoney", new PlayerMoneyBankMoney { money = 500, bankMoney = 0, fromBankToInventory = true },
            "{\"money\":500,\"bankMoney\":0,\"fromBankToInventory\":true}" },
        { "AnnouncementDatas", new AnnouncementDatas { id = 2, header = "Hi", text = "Line1\nLine2", imageLink = "https://x/y.png", clickLink = "https://x/?a=1&b=2" },
            "{\"id\":2,\"header\":\"Hi\",\"text\":\"Line1\\nLine2\",\"imageLink\":\"https://x/y.png\",\"clickLink\":\"https://x/?a=1&b=2\"}" },
        { "HealthEnemyMoneyCrimePointsLastSucceedStoryNo",
            new HealthEnemyMoneyCrimePointsLastSucceedStoryNo { curHealth = 5, enemyHash = 6, curMoney = 7, curCrimePoints = 8, lastSucceedStoryNo = 9 },
            "{\"curHealth\":5,\"enemyHash\":6,\"curMoney\":7,\"curCrimePoints\":8,\"lastSucceedStoryNo\":9}" },
        { "SwapItemDatas", new SwapItemDatas { invNo = 4, eqNo = 1 }, "{\"invNo\":4,\"eqNo\":1}" },
        { "ShopItemDatas", new ShopItemDatas { eqType = PlayerEquipmentTypes.Bag, index = 0, amount = 2 }, "{\"eqType\":7,\"index\":0,\"amount\":2}" },
        { "GetRankDatas", new GetRankDatas { myRank = true, rankDataType = RankDataTypes.totalPvEDeath, pageNo = 1, userPerPage = 20 },
            "{\"myRank\":true,\"rankDataType\":3,\"pageNo\":1,\"userPerPage\":20}" },
        { "RankDatasCrimePoint", new RankDatasCrimePoint { no = 0, charName = "Ann", crimePoint = 99 }, "{\"no\":0,\"charName\":\"Ann\",\"crimePoint\":99}" },
        { "RankDatasMoney", new RankDatasMoney { no = 1, charName = "Bob", money = 2147483647 }, "{\"no\":1,\"charName\":\"Bob\",\"money\":2147483647}" },
        { "RankDatasKillDeath", new RankDatasKillDeath { no = 2, charName = "Cid", kill = 0, death = 3 }, "{\"no\":2,\"charName\":\"Cid\",\"kill\":0,\"death\":3}" },
        { "ArenaAttackDatas", new ArenaAttackDatas { enemyName = "Dan", curHealth = 70, curMoney = 80, curCrimePoints = 90, lastArenaAttackTime = Time },
            "{\"enemyName\":\"Dan\",\"curHealth\":70,\"curMoney\":80,\"curCrimePoints\":90,\"lastArenaAttackTime\":" + TimeJson + "}" },
        { "ArenaListDatas", new ArenaListDatas { no = 3, name = null, crimePoints = -1 }, "{\"no\":3,\"name\":null,\"crimePoints\":-1}" },
        { "ChatMessage", new ChatMessage { sender = "Eve", identifier = "/w", message = "Ann hi", replyPrefix = "", vipHash = 77 },
            "{\"sender\":\"Eve\",\"identifier\":\"/w\",\"message\":\"Ann hi\",\"replyPrefix\":\"\",\"vipHash\":77}" },
        { "Mail", new Mail { id = -1, sender = "{system}", getter = "Ann", subject = "{arena}", message = "Bob {killedyouinarena} - 50",
                items = [new ScriptableItemAndAmount(PayloadFixtures.Knife, 1)], deleted = false },
            "{\"id\":-1,\"sender\":\"{system}\",\"getter\":\"Ann\",\"subject\":\"{arena}\",\"message\":\"Bob {killedyouinarena} - 50\","
            + "\"items\":[{\"item\":{\"hash\":" + Knife + ",\"name\":\"Knife\",\"hideFlags\":0},\"amount\":1}],\"deleted\":false}" },
        { "MailInventory", new MailInventory { mails = [new Mail { id = 4, deleted = true }], inventory = [new ScriptableItemAndAmount()] },
            "{\"mails\":[{\"id\":4,\"sender\":null,\"getter\":null,\"subject\":null,\"message\":null,\"items\":null,\"deleted\":true}],"
            + "\"inventory\":[{\"item\":null,\"amount\":0}]}" },
        { "StealMoneyDatas", new StealMoneyDatas { enemyName = "Fay", curMoney = 3, lastStealMoneyTime = Time },
            "{\"enemyName\":\"Fay\",\"curMoney\":3,\"lastStealMoneyTime\":" + TimeJson + "}" },
        { "GuildMember", new GuildMember("Gus", 5, true, GuildRank.Master), "{\"name\":\"Gus\",\"crimePoints\":5,\"online\":true,\"rank\":2}" },
        { "Guild", new Guild { name = "G", notice = "", members = [], appliedPlayers = [] },
            "{\"name\":\"G\",\"notice\":\"\",\"crimePoints\":0,\"money\":0,\"members\":[],\"appliedPlayers\":[],\"master\":null}" },
        { "Item", new Item(PayloadFixtures.Knife), "{\"hash\":" + Knife + "}" },
        { "RealEstate", new RealEstate(PayloadFixtures.Flat, Utc, 3),
            "{\"hash\":" + "Flat".GetStableHashCode() + ",\"lastCollectTime\":\"2024-12-31T23:59:58.125Z\",\"count\":3}" },
        { "Management", new Management(PayloadFixtures.Laundry, new DateTime(2024, 1, 2, 3, 4, 5), 1),
            "{\"hash\":" + "Laundry".GetStableHashCode() + ",\"lastCollectTime\":\"2024-01-02T03:04:05\",\"count\":1}" },
        { "Buff", new Buff(PayloadFixtures.Rage, Utc), "{\"hash\":" + "Rage".GetStableHashCode() + ",\"buffTimeEnd\":\"2024-12-31T23:59:58.125Z\"}" },
        { "ScriptableItemAndPrice", new ScriptableItemAndPrice(Knife, 250), "{\"hash\":" + Knife + ",\"price\":250}" },
        { "ScriptableItemAndAmount", new ScriptableItemAndAmount(PayloadFixtures.Hash42, 9),
            "{\"item\":{\"hash\":42,\"name\":\"ahyacmzt\",\"hideFlags\":0},\"amount\":9}" },
        { "PlayerDatas", FullSnapshot(), FullSnapshotJson },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Every_record_writes_its_exact_text_and_reads_back_to_the_same_text(string name, object record, string json)
    {
        // The name column exists to label the row in test results, and this keeps the label from
        // drifting away from the type it stands for.
        Assert.Equal(name, record.GetType().Name);
        Assert.Equal(json, WireJson.Write(record));
        // The record arrives as object, so the type is passed at run time instead of as a type
        // argument. The content set is needed by rows that carry item definitions, such as Mail.
        object read = WireJson.Read(record.GetType(), json, PayloadFixtures.Content);
        Assert.IsType(record.GetType(), read);
        // Comparing texts instead of objects needs no equality on the records and covers nested
        // lists as well. It says nothing about members that are left out of the text, such as the
        // online members of a guild.
        Assert.Equal(json, WireJson.Write(read));
    }

    /// <summary>The records without item definitions inside: those have their own short form on the wire.</summary>
    public static TheoryData<string, object> RecordsWithoutDefinitions()
    {
        var rows = new TheoryData<string, object>();
        // Records builds a new table on each access, so the objects passed on here are not the
        // ones the other theory receives.
        foreach (object?[] row in Records)
        {
            // Column 2 is the expected text, and hideFlags appears there just when an item
            // definition is written out. With the present rows this drops Mail and
            // ScriptableItemAndAmount. MailInventory stays, because its slot has a null item, and
            // so does PlayerDatas, whose inventory text holds an empty slot.
            if (!((string)row[2]!).Contains("hideFlags", StringComparison.Ordinal))
            {
                rows.Add((string)row[0]!, row[1]!);
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(RecordsWithoutDefinitions))]
    public void The_text_is_what_the_json_library_writes_with_its_default_settings(string name, object record)
    {
        // The library serves as an independent check on the expected texts above, which were
        // compared with WireJson alone. A member that needs a special written form would fail here
        // and has to be kept out by the filter, as item definitions are.
        Assert.Equal(Newtonsoft.Json.JsonConvert.SerializeObject(record), WireJson.Write(record));
        Assert.Equal(name, record.GetType().Name);
    }

    [Fact]
    public void Lists_of_records_round_trip()
    {
        // The second record leaves its header and text unset, so null members inside a list make
        // the round trip too.
        var announcements = new List<AnnouncementDatas> { new() { id = 1, header = "A" }, new() { id = 2, clickLink = "x" } };
        string json = WireJson.Write(announcements);
        Assert.StartsWith("[{\"id\":1,\"header\":\"A\",", json);
        Assert.Equal(json, WireJson.Write(WireJson.Read<List<AnnouncementDatas>>(json)));
        // WireJson writes an empty list as [], unlike ListColumns.Write, which returns null for
        // it. Swapping one call for the other would therefore change what is stored or sent.
        Assert.Equal("[]", WireJson.Write(new List<RankDatasMoney>()));
    }

    /// <summary>
    /// The inventory, equipment and similar members are strings that already hold column texts, so
    /// this record does not check their content; CopyPlayer does that when it applies a snapshot.
    /// The empty strings stand for empty lists, while invitedGuilds is a real list. The VIP span
    /// uses all seven fractional digits to show that the text passes through unchanged.
    /// </summary>
    private static PlayerDatas FullSnapshot() => new()
    {
        id = 12, online = true, charName = "Ann", strength = 1, intelligence = 2.5f, playerGrade = PlayerGrade.Grade3,
        crimePoints = 300, money = 4000, totalPvEKill = 1, totalPvEDeath = 2, totalArenaKill = 3, totalArenaDeath = 4,
        vip = 55, vipTimeEnd = "2.03:00:00.1234567", inventory = "[{\"item\":null,\"amount\":0}]", equipments = "[{\"hash\":0}]",
        curHealth = 95, lastAttackTime = Time, lastArenaAttackTime = Time, buffs = "", jailFinishTime = Time,
        realEstates = "", managements = "", moneyBank = 10, lastSucceedStoryNo = -1, invitedGuilds = ["G1", "G2"],
        mails = "", lastStealMoneyTime = Time, lastEnergyCollected = Time,
    };

    /// <summary>
    /// Member order here is the order on the wire and does not depend on the initializer above.
    /// Column texts have their quotes escaped because they are strings within the JSON, whereas
    /// invitedGuilds is an ordinary array. The grade is written as the number 3, and the whole
    /// strength as 1.0.
    /// </summary>
    private static string FullSnapshotJson =>
        "{\"id\":12,\"online\":true,\"charName\":\"Ann\",\"strength\":1.0,\"intelligence\":2.5,\"playerGrade\":3,"
        + "\"crimePoints\":300,\"money\":4000,\"totalPvEKill\":1,\"totalPvEDeath\":2,\"totalArenaKill\":3,\"totalArenaDeath\":4,"
        + "\"vip\":55,\"vipTimeEnd\":\"2.03:00:00.1234567\",\"inventory\":\"[{\\\"item\\\":null,\\\"amount\\\":0}]\","
        + "\"equipments\":\"[{\\\"hash\\\":0}]\",\"curHealth\":95,\"lastAttackTime\":" + TimeJson + ",\"lastArenaAttackTime\":" + TimeJson
        + ",\"buffs\":\"\",\"jailFinishTime\":" + TimeJson + ",\"realEstates\":\"\",\"managements\":\"\",\"moneyBank\":10,"
        + "\"lastSucceedStoryNo\":-1,\"invitedGuilds\":[\"G1\",\"G2\"],\"mails\":\"\",\"lastStealMoneyTime\":" + TimeJson
        + ",\"lastEnergyCollected\":" + TimeJson + "}";
}
