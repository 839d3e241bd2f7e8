using System.Globalization;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Randomness;
using Corvaine.Game.Rules;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer;

/// <summary>The player's own activities on the server: crimes, story missions, properties, businesses, training, prison and bank.</summary>
/// <remarks>The request table routes their requests to the rules; the responders here encode each reply's payload record and send it.</remarks>
public sealed partial class Server
{
    /// <summary>The activity statistics of this server; for inspection only.</summary>
    public ServerCounters Counters { get; } = new();

    /// <summary>The random source of the rules: the server's one source.</summary>
    public IRandomSource RandomSource => _random;

    /// <summary>The rules' routine lines share the category of the other lines logged at error level by design.</summary>
    public ILogger RuleLog => _routine;

    /// <summary>Code 41: the player's values after a won crime.</summary>
    public void CommitCrimeSucceed(Player player, int enemyHash)
    {
        ArgumentNullException.ThrowIfNull(player);
        SendRecord(player, NetMessageTypes.CommitCrimeSucceed, new HealthEnemyMoneyCrimePointsAttackTimeJailTime
        {
            curHealth = player.curHealth,
            enemyHash = enemyHash,
            curMoney = player.money,
            curCrimePoints = player.crimePoints,
            lastAttackTime = TimeText.Write(player.lastAttackTime),
            jailFinishTime = TimeText.Write(player.jailFinishTime),
        });
    }

    /// <summary>Code 42: health and cooldown after a lost crime, with the jail end only when the loss jailed the player.</summary>
    public void CommitCrimeFailed(Player player, int enemyHash, bool jailed)
    {
        ArgumentNullException.ThrowIfNull(player);
        SendRecord(player, NetMessageTypes.CommitCrimeFailed, new EnemyHashHealthJail
        {
            enemyHash = enemyHash,
            health = player.curHealth,
            lastAttackTime = TimeText.Write(player.lastAttackTime),
            jailFinishTime = jailed ? TimeText.Write(player.jailFinishTime) : null,
        });
    }

    /// <summary>Code 43 with the reason key.</summary>
    public void TryCommitCrimeFailed(Player player, string reason) => SendText(player, NetMessageTypes.TryCommitCrimeFailed, reason);

    /// <summary>Code 131: the player's values and story progress after a won mission.</summary>
    public void DoStorySucceed(Player player, int storyHash)
    {
        ArgumentNullException.ThrowIfNull(player);
        SendRecord(player, NetMessageTypes.DoStorySucceed, new HealthEnemyMoneyCrimePointsLastSucceedStoryNo
        {
            curHealth = player.curHealth,
            enemyHash = storyHash,
            curMoney = player.money,
            curCrimePoints = player.crimePoints,
            lastSucceedStoryNo = player.lastSucceedStoryNo,
        });
    }

    /// <summary>Code 132: the health after a lost mission; a mission changes no time.</summary>
    public void DoStoryFailed(Player player, int storyHash)
    {
        ArgumentNullException.ThrowIfNull(player);
        SendRecord(player, NetMessageTypes.DoStoryFailed, new EnemyHashHealthJail { enemyHash = storyHash, health = player.curHealth });
    }

    /// <summary>Code 133 with the reason key.</summary>
    public void TryDoStoryFailed(Player player, string reason) => SendText(player, NetMessageTypes.TryDoStoryFailed, reason);

    /// <summary>Code 51: the property bought and the money after paying.</summary>
    public void BuyRealEstateSucceed(Player player, int realEstateHash) =>
        SendRecord(player, NetMessageTypes.BuyRealEstateSucceed, new PlayerRealEstateMoney { realEstateHash = realEstateHash, money = player.money });

    /// <summary>Code 53 with the reason key.</summary>
    public void TryBuyRealEstateFailed(Player player, string reason) => SendText(player, NetMessageTypes.TryBuyRealEstateFailed, reason);

    /// <summary>Code 61: the property collected and the money after collecting.</summary>
    public void GetRealEstateIncomeSucceed(Player player, int realEstateHash) =>
        SendRecord(player, NetMessageTypes.GetIncomeRealEstateSucceed, new PlayerRealEstateMoney { realEstateHash = realEstateHash, money = player.money });

    /// <summary>Code 63 with the reason key.</summary>
    public void TryGetRealEstateIncomeFailed(Player player, string reason) => SendText(player, NetMessageTypes.TryGetIncomeRealEstateFailed, reason);

    /// <summary>Code 63 with the hash of a property the player does not hold.</summary>
    public void GetRealEstateIncomeFailed(Player player, int realEstateHash) =>
        SendText(player, NetMessageTypes.TryGetIncomeRealEstateFailed, Decimal(realEstateHash));

