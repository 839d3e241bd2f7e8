/*
 * Draws announcements as one card per entry and keeps the cards in step with the list's model.
 * Sync sets the headings, matches the rows to the entries and hands each entry to the row at its
 * index. The rows borrow textures from one picture store owned by the view, and ask it again on
 * later calls until it answers. When the entries or their draw counts change, the store is told
 * which images are still in use.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Corvaine.Client.Ui.Shell;
using Myra;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The announcements: a card per entry with its picture from the web, header, text and the details button.</summary>
public sealed class AnnouncementsView : IPanelView, IDisposable
{
    private const int PictureWidth = 200;
    private const int PictureHeight = 120;

    private readonly WidgetKit kit;
    private readonly VerticalStackPanel body;
    private readonly UIAnnouncementList model;
    private readonly WebPictures pictures = new(MyraEnvironment.GraphicsDevice);
    private readonly Label title;
    private readonly Label hint;
    private readonly Label empty;
    private readonly VerticalStackPanel list;
    private readonly List<Row> rows = new();
    /// <summary>
    /// The row count and draw counts folded into one number at the last Retain. An empty list folds
    /// to 0, so starting at -1 makes the first Sync of an empty list call Retain too.
    /// </summary>
    private long shownDrawings = -1;

    /// <summary>A view of the announcements kept by <paramref name="shell"/>.</summary>
    public AnnouncementsView(WidgetKit kit, UIManager shell, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        this.kit = kit;
        model = new UIAnnouncementList(context, shell);
        title = kit.Heading();
        hint = kit.Hint();
        empty = kit.Text(color: Theme.Secondary);
        list = kit.Column(10);
        body = kit.Column(8);
        body.Widgets.Add(empty);
        body.Widgets.Add(list);
        Root = kit.Frame(title, hint, body);
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public IPanelModel Model => model;

    /// <summary>Releases the pictures the rows drew.</summary>
    public void Dispose() => pictures.Dispose();

    /// <inheritdoc />
    public void Sync()
    {
        TableRows.FitWidth(kit.Theme, Root, body);
        WidgetKit.Set(title, model.title);
        WidgetKit.Set(hint, model.hint);
        WidgetKit.Set(empty, model.emptyText);
        WidgetKit.Show(empty, model.empty);
        TableRows.Balance(rows, list, model.rows.Count, () => new Row(kit), row => row.Root);
        long drawings = rows.Count;
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Sync(model.rows[i], model.detailsText, pictures);
            // The order of the rows counts as well as their values: two rows with draw counts 1
            // and 3 give 2 * 31 + 1 = 63, then 63 * 31 + 3 = 1956.
            drawings = drawings * 31 + model.rows[i].drawCount;
        }
        if (drawings != shownDrawings)
        {
            // A row drew another entry: pictures no row shows any more are released.
            shownDrawings = drawings;
            // Must follow the row loop: a redrawn row lets go of its old texture there, so its
            // widget no longer holds it when the store releases it. OfType leaves out entries
            // whose image is null.
            pictures.Retain(model.rows.Select(r => r.image).OfType<ImageFetch>().ToHashSet());
        }
    }

    private sealed class Row
    {
        private readonly Image picture;
        private readonly PlainText header;
        private readonly PlainText text;
        private readonly Button details;
        private UIAnnouncement? shown;
        /// <summary>
        /// Set once the store has answered for the current draw, even when the answer was no
        /// texture.
        /// </summary>
        private bool pictureTaken;
        private readonly Theme theme;
        private int drawn = -1;

        public Row(WidgetKit kit)
        {
            Root = TableRows.Row(kit.Theme, Theme.Card, PictureWidth, TableRows.Fill);
            Root.Padding = new Thickness(kit.Theme.Px(12));
            // A row without a picture gives its text the whole width.
            Root.ColumnsProportions[0] = new Proportion(ProportionType.Auto);
            theme = kit.Theme;
            picture = TableRows.Place(Root, new Image
            {
                ResizeMode = ImageResizeMode.Stretch,
                VerticalAlignment = VerticalAlignment.Top,
                HorizontalAlignment = HorizontalAlignment.Center,
            }, 0);
            var column = kit.Column(6);
            // Header and text come from the operators: drawn as written, the header cut to the row, the text wrapped.
            header = new PlainText(kit.Theme.Heading, Theme.Text) { AsksForWidth = false };
            text = new PlainText(kit.Theme.Body, Theme.Text) { Wrap = true, HorizontalAlignment = HorizontalAlignment.Stretch };
            // The handler reads the shown field at click time, so a reused row acts on its present
            // entry; before the first Sync a click does nothing.
            details = TableRows.OnCard(kit.Button("", () => shown?.DetailsClick()));
            details.HorizontalAlignment = HorizontalAlignment.Left;
            column.Widgets.Add(header);
            column.Widgets.Add(text);
            column.Widgets.Add(details);
            TableRows.Place(Root, column, 1);
        }

        public Grid Root { get; }

        public void Sync(UIAnnouncement model, string detailsText, WebPictures pictures)
        {
            // The reference catches another entry moving into this row, the draw count catches the
            // same entry drawn again; either one alone would miss the other case.
            if (!ReferenceEquals(shown, model) || model.drawCount != drawn)
            {
                shown = model;
                drawn = model.drawCount;
                pictureTaken = false;
                WidgetKit.SetTexture(picture, null);
            }
            header.Text = model.header;
            WidgetKit.SetTooltip(header, model.header);
            text.Text = model.text;
            WidgetKit.Set(WidgetKit.LabelOf(details), detailsText);
            WidgetKit.Show(details, model.detailsVisible);
            // While TryGet returns false the flag stays unset and the next Sync asks again; true
            // with a null texture ends the asking and hides the picture.
            if (!pictureTaken && pictures.TryGet(model.image, out var texture))
            {
                pictureTaken = true;
                WidgetKit.SetTexture(picture, texture);
                WidgetKit.Show(picture, texture != null);
                if (texture != null)
                {
                    // The whole picture, as large as fits the picture's place, in its own proportions.
                    float scale = Math.Min(theme.Px(PictureWidth) / (float)texture.Width, theme.Px(PictureHeight) / (float)texture.Height);
                    // At theme scale 1 a 400 x 200 picture gets min(0.5, 0.6) = 0.5 and becomes
                    // 200 x 100. The floor of 1 matters for very flat pictures: 1000 x 2 scales by
                    // 0.2, and its height of 0.4 would be cut to 0.
                    picture.Width = Math.Max(1, (int)(texture.Width * scale));
                    picture.Height = Math.Max(1, (int)(texture.Height * scale));
                }
            }
        }
    }
}
