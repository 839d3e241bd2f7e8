using Corvaine.Game.Payloads;

namespace Corvaine.Client.Ui.Panels;

/// <summary>One announcement row: header, text, a picture fetched from the web and a details button opening the entry's link.</summary>
/// <remarks>
/// A row draws the entry at its number once and then keeps it; it draws again when it gets another number or when the
/// entry at its number is no longer the one it drew (the server's list changed there), so a replaced announcement
/// never keeps showing the old text and picture.
/// </remarks>
public sealed class UIAnnouncement(UiContext context) : IPanelModel
{
    /// <summary>The number of the entry this row shows; −1 until the shell numbers it.</summary>
    public int announcementNo = -1;

    /// <summary>The number this row drew last; −1 before its first drawing.</summary>
    public int lastAnnouncementNo = -1;

    /// <summary>The entry drawn.</summary>
    public AnnouncementDatas? announcementData;

    /// <summary>The header shown.</summary>
    public string header = "";

    /// <summary>The text shown.</summary>
    public string text = "";

    /// <summary>The picture being fetched or fetched, if the entry has one to fetch.</summary>
    public ImageFetch? image;

    /// <summary>Whether the details button shows: the entry's link is an absolute web address.</summary>
    public bool detailsVisible;

    /// <summary>How often the row drew an entry, so the window knows when to take the new picture.</summary>
    public int drawCount;

    /// <inheritdoc />
    public void Update()
    {
        if (context.Mirror is not { } mirror || announcementNo < 0 || announcementNo >= mirror.announcements.Count)
        {
            return;
        }
        var entry = mirror.announcements[announcementNo];
        if (announcementNo == lastAnnouncementNo && announcementData != null && SameEntry(announcementData, entry))
        {
            return;
        }
        announcementData = entry;
        header = entry.header ?? "";
        text = entry.text ?? "";
        detailsVisible = UIUtils.TryWebAddress(entry.clickLink, out _);
        image = string.IsNullOrEmpty(entry.imageLink) ? null : context.fetchImage(entry.imageLink);
        lastAnnouncementNo = announcementNo;
        drawCount++;
    }

    /// <summary>The details button: opens the drawn entry's link when it is an absolute web address.</summary>
    public void DetailsClick() => context.OpenLink(announcementData?.clickLink);

    private static bool SameEntry(AnnouncementDatas a, AnnouncementDatas b) =>
        a.header == b.header && a.text == b.text && a.imageLink == b.imageLink && a.clickLink == b.clickLink;
}
