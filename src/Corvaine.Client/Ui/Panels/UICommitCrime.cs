using Corvaine.Game.Content;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The card of one crime target: its requirements and rewards, the odds in a word, and the button to commit it or the cooldown in its place.</summary>
public sealed class UICommitCrime : IPanelModel
{
    private readonly UiContext _context;

    /// <summary>A card for <paramref name="enemy"/>; the fixed figures are drawn now.</summary>
    public UICommitCrime(UiContext context, ScriptableEnemy enemy)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(enemy);
        _context = context;
        this.enemy = enemy;
        image = enemy.image;
        healthText = UIUtils.Decimal(enemy.healthRequirement);
        moneyText = UIUtils.Decimal(enemy.moneyMin) + "-" + UIUtils.Decimal(enemy.moneyMax);
        crimePointText = UIUtils.Decimal(enemy.crimePointMin) + "-" + UIUtils.Decimal(enemy.crimePointMax);
    }

    /// <summary>The crime target of this card.</summary>
    public readonly ScriptableEnemy enemy;

    /// <summary>The target's picture (content path).</summary>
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

    /// <summary>The cooldown left, h:m:s.</summary>
    public string remainingTimeText = "";

    /// <summary>Whether the cooldown shows (the button is hidden then).</summary>
    public bool remainingTimeVisible;

    /// <summary>Whether the commit button shows.</summary>
    public bool doJobButtonVisible = true;

    /// <summary>Whether the target is still closed by the story (the server refuses it until then).</summary>
    public bool lockedVisible;

    /// <summary>While closed: the number of the story mission that opens it, counted from 1 as the missions are shown.</summary>
    public string lockedText = "";

    /// <inheritdoc />
    public void Update()
    {
        if (_context.Mirror is not { } mirror)
        {
            return;
        }
        nameText = _context.T(enemy._name);
        descText = _context.T(enemy.description);
        difficultyText = Word(DifficultyWord.For(mirror.CommitCrimeSuccessChance(enemy)));
        lockedVisible = enemy.rank > mirror.lastSucceedStoryNo;
        lockedText = lockedVisible ? UIUtils.Decimal((long)enemy.rank + 1) : "";
        double remaining = (mirror.lastAttackTime - _context.gameManager.ServerTime).TotalSeconds;
        remainingTimeVisible = remaining > 0;
        doJobButtonVisible = !remainingTimeVisible;
        if (remainingTimeVisible)
        {
            remainingTimeText = UIUtils.Duration(remaining);
        }
    }

    /// <summary>The commit button: asks whether to go ahead, naming the odds; yes sends the crime, no closes the question.</summary>
    public void CommitACrime()
    {
        if (_context.Mirror is not { } mirror)
        {
            return;
        }
        var popup = _context.popup;
        string word = DifficultyWord.For(mirror.CommitCrimeSuccessChance(enemy));
        int hash = enemy.name.GetStableHashCode();
        popup.ShowQuestion(_context.T("enemyInfo"), _context.T(word), _context.T("ATTACK"),
            () => _context.Send((client, _) => client.CommitCrimeRequest(hash)),
            _context.T("GiveUp"), popup.Hide);
    }

    // The empty term reads as an error message; on the card, odds that cannot be told show nothing.
    private string Word(string key) => key.Length == 0 ? "" : _context.T(key);
}
