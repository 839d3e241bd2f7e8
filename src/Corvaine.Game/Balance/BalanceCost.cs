namespace Corvaine.Game.Balance;

/// <summary>The money, health and regeneration time one balance stage costs, as expected values.</summary>
/// <param name="gearMoney">Buy prices of the pieces bought at the stage.</param>
/// <param name="resaleMoney">What the pieces they replace sell back for.</param>
/// <param name="trainings">Trainings done at the stage, strength and intelligence together.</param>
/// <param name="trainingMoney">Money those trainings cost.</param>
/// <param name="trainingHealth">Health those trainings cost.</param>
/// <param name="earnedMoney">Money the character had to earn with crimes to pay for the stage.</param>
/// <param name="earningHealth">Expected health the crimes that earned it spent.</param>
/// <param name="storyHealth">Expected health spent on the story missions the stage opens, lost attempts included.</param>
/// <param name="storyMoney">Expected rewards of those missions.</param>
/// <param name="regenerationHours">Hours of health regeneration that pay for all the health spent.</param>
public readonly record struct BalanceCost(
    long gearMoney,
    long resaleMoney,
    int trainings,
    long trainingMoney,
    long trainingHealth,
    double earnedMoney,
    double earningHealth,
    double storyHealth,
    double storyMoney,
    double regenerationHours)
{
    /// <summary>The money the stage takes from the purse: gear less resale, plus training.</summary>
    public long SpentMoney => gearMoney - resaleMoney + trainingMoney;

    /// <summary>All health the stage spends.</summary>
    public double Health => trainingHealth + earningHealth + storyHealth;

    /// <summary>The field-by-field sum of two costs, for running totals.</summary>
    public static BalanceCost operator +(BalanceCost a, BalanceCost b) => new(
        a.gearMoney + b.gearMoney,
        a.resaleMoney + b.resaleMoney,
        a.trainings + b.trainings,
        a.trainingMoney + b.trainingMoney,
        a.trainingHealth + b.trainingHealth,
        a.earnedMoney + b.earnedMoney,
        a.earningHealth + b.earningHealth,
        a.storyHealth + b.storyHealth,
        a.storyMoney + b.storyMoney,
        a.regenerationHours + b.regenerationHours);
}
