namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>The training type that raises trained strength.</summary>
    public const string TrainStrength = "STR";

    /// <summary>The training type that raises trained intelligence.</summary>
    public const string TrainIntelligence = "INT";

    /// <summary>The highest training level; the training tables have one entry per level from 0.</summary>
    public const int MaxTrainLevel = 5;

    /// <summary>One training (server): money and health for a gain of trained strength or intelligence, by the level of the derived stat.</summary>
    /// <remarks>
    /// The level is read from the derived stat, so equipment and VIP bonuses raise the price and the gain as training
    /// does. A type other than "STR" and "INT" costs and gains nothing and is still answered as a success.
    /// </remarks>
    /// <exception cref="ArgumentOutOfRangeException">A training table has no entry for the level.</exception>
    public void Train(string trainType)
    {
        if (_trainingReplies == null || _ruleServices == null)
        {
            return;
        }
        if (bJailed)
        {
            _trainingReplies.TryTrainFailed(this, ReasonKeys.Jailed);
            return;
        }
        bool trainsStrength = trainType == TrainStrength;
        if (!trainsStrength && trainType != TrainIntelligence)
        {
            // Costs and gains nothing: answered as a success, as clients have always been answered, without a store.
            _trainingReplies.TrainSucceed(this, trainType);
            return;
        }
        int level = GetTrainLevel(trainsStrength ? strength : intelligence);
        int gain = gameManager.trainGainRates[level];
        int cost = gameManager.trainMoneyRates[level];
        int healthCost = gameManager.trainHealthRates[level];
        if (money < cost)
        {
            _trainingReplies.TryTrainFailed(this, ReasonKeys.NotEnoughMoney);
            return;
        }
        if (curHealth < healthCost)
        {
            _trainingReplies.TryTrainFailed(this, ReasonKeys.HealthIsNotEnough);
            return;
        }

        SpendHealth(healthCost);
        ChangeCrimePointsMoney(0, Cost(cost));
        if (trainsStrength)
        {
            _strength += gain;
            _ruleServices.Counters.totalTrainingStrengthIncome += gain;
        }
        else
        {
            _intelligence += gain;
            _ruleServices.Counters.totalTrainingIntelligenceIncome += gain;
        }
        _ruleServices.Counters.totalTrained++;
        _ruleServices.Counters.totalTrainingOutcome += cost;
        _trainingReplies.TrainSucceed(this, trainType);
    }

    /// <summary>The training level of a stat value: ⌊stat ÷ 100⌋, at most <see cref="MaxTrainLevel"/>.</summary>
    /// <remarks>A stat below 0 (possible only with negative bonuses in content) trains at level 0.</remarks>
    public static int GetTrainLevel(float stat) =>
        (int)Math.Clamp(MathF.Floor(stat / 100f), 0f, MaxTrainLevel);
}
