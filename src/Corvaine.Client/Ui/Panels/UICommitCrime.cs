using Corvaine.Game.Content;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The card of one crime target: its requirements and rewards, the odds in a word, and the button to commit it or the cooldown in its place.</summary>
public sealed class UICommitCrime : UIJobCard
{
    /// <summary>A card for <paramref name="enemy"/>; the fixed figures are drawn now.</summary>
    public UICommitCrime(UiContext context, ScriptableEnemy enemy)
        : base(context, (enemy ?? throw new ArgumentNullException(nameof(enemy))).image, enemy._name, enemy.description,
            enemy.healthRequirement, enemy.moneyMin, enemy.moneyMax, enemy.crimePointMin, enemy.crimePointMax)
    {
        this.enemy = enemy;
        doJobButtonVisible = true;
    }

    /// <summary>The crime target of this card.</summary>
    public readonly ScriptableEnemy enemy;

    /// <summary>The cooldown left, h:m:s.</summary>
    public string remainingTimeText = "";

    /// <summary>Whether the cooldown shows (the button is hidden then).</summary>
    public bool remainingTimeVisible;

    /// <summary>Whether the target is still closed by the story (the server refuses it until then).</summary>
    public bool lockedVisible;

    /// <summary>While closed: the number of the story mission that opens it, counted from 1 as the missions are shown.</summary>
    public string lockedText = "";

    /// <summary>The commit button: asks whether to go ahead, naming the odds; yes sends the crime, no closes the question.</summary>
    public void CommitACrime()
    {
        int hash = enemy.name.GetStableHashCode();
        AskThenSend(client => client.CommitCrimeRequest(hash));
    }

    /// <inheritdoc />
    protected override float SuccessChance(Player mirror) => mirror.CommitCrimeSuccessChance(enemy);

    /// <inheritdoc />
    protected override void UpdateProgress(Player mirror)
    {
        lockedVisible = enemy.rank > mirror.lastSucceedStoryNo;
        lockedText = lockedVisible ? FigureText.Grouped(Context, (long)enemy.rank + 1) : "";
        double remaining = (mirror.lastAttackTime - Context.gameManager.ServerTime).TotalSeconds;
        remainingTimeVisible = remaining > 0;
        doJobButtonVisible = !remainingTimeVisible;
        if (remainingTimeVisible)
        {
            remainingTimeText = UIUtils.Duration(remaining);
        }
    }
}
