using Corvaine.Game.Payloads;

namespace Corvaine.Client.Ui.Panels;

/// <summary>One mail in the list: its sender and subject, placeholders translated; a press opens it for reading.</summary>
public sealed class UIMailSlot(UiContext context, UIMail panel) : IPanelModel
{
    /// <summary>The mail this row holds; set by the mail panel every frame.</summary>
    public Mail? mail;

    /// <summary>The sender, placeholders translated.</summary>
    public string textSender = "";

    /// <summary>The subject, placeholders translated.</summary>
    public string textSubject = "";

    /// <summary>Whether this row's mail is the one being read.</summary>
    public bool reading;

    /// <inheritdoc />
    public void Update()
    {
        if (context.Mirror is null || mail is null)
        {
            return;
        }
        textSender = panel.LocalizeSubstrings(mail.sender);
        textSubject = panel.LocalizeSubstrings(mail.subject);
        reading = mail.id == panel.readingMail.id;
    }

    /// <summary>Opens the row's mail for reading.</summary>
    public void Click()
    {
        if (mail != null)
        {
            panel.readingMail = mail;
        }
    }
}
