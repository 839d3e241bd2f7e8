using Corvaine.Client.Ui;
using Corvaine.Game.Randomness;

namespace Corvaine.Client.Popups;

/// <summary>The result dialog after a fight: the forms of the general dialog plus three figures and, for a win, a winner and a loser picture; it also draws the loser picture of a lost fight's information box.</summary>
public sealed class CGUIPopUpWinLose : CGUIPopUp
{
    private readonly IRandomSource _random;

    /// <summary>A hidden dialog whose pictures are drawn from <paramref name="random"/>.</summary>
    public CGUIPopUpWinLose(IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        _random = random;
    }

    /// <summary>The process's result dialog, set by the client's wiring; no rule reads it.</summary>
    public static new CGUIPopUpWinLose? instance;

    /// <summary>Whether the button over the background is enabled.</summary>
    public bool buttonBackgroundEnabled;

    /// <summary>The background button; each show replaces its click action.</summary>
    public readonly PopupButton backgroundButton = new();

    /// <summary>The crime point figure in decimal.</summary>
    public string textCrimePoint = "";

    /// <summary>The money figure in decimal.</summary>
    public string textMoney = "";

    /// <summary>The health figure in decimal.</summary>
    public string textHealth = "";

    /// <summary>The kind of the last show.</summary>
    public CGUIPopUpWinLoseTypes CGUIPopUpWinLoseType = CGUIPopUpWinLoseTypes.None;

    /// <summary>The topic of a crime's pictures.</summary>
    public const string CrimeTopic = "crime";

    /// <summary>The topic of a story mission's pictures.</summary>
    public const string StoryTopic = "story";

    /// <summary>The topic of an arena fight's pictures.</summary>
    public const string ArenaTopic = "arena";

    /// <summary>The topic of a theft's pictures.</summary>
    public const string TheftTopic = "theft";

    /// <summary>
    /// What the next result is about ("crime", "story", "arena", "theft"): a win draws from the pictures named for it
    /// (a name ending in "-crime.png" and so on) when the scene has any, else from all; taken by the next show.
    /// </summary>
    public string? pictureTopic;

    /// <summary>The winner pictures of the scene.</summary>
    public readonly List<PopupPicture> PlayerWins = new();

    /// <summary>The loser pictures of the scene.</summary>
    public readonly List<PopupPicture> EnemyLoses = new();

    /// <summary>An information box with figures, grouped by <paramref name="groupSeparator"/>.</summary>
    public void ShowInfo(string header, string description, string yesButtonText, Action? yesButtonAction,
        int crimePoints, int money, int health, string groupSeparator, bool backgroundButtonEnable, Action? backgroundButtonAction, CGUIPopUpWinLoseTypes kind)
    {
        ShowInfo(header, description, yesButtonText, yesButtonAction);
        ShowResult(crimePoints, money, health, groupSeparator, backgroundButtonEnable, backgroundButtonAction, kind);
    }

    /// <summary>A question with figures, grouped by <paramref name="groupSeparator"/>.</summary>
    public void ShowQuestion(string header, string description, string yesButtonText, Action? yesButtonAction, string noButtonText, Action? noButtonAction,
        int crimePoints, int money, int health, string groupSeparator, bool backgroundButtonEnable, Action? backgroundButtonAction, CGUIPopUpWinLoseTypes kind)
    {
        ShowQuestion(header, description, yesButtonText, yesButtonAction, noButtonText, noButtonAction);
        ShowResult(crimePoints, money, health, groupSeparator, backgroundButtonEnable, backgroundButtonAction, kind);
    }

    /// <summary>A status box with figures.</summary>
    public void ShowStatus(string header, string description,
        int crimePoints, int money, int health, string groupSeparator, bool backgroundButtonEnable, Action? backgroundButtonAction, CGUIPopUpWinLoseTypes kind)
    {
        ShowStatus(header, description);
        ShowResult(crimePoints, money, health, groupSeparator, backgroundButtonEnable, backgroundButtonAction, kind);
    }

    /// <summary>
    /// The click beside the dialog, and Escape: while the background button is enabled it runs the background action and
    /// closes the dialog, granting nothing the buttons would (no video, no double reward); otherwise as the general dialog.
    /// </summary>
    /// <returns>Whether the dialog reacted.</returns>
    public override bool Dismiss()
    {
        if (!panelVisible)
        {
            return false;
        }
        if (!buttonBackgroundEnabled)
        {
            return base.Dismiss();
        }
        backgroundButton.Click();
        Hide();
        return true;
    }

    /// <summary>Hides the dialog and every picture.</summary>
    public override void Hide()
    {
        base.Hide();
        foreach (var picture in PlayerWins)
        {
            picture.visible = false;
        }
        foreach (var picture in EnemyLoses)
        {
            picture.visible = false;
        }
    }

    private void ShowResult(int crimePoints, int money, int health, string groupSeparator, bool backgroundButtonEnable, Action? backgroundButtonAction, CGUIPopUpWinLoseTypes kind)
    {
        backgroundButton.ReplaceActions(backgroundButtonAction);
        CGUIPopUpWinLoseType = kind;
        textCrimePoint = FigureText.Grouped(crimePoints, groupSeparator);
        textMoney = FigureText.Grouped(money, groupSeparator);
        textHealth = FigureText.Grouped(health, groupSeparator);
        buttonBackgroundEnabled = backgroundButtonEnable;
        if (kind == CGUIPopUpWinLoseTypes.Win)
        {
            ShowOnePicture(OfTopic(PlayerWins, pictureTopic));
            ShowOnePicture(OfTopic(EnemyLoses, pictureTopic));
        }
        pictureTopic = null;
        panelVisible = true;
    }

    private static List<PopupPicture> OfTopic(List<PopupPicture> pictures, string? topic)
    {
        if (topic is null)
        {
            return pictures;
        }
        var named = pictures.Where(p => p.name.EndsWith("-" + topic + ".png", StringComparison.Ordinal)).ToList();
        return named.Count > 0 ? named : pictures;
    }

    /// <summary>
    /// The picture a lost fight of <paramref name="topic"/> shows in its information box: one of the loser pictures, those
    /// named for the topic when the scene has any, drawn as a win draws; null when the scene has none.
    /// </summary>
    public string? LosePicture(string topic) => Draw(OfTopic(EnemyLoses, topic))?.name;

    // Earlier pictures are not hidden, so two wins in a row may leave two shown.
    private void ShowOnePicture(List<PopupPicture> pictures)
    {
        if (Draw(pictures) is { } drawn)
        {
            drawn.visible = true;
        }
    }

    // The draw stops one short of the count, so the last picture only ever shows when it is the only one.
    private PopupPicture? Draw(List<PopupPicture> pictures)
    {
        int index = _random.Range(0, pictures.Count - 1);
        return index >= 0 && index < pictures.Count ? pictures[index] : null;
    }
}
