using Corvaine.Game.Content;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The card of one story mission: requirements and rewards, the odds in a word, and the button only for the next mission in order.</summary>
public sealed class UIStory : IPanelModel
{
    private readonly UiContext _context;

    /// <summary>A card for <paramref name="story"/>; the fixed figures are drawn now.</summary>
    public UIStory(UiContext context, ScriptableStory story)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(story);
        _context = context;
        this.story = story;
        image = story.image;
        healthText = UIUtils.Decimal(story.healthRequirement);
        moneyText = UIUtils.Decimal(story.moneyMin) + "-" + UIUtils.Decimal(story.moneyMax);
        crimePointText = UIUtils.Decimal(story.crimePointMin) + "-" + UIUtils.Decimal(story.crimePointMax);
    }

    /// <summary>The story mission of this card.</summary>
    public readonly ScriptableStory story;

    /// <summary>The mission's picture (content path).</summary>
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

    /// <summary>Whether the play button shows: only for the mission after the last one won.</summary>
    public bool doJobButtonVisible;

    /// <summary>In the button's place for the other missions: won already, or not open yet.</summary>
    public string progressText = "";

    /// <inheritdoc />
    public void Update()
    {
        if (_context.Mirror is not { } mirror)
        {
            return;
        }
        nameText = _context.T(story._name);
        descText = _context.T(story.description);
        difficultyText = Word(DifficultyWord.For(mirror.StorySuccessChance(story)));
        long next = (long)mirror.lastSucceedStoryNo + 1;
        doJobButtonVisible = story.storyNo == next;
        progressText = doJobButtonVisible ? "" : _context.T(story.storyNo < next ? "cardStoryDone" : "cardStoryLocked");
    }

    /// <summary>The play button: asks whether to go ahead, naming the odds; yes sends the mission, no closes the question.</summary>
    public void DoStory()
    {
        if (_context.Mirror is not { } mirror)
        {
            return;
        }
        var popup = _context.popup;
        string word = DifficultyWord.For(mirror.StorySuccessChance(story));
        int hash = story.name.GetStableHashCode();
        popup.ShowQuestion(_context.T("enemyInfo"), _context.T(word), _context.T("ATTACK"),
            () => _context.Send((client, _) => client.DoStoryRequest(hash)),
            _context.T("GiveUp"), popup.Hide);
    }

    // The empty term reads as an error message; on the card, odds that cannot be told show nothing.
    private string Word(string key) => key.Length == 0 ? "" : _context.T(key);
}
