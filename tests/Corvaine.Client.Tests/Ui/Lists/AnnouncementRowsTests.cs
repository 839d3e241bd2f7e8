/*
 * Tests when the rows of the announcement list are redrawn, kept or dropped, and what their
 * pictures and details buttons do. Show replaces the mirrored list, signals the shell and updates
 * the panel, so a call stands for one received list. A row is reused by index and goes by its
 * entry's contents: equal contents keep drawCount, a difference raises it by one. The harness
 * records the picture addresses asked for in Fetched, which shows whether a kept row loads again.
 */
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Payloads;

namespace Corvaine.Client.Tests.Ui.Lists;

public class AnnouncementRowsTests
{
    /// <summary>
    /// Builds a new object with equal contents for an equal name. The id is the name's length, so
    /// "a", "b" and "c" share id 1, and a row that compared ids alone would miss a replaced entry.
    /// </summary>
    private static AnnouncementDatas Entry(string name, string? link = null) => new()
    {
        id = name.Length,
        header = name + " header",
        text = name + " text",
        imageLink = "https://pictures.example/" + name + ".png",
        clickLink = link ?? "https://news.example/" + name,
    };

    private static (ListPanelHarness h, UIAnnouncementList panel) Panel(params AnnouncementDatas[] entries)
    {
        var h = new ListPanelHarness();
        h.Client.Login();
        var panel = new UIAnnouncementList(h.Context, h.Shell);
        Show(h, panel, entries);
        return (h, panel);
    }

    /// <summary>
    /// Puts the list in the mirror first, then signals the refresh, then updates, so the panel has
    /// the new entries at hand when it draws.
    /// </summary>
    private static void Show(ListPanelHarness h, UIAnnouncementList panel, params AnnouncementDatas[] entries)
    {
        h.Client.Mirror.announcements = entries.ToList();
        h.Shell.RefreshAnnouncements();
        panel.Update();
    }

    [Fact]
    public void The_same_entries_received_again_keep_their_drawing()
    {
        var (h, panel) = Panel(Entry("a"), Entry("b"));
        using var _ = h;
        // A copy, so the later comparison is with the rows as they were and not with the panel's
        // own list.
        var rows = panel.rows.ToList();

        Show(h, panel, Entry("a"), Entry("b"));
        panel.Update();

        Assert.Equal(rows, panel.rows);
        Assert.Equal([1, 1], panel.rows.Select(r => r.drawCount));
        // Two addresses after three updates: a row that is kept does not fetch its picture again.
        Assert.Equal(["https://pictures.example/a.png", "https://pictures.example/b.png"], h.Fetched);
    }

    [Fact]
    public void An_entry_replaced_at_a_drawn_index_redraws_and_the_others_stay()
    {
        var (h, panel) = Panel(Entry("a"), Entry("b"));
        using var _ = h;

        Show(h, panel, Entry("a"), Entry("c"));

        Assert.Equal([1, 2], panel.rows.Select(r => r.drawCount));
        Assert.Equal(("a header", "a text"), (panel.rows[0].header, panel.rows[0].text));
        Assert.Equal(("c header", "c text"), (panel.rows[1].header, panel.rows[1].text));
        Assert.Equal("https://pictures.example/c.png", h.Fetched[^1]);
        Assert.Equal("https://pictures.example/c.png", panel.rows[1].image?.link);
    }

    [Theory]
    [InlineData("header")]
    [InlineData("text")]
    [InlineData("imageLink")]
    [InlineData("clickLink")]
    public void A_change_in_any_field_of_the_entry_redraws_its_row(string field)
    {
        var (h, panel) = Panel(Entry("a"));
        using var _ = h;
        // Equal to the drawn entry until the switch alters one field, so the second draw can come
        // from that field alone.
        var changed = Entry("a");
        switch (field)
        {
            case "header": changed.header = "new"; break;
            case "text": changed.text = "new"; break;
            case "imageLink": changed.imageLink = "https://pictures.example/new.png"; break;
            default: changed.clickLink = "https://news.example/new"; break;
        }

        Show(h, panel, changed);

        Assert.Equal(2, panel.rows[0].drawCount);
        Assert.Same(changed, panel.rows[0].announcementData);
    }

    [Fact]
    public void New_indices_draw_new_entries_and_surplus_rows_go()
    {
        var (h, panel) = Panel(Entry("a"));
        using var _ = h;
        var first = panel.rows[0];

        // Row 0 stays the same object while the list grows to three and shrinks back to one, and
        // the added rows are drawn once each.
        Show(h, panel, Entry("a"), Entry("b"), Entry("c"));

        Assert.Same(first, panel.rows[0]);
        Assert.Equal(["a header", "b header", "c header"], panel.rows.Select(r => r.header));
        Assert.Equal([1, 1, 1], panel.rows.Select(r => r.drawCount));
        Assert.False(panel.empty);

        Show(h, panel, Entry("a"));
        Assert.Same(first, Assert.Single(panel.rows));

        Show(h, panel);
        Assert.Empty(panel.rows);
        Assert.True(panel.empty);
    }

    /// <summary>
    /// Absolute http and https addresses count as web addresses; another scheme, a relative path or
    /// an empty link hides the button.
    /// </summary>
    [Theory]
    [InlineData("https://news.example/a", true)]
    [InlineData("http://news.example/a", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/relative/path", false)]
    [InlineData("", false)]
    public void The_details_button_shows_and_opens_only_web_addresses(string link, bool opens)
    {
        var (h, panel) = Panel(Entry("a", link));
        using var _ = h;
        var opened = new List<Uri>();
        h.Context.openUrl = opened.Add;

        // Called even when the button is hidden, so the click has to refuse the link by itself.
        panel.rows[0].DetailsClick();

        Assert.Equal(opens, panel.rows[0].detailsVisible);
        Assert.Equal(opens ? [new Uri(link)] : [], opened);
    }

    [Fact]
    public void An_entry_without_a_picture_address_fetches_nothing()
    {
        var entry = Entry("a");
        entry.imageLink = null;
        // Panel already draws the row, so a fetch would have been recorded by now.
        var (h, panel) = Panel(entry);
        using var _ = h;

        Assert.Null(panel.rows[0].image);
        Assert.Empty(h.Fetched);
    }
}
