namespace Corvaine.Game.Rules;

/// <summary>The server's activity statistics, added to by the rules; kept in memory for inspection, never stored or sent.</summary>
/// <remarks>
/// Sums of money run past 32 bits on a busy server within days, so every counter is 64-bit; the rules read none of them.
/// </remarks>
public sealed class ServerCounters
{
    /// <summary>Crime attempts and story missions won.</summary>
    public long totalPvESucceed;
    /// <summary>Crime attempts and story missions lost.</summary>
    public long totalPvEFailed;
    /// <summary>Arena attacks and theft attempts won.</summary>
    public long totalPvPSucceed;
    /// <summary>Arena attacks and theft attempts lost.</summary>
    public long totalPvPFailed;
    /// <summary>Properties bought.</summary>
    public long totalRealEstateBuy;
    /// <summary>Property collections made.</summary>
    public long totalRealEstateIncomeCount;
    /// <summary>Money collected from properties.</summary>
    public long totalRealEstateIncomeMoney;
    /// <summary>Businesses bought.</summary>
    public long totalManagementBuy;
    /// <summary>Business collections made.</summary>
    public long totalManagementIncomeCount;
    /// <summary>Money collected from businesses.</summary>
    public long totalManagementIncomeMoney;
    /// <summary>Trainings of strength or intelligence done.</summary>
    public long totalTrained;
    /// <summary>Money spent on training.</summary>
    public long totalTrainingOutcome;
    /// <summary>Strength points gained by training.</summary>
    public long totalTrainingStrengthIncome;
    /// <summary>Intelligence points gained by training.</summary>
    public long totalTrainingIntelligenceIncome;
    /// <summary>Exists for inspection and stays 0: jail is a time on each player, never a count.</summary>
    public long jailedPeople;
}
