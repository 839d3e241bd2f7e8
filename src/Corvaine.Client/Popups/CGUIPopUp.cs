namespace Corvaine.Client.Popups;

/// <summary>The general dialog: an information box with one button, a question with two, or a status box without buttons.</summary>
/// <remarks>
/// A model of what the window shows: the window draws these fields and forwards clicks to the buttons.
/// Every text arrives translated; showing while visible replaces the content, so one object serves every request.
/// </remarks>
public class CGUIPopUp
{
    /// <summary>The process's dialog, set by the client's wiring; no rule reads it.</summary>
    public static CGUIPopUp? instance;

    /// <summary>Whether the dialog's root object is shown.</summary>
    public bool panelVisible;

    /// <summary>Whether the title text is shown.</summary>
    public bool headerVisible;

    /// <summary>Whether the body text is shown.</summary>
    public bool descriptionVisible;

    /// <summary>The title.</summary>
    public string Header = "";

    /// <summary>The body.</summary>
    public string Description = "";

    /// <summary>A picture above the buttons (a content path): the loser picture of a lost fight, none otherwise.</summary>
    /// <remarks>Every show clears it; the reply that shows a loss sets it after the show.</remarks>
    public string? picture;

    /// <summary>The yes button with its label and actions.</summary>
    public readonly PopupButton YesButton = new();

    /// <summary>The no button with its label and actions.</summary>
    public readonly PopupButton NoButton = new();

    /// <summary>The yes button's label.</summary>
    public string YesButtonText => YesButton.text;

    /// <summary>The no button's label.</summary>
    public string NoButtonText => NoButton.text;

    /// <summary>An information box: header, text and one button whose only action is <paramref name="yesButtonAction"/>.</summary>
    public void ShowInfo(string header, string description, string yesButtonText, Action? yesButtonAction)
    {
        SetTexts(header, description);
        YesButton.text = yesButtonText;
        YesButton.visible = true;
        NoButton.visible = false;
        YesButton.ReplaceActions(yesButtonAction);
        panelVisible = true;
    }

    /// <summary>A question: as an information box plus the no button with its own single action.</summary>
    public void ShowQuestion(string header, string description, string yesButtonText, Action? yesButtonAction, string noButtonText, Action? noButtonAction)
    {
        ShowInfo(header, description, yesButtonText, yesButtonAction);
        NoButton.text = noButtonText;
        NoButton.visible = true;
        NoButton.ReplaceActions(noButtonAction);
    }

    /// <summary>A status box without buttons that stays until code hides it; the buttons keep their actions.</summary>
    public void ShowStatus(string header, string description)
    {
        SetTexts(header, description);
        YesButton.visible = false;
        NoButton.visible = false;
        panelVisible = true;
    }

    /// <summary>Hides the dialog.</summary>
    public virtual void Hide()
    {
        panelVisible = false;
    }

    /// <summary>
    /// The way out a player takes without choosing (Escape, a click beside the dialog): a question takes its no button,
    /// an information box its only button. A status box stays: it waits for an answer and closes when it comes.
    /// </summary>
    /// <returns>Whether a button was pressed.</returns>
    public virtual bool Dismiss()
    {
        if (!panelVisible)
        {
            return false;
        }
        if (NoButton.visible)
        {
            NoButton.Click();
            return true;
        }
        if (YesButton.visible)
        {
            YesButton.Click();
            return true;
        }
        return false;
    }

    /// <summary>What the dialog shows now, for logs and the headless player.</summary>
    public CGUIPopUpTypes? ShownForm =>
        !panelVisible ? null
        : NoButton.visible ? CGUIPopUpTypes.Question
        : YesButton.visible ? CGUIPopUpTypes.Info
        : CGUIPopUpTypes.Status;

    private void SetTexts(string header, string description)
    {
        picture = null;
        Header = header;
        Description = description;
        headerVisible = true;
        descriptionVisible = true;
    }
}