    /// <summary>Code 62 with the hash of a property whose income is not due yet.</summary>
    public void GetRealEstateIncomeNotDue(Player player, int realEstateHash) =>
        SendText(player, NetMessageTypes.GetIncomeRealEstateFailed, Decimal(realEstateHash));

    /// <summary>Code 71: the business bought and the money after paying.</summary>
    public void BuyManagementSucceed(Player player, int managementHash) =>
        SendRecord(player, NetMessageTypes.BuyManagementSucceed, new PlayerManagementMoney { managementHash = managementHash, money = player.money });

    /// <summary>Code 73 with the reason key.</summary>
    public void TryBuyManagementFailed(Player player, string reason) => SendText(player, NetMessageTypes.TryBuyManagementFailed, reason);

    /// <summary>Code 81: the business collected and the money after collecting.</summary>
    public void GetManagementIncomeSucceed(Player player, int managementHash) =>
        SendRecord(player, NetMessageTypes.GetIncomeManagementSucceed, new PlayerManagementMoney { managementHash = managementHash, money = player.money });

    /// <summary>Code 83 with the reason key.</summary>
    public void TryGetManagementIncomeFailed(Player player, string reason) => SendText(player, NetMessageTypes.TryGetIncomeManagementFailed, reason);

    /// <summary>Code 83 with the hash of a business the player does not hold.</summary>
    public void GetManagementIncomeFailed(Player player, int managementHash) =>
        SendText(player, NetMessageTypes.TryGetIncomeManagementFailed, Decimal(managementHash));

    /// <summary>Code 82 with the hash of a business whose income is not due yet.</summary>
    public void GetManagementIncomeNotDue(Player player, int managementHash) =>
        SendText(player, NetMessageTypes.GetIncomeManagementFailed, Decimal(managementHash));

    /// <summary>Code 91: health, money and the stored base stats after a training.</summary>
    public void TrainSucceed(Player player, string trainType)
    {
        ArgumentNullException.ThrowIfNull(player);
        SendRecord(player, NetMessageTypes.TrainSucceed, new PlayerHealthMoneyStrengthIntelligence
        {
            health = player.curHealth,
            money = player.money,
            strength = player._strength,
            intelligence = player._intelligence,
        });
    }

    /// <summary>Code 93 with the reason key.</summary>
    public void TryTrainFailed(Player player, string reason) => SendText(player, NetMessageTypes.TryTrainFailed, reason);

    /// <summary>Code 101 with the money after paying.</summary>
    public void GiveABribeSucceed(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        SendText(player, NetMessageTypes.GiveABribeSucceed, Decimal(player.money));
    }

    /// <summary>Code 102: the bribe was paid and refused.</summary>
    public void GiveABribeFailed(Player player, string reason) => SendText(player, NetMessageTypes.GiveABribeFailed, reason);

    /// <summary>Code 103 with the reason key.</summary>
    public void TryGiveABribeFailed(Player player, string reason) => SendText(player, NetMessageTypes.TryGiveABribeFailed, reason);

    /// <summary>Code 106: the escape freed the player.</summary>
    public void EscapeFromPrisonSucceed(Player player) => SendText(player, NetMessageTypes.EscapeFromPrisonSucceed, "");

    /// <summary>Code 107: the escape failed.</summary>
    public void EscapeFromPrisonFailed(Player player, string reason) => SendText(player, NetMessageTypes.EscapeFromPrisonFailed, reason);

    /// <summary>Code 108 with the reason key.</summary>
    public void TryEscapeFromPrisonFailed(Player player, string reason) => SendText(player, NetMessageTypes.TryEscapeFromPrisonFailed, reason);

    /// <summary>Code 111: the money in hand and in the bank after a transfer.</summary>
    public void MoneyBankTransferSucceed(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        SendRecord(player, NetMessageTypes.MoneyBankTransferSucceed, new PlayerMoneyBankMoney { money = player.money, bankMoney = player.moneyBank });
    }

    /// <summary>Code 113 with the reason key.</summary>
    public void TryMoneyBankTransferFailed(Player player, string reason) => SendText(player, NetMessageTypes.TryMoneyBankTransferFailed, reason);

    private void SendRecord<T>(Player player, NetMessageTypes code, T record)
    {
        ArgumentNullException.ThrowIfNull(player);
        Send(player, code, WireJson.Write(record));
    }

    private void SendText(Player player, NetMessageTypes code, string reason)
    {
        ArgumentNullException.ThrowIfNull(player);
        Send(player, code, reason);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
