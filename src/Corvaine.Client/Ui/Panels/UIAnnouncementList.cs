using Corvaine.Client.Ui.Shell;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The announcements panel: draws the shell's rows (one per announcement) every frame, and its own texts.</summary>
public sealed class UIAnnouncementList(UiContext context, UIManager shell) : IPanelModel
{
    /// <summary>The rows, kept by the shell.</summary>
    public IReadOnlyList<UIAnnouncement> rows => shell.announcementRows;

    /// <summary>The panel's title.</summary>
    public string title = "";

    /// <summary>The panel's one-line hint.</summary>
    public string hint = "";

    /// <summary>The line shown instead of rows when there is no announcement.</summary>
    public string emptyText = "";

    /// <summary>Whether there is no announcement.</summary>
    public bool empty = true;

    /// <summary>The details buttons' label.</summary>
    public string detailsText = "";

    /// <inheritdoc />
    public void Update()
    {
        title = context.T("menuAnnouncements");
        hint = context.T("hintAnnouncements");
        emptyText = context.T("announcementsEmpty");
        detailsText = context.T("announcementDetails");
        if (context.Mirror is null)
        {
            return;
        }
        foreach (var row in shell.announcementRows)
        {
            row.Update();
        }
        empty = shell.announcementRows.Count == 0;
    }
}
