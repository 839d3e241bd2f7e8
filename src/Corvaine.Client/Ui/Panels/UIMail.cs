using Corvaine.Client.Ui.Shell;
using Corvaine.Game.Payloads;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The mail panel: the mirror's mails, newest first, and the mail being read with its attachments.</summary>
/// <remarks>Mail texts hold term keys in braces, such as "{arena}"; the panel shows their translations in their place.</remarks>
public sealed class UIMail(UiContext context, UnreadMail unread) : IPanelModel
{
    /// <summary>The process's mail panel, set by the window's wiring; no rule reads it.</summary>
    public static UIMail? instance;

    /// <summary>The mail being read; the id −1 stands for none.</summary>
    public Mail readingMail = NoMail();

    /// <summary>The rows, one per mail; the first row holds the last mail of the list.</summary>
    public readonly List<UIMailSlot> rows = new();

    /// <summary>The sender of the mail being read.</summary>
    public string textSender = "";

    /// <summary>The subject of the mail being read.</summary>
    public string textSubject = "";

    /// <summary>The message of the mail being read.</summary>
    public string textMessage = "";

    /// <summary>Whether a mail is being read.</summary>
    public bool mailReadPanel;

    /// <summary>The attachments of the mail being read: the item's name, the amount and the item's picture.</summary>
    public readonly List<(string name, string amount, string image)> attachments = new();

    /// <summary>Whether the mail being read has attachments to take.</summary>
    public bool collectVisible;

    /// <summary>The panel's title and one-line hint.</summary>
    public string title = "", hint = "";

    /// <summary>The captions of the reading area and the labels of its buttons.</summary>
    public string senderCaption = "", subjectCaption = "", attachmentsCaption = "", collectText = "", closeText = "";

    /// <summary>The text shown while the list is empty, and the one shown while no mail is open.</summary>
    public string emptyText = "", pickText = "";

    /// <summary>Whether the mirror has no mail.</summary>
    public bool emptyVisible = true;

    /// <inheritdoc />
    public void Update()
    {
        if (context.Mirror is not { } mirror)
        {
            return;
        }
        title = context.T("menuMail");
        hint = context.T("hintMail");
        senderCaption = context.T("mailFrom");
        subjectCaption = context.T("mailSubject");
        attachmentsCaption = context.T("mailAttachments");
        collectText = context.T("mailCollect");
        closeText = context.T("mailClose");
        emptyText = context.T("mailEmpty");
        pickText = context.T("mailPick");

        attachments.Clear();
        if (readingMail.id != -1)
        {
            // The letter follows the mirror's list, so collected attachments leave it at once; one no longer listed stays as read.
            readingMail = mirror.mails.FirstOrDefault(m => m.id == readingMail.id) ?? readingMail;
        }
        if (readingMail.id == -1)
        {
            textSender = textSubject = textMessage = "";
            mailReadPanel = false;
        }
        else
        {
            textSender = LocalizeSubstrings(readingMail.sender);
            textSubject = LocalizeSubstrings(readingMail.subject);
            textMessage = LocalizeSubstrings(readingMail.message);
            mailReadPanel = true;
            foreach (var slot in readingMail.items ?? [])
            {
                if (slot?.item is { } item && slot.amount > 0)
                {
                    attachments.Add((context.T(item.name), "× " + FigureText.Grouped(context, slot.amount), item.image));
                }
            }
        }
        collectVisible = attachments.Count > 0;

        var mails = mirror.mails;
        emptyVisible = mails.Count == 0;
        UIUtils.BalancePrefabs(rows, mails.Count, () => new UIMailSlot(context, this));
        for (int i = 0; i < mails.Count; i++)
        {
            var row = rows[mails.Count - 1 - i];
            row.mail = mails[i];
            row.Update();
        }
        // The list is on screen, so every mail in it counts as seen.
        unread.MarkSeen(mirror);
    }

    /// <summary>Asks the server to move the attachments of the mail being read into the inventory.</summary>
    public void CollectAttachments()
    {
        if (readingMail.id == -1)
        {
            return;
        }
        int id = readingMail.id;
        context.Send((client, _) => client.GetItemsFromMailRequest(id));
    }

    /// <summary>Closes the mail being read.</summary>
    public void CloseReading() => readingMail = NoMail();

    /// <summary>Replaces each braced term key in <paramref name="text"/>, such as "{arena}", by its translation; text outside braces stays.</summary>
    /// <remarks>A key without a term is replaced by what the term table gives for a missing term.</remarks>
    public string LocalizeSubstrings(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        string result = text;
        foreach (string piece in text.Split('{'))
        {
            int close = piece.IndexOf('}', StringComparison.Ordinal);
            string candidate = "{" + (close < 0 ? piece : piece[..close]) + "}";
            result = result.Replace(candidate, context.T(candidate), StringComparison.Ordinal);
        }
        return result;
    }

    private static Mail NoMail() => new() { id = -1 };
}
