using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;

namespace Corvaine.Game.Tests.Payloads;

/// <summary>Examples of what travels on the wire, shared by the payload tests and the fuzzing harness's seed corpus.</summary>
internal static class WireExamples
{
    /// <summary>Every payload record, list and list column the readers read.</summary>
    public static readonly Type[] RecordTypes =
    [
        typeof(PlayerMailPassword), typeof(PlayerDatas), typeof(HealthEnemyMoneyCrimePointsAttackTimeJailTime),
        typeof(EnemyHashHealthJail), typeof(PlayerRealEstateMoney), typeof(PlayerManagementMoney),
        typeof(PlayerHealthMoneyStrengthIntelligence), typeof(PlayerMoneyBankMoney), typeof(List<AnnouncementDatas>),
        typeof(HealthEnemyMoneyCrimePointsLastSucceedStoryNo), typeof(SwapItemDatas), typeof(ShopItemDatas),
        typeof(GetRankDatas), typeof(List<RankDatasCrimePoint>), typeof(List<RankDatasMoney>), typeof(List<RankDatasKillDeath>),
        typeof(ArenaAttackDatas), typeof(List<ArenaListDatas>), typeof(ChatMessage), typeof(List<Mail>), typeof(MailInventory),
        typeof(StealMoneyDatas), typeof(Guild), typeof(List<string>), typeof(List<ScriptableItemAndPrice>),
        typeof(List<ScriptableItemAndAmount>), typeof(List<Item>), typeof(List<Buff>), typeof(List<RealEstate>),
        typeof(List<Management>),
    ];

    /// <summary>Payload texts of many records, time texts and a time-span text, as they travel.</summary>
    public static readonly string[] PayloadTexts =
    [
        "{\"myRank\":false,\"rankDataType\":1,\"pageNo\":2,\"userPerPage\":10}",
        "[{\"item\":null,\"amount\":0},{\"item\":{\"hash\":42,\"name\":\"ahyacmzt\",\"hideFlags\":0},\"amount\":1}]",
        "{\"mails\":[{\"id\":4,\"sender\":\"{system}\",\"items\":[{\"item\":{\"hash\":42},\"amount\":1}],\"deleted\":true}],\"inventory\":[]}",
        "{\"name\":\"G\",\"notice\":\"\",\"crimePoints\":0,\"money\":0,\"members\":[{\"name\":\"Ann\",\"crimePoints\":1,\"online\":true,\"rank\":2}],\"appliedPlayers\":[\"B\"],\"master\":\"Ann\"}",
        "{\"health\":1,\"money\":2,\"strength\":3.25,\"intelligence\":1E-07}",
        "[{\"hash\":1,\"lastCollectTime\":\"2024-12-31T23:59:58.125Z\",\"count\":3}]",
        "[{\"hash\":1,\"buffTimeEnd\":\"2024-01-02T03:04:05\"}]",
        "{\"enemyName\":\"Fay\",\"curMoney\":3,\"lastStealMoneyTime\":\"{\\\"year\\\":2021,\\\"month\\\":3,\\\"day\\\":4,\\\"hour\\\":5,\\\"minute\\\":6,\\\"second\\\":7,\\\"milliseconds\\\":80}\"}",
        "{\"id\":12,\"online\":true,\"charName\":\"Ann\",\"vip\":55,\"vipTimeEnd\":\"2.03:00:00.1234567\",\"invitedGuilds\":[\"G1\"],\"inventory\":\"\"}",
        "{\"year\":2021,\"month\":3,\"day\":4,\"hour\":5,\"minute\":6,\"second\":7,\"milliseconds\":80}",
        "[\"Alpha\",\"Beta\",null]",
        "2.03:04:05.5000000",
    ];

    /// <summary>Integer payloads: hashes, money, mail ids.</summary>
    public static readonly string[] IntegerTexts = ["0", "-5", "42", "2147483647", "-2147483648", "1500", "007"];

    /// <summary>Envelopes of each payload kind: a JSON record, a reason, a name, an integer, an empty and an absent text.</summary>
    public static IEnumerable<NetworkMessage> Envelopes() =>
        PayloadTexts.Select(t => new NetworkMessage(NetMessageTypes.LoginSucceed, t))
            .Concat(IntegerTexts.Select(t => new NetworkMessage(NetMessageTypes.CommitCrimeRequest, t)))
            .Append(new NetworkMessage(NetMessageTypes.LoginFailed, "LoginFailed"))
            .Append(new NetworkMessage(NetMessageTypes.SetCharnameRequest, "\u00DCber \u4E2D\u6587 \U0001F600"))
            .Append(new NetworkMessage(NetMessageTypes.GiveABribeRequest, ""))
            .Append(new NetworkMessage(NetMessageTypes.GiveABribeRequest, null))
            .Append(new NetworkMessage((NetMessageTypes)999, "unknown code"));
}
