using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The card of one training kind, "STR" or "INT": what the next training costs and gains at the stat's present level.</summary>
public sealed class UITrainShootingRange(UiContext context, string trainType) : IPanelModel
{
    /// <summary>"STR" or "INT"; another type draws nothing.</summary>
    public readonly string trainType = trainType;

    /// <summary>The stat's name, translated.</summary>
    public string nameText = "";

    /// <summary>What the training does, translated.</summary>
    public string descText = "";

    /// <summary>The stat's present value.</summary>
    public string statText = "";

    /// <summary>The level the stat trains at, 0 to 5.</summary>
    public int tier;

    /// <summary>The level, as shown.</summary>
    public string tierText = "";

    /// <summary>The health a training costs.</summary>
    public string healthText = "";

    /// <summary>The money a training costs.</summary>
    public string moneyText = "";

    /// <summary>What a training adds to the stat.</summary>
    public string gainText = "";

    /// <inheritdoc />
    public void Update()
    {
        if (context.Mirror is not { } mirror)
        {
            return;
        }
        float? stat = trainType switch
        {
            Player.TrainStrength => mirror.strength,
            Player.TrainIntelligence => mirror.intelligence,
            _ => null,
        };
        if (stat is not { } value)
        {
            return;
        }
        bool strength = trainType == Player.TrainStrength;
        nameText = context.T(strength ? "statStrength" : "statIntelligence");
        descText = context.T(strength ? "cardTrainStrengthDesc" : "cardTrainIntelligenceDesc");
        var tuning = context.gameManager;
        tier = Player.GetTrainLevel(value);
        statText = FigureText.Fraction(context, value);
        tierText = FigureText.Grouped(context, tier);
        healthText = Rate(tuning.trainHealthRates);
        moneyText = Rate(tuning.trainMoneyRates);
        gainText = Rate(tuning.trainGainRates);
    }

    /// <summary>The train button.</summary>
    public void Train() => context.Send((client, _) => client.TrainRequest(trainType));

    // A table too short for the level shows nothing rather than failing the frame; the server refuses such a training.
    private string Rate(List<int> rates) => tier < rates.Count ? FigureText.Grouped(context, rates[tier]) : "";
}
