using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Panels;

/// <summary>What the card of a crime target and the card of a story mission share: the fixed figures, the translated name and description, the odds in a word, and the question asked before a try.</summary>
public abstract class UIJobCard : IPanelModel
{
    private readonly string _nameKey;
    private readonly string _descriptionKey;

    /// <summary>A card whose fixed figures are drawn now from the definition's values.</summary>
    protected UIJobCard(UiContext context, string image, string nameKey, string descriptionKey,
        int healthRequirement, int moneyMin, int moneyMax, int crimePointMin, int crimePointMax)
    {
        ArgumentNullException.ThrowIfNull(context);
        Context = context;
        _nameKey = nameKey;
        _descriptionKey = descriptionKey;
        this.image = image;
        healthText = FigureText.Grouped(Context, healthRequirement);
        moneyText = FigureText.Grouped(Context, moneyMin) + "-" + FigureText.Grouped(Context, moneyMax);
        crimePointText = FigureText.Grouped(Context, crimePointMin) + "-" + FigureText.Grouped(Context, crimePointMax);
    }

    /// <summary>The picture (content path).</summary>
    public readonly string image;

    /// <summary>The health a try costs.</summary>
    public readonly string healthText;

    /// <summary>The money a win pays, "min-max".</summary>
    public readonly string moneyText;

    /// <summary>The crime points a win pays, "min-max".</summary>
    public readonly string crimePointText;

    /// <summary>The translated name.</summary>
    public string nameText = "";

    /// <summary>The translated description.</summary>
    public string descText = "";

    /// <summary>The odds in a word, translated.</summary>
    public string difficultyText = "";

    /// <summary>The term key of the odds word ("tooEasy" … "tooHard"); empty for none.</summary>
    public string difficultyKey = "";

    /// <summary>What the odds word means, for its colour: a hard or hopeless job is a danger, an easy one a gain, an even one neither.</summary>
    public Meaning difficultyMeaning;

    /// <summary>Whether the button that tries the job shows.</summary>
    public bool doJobButtonVisible;

    /// <summary>What the card reads and sends through.</summary>
    protected UiContext Context { get; }

    /// <inheritdoc />
    public void Update()
    {
        if (Context.Mirror is not { } mirror)
        {
            return;
        }
        nameText = Context.T(_nameKey);
        descText = Context.T(_descriptionKey);
        difficultyKey = DifficultyWord.For(SuccessChance(mirror));
        difficultyText = Word(difficultyKey);
        difficultyMeaning = MeaningOf(difficultyKey);
        UpdateProgress(mirror);
    }

    /// <summary>The chance that a try of this job succeeds for <paramref name="mirror"/>.</summary>
    protected abstract float SuccessChance(Player mirror);

    /// <summary>Updates what the card shows in or beside the button for <paramref name="mirror"/>.</summary>
    protected abstract void UpdateProgress(Player mirror);

    /// <summary>Asks whether to go ahead, naming the odds; yes sends the try through <paramref name="send"/>, no closes the question.</summary>
    protected void AskThenSend(Action<CorvaineClient> send)
    {
        if (Context.Mirror is not { } mirror)
        {
            return;
        }
        var popup = Context.popup;
        string word = DifficultyWord.For(SuccessChance(mirror));
        popup.ShowQuestion(Context.T("enemyInfo"), Context.T(word), Context.T("ATTACK"),
            () => Context.Send((client, _) => send(client)),
            Context.T("GiveUp"), popup.Hide);
    }

    /// <summary>What the odds word of <paramref name="key"/> means: "hard" and "tooHard" a danger, "easy" and "tooEasy" a gain, the rest neither.</summary>
    public static Meaning MeaningOf(string key) => key switch
    {
        "tooHard" or "hard" => Meaning.Danger,
        "tooEasy" or "easy" => Meaning.Gain,
        _ => Meaning.Even,
    };

    // The empty term reads as an error message; on the card, odds that cannot be told show nothing.
    private string Word(string key) => key.Length == 0 ? "" : Context.T(key);
}
