/*
 * Shows announcements as a list of cards, each with a picture that may arrive later than its text.
 * Sync fits the number of cards to the model, lets each card copy its entry, and then has the
 * picture store keep only the images the entries still use. Cards are not tied to an entry: a card
 * notices by reference and drawCount that it shows something new, and then asks for its picture
 * again on each Sync until there is an answer. The view owns the picture store, so it must be
 * disposed.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Announcements;

/// <summary>The announcements: a card per entry with its picture from the web, header, text and the details button.</summary>
public sealed class AnnouncementsView : IPanelView, IDisposable
{
    private const int PictureWidth = 200;
    private const int PictureHeight = 120;

    private readonly WidgetKit _kit;
    private readonly VerticalStackPanel _body;
    private readonly UIAnnouncementList _model;
    private readonly WebPictures _pictures = new(MyraEnvironment.GraphicsDevice);
    private readonly Label _title;
    private readonly Label _hint;
    private readonly Label _empty;
    private readonly VerticalStackPanel _list;
    private readonly RowList<Row> _rows;
    /// <summary>
    /// Starts at -1, which differs from the 0 an empty list yields, so the first Sync of an empty
    /// list also reaches Retain.
    /// </summary>
    private long _shownDrawings = -1;

    /// <summary>A view of the announcements <paramref name="model"/>.</summary>
    public AnnouncementsView(WidgetKit kit, UiContext context, UIAnnouncementList model)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _kit = kit;
        _model = model;
        _title = kit.Heading();
        _hint = kit.Hint();
        _empty = kit.Text(color: Theme.Secondary);
        _list = kit.Column(10);
        // The factory ignores its argument because a card learns its entry only in Row.Sync.
        _rows = new(_list, _ => new Row(_kit), row => row.Root);
        _body = kit.Column(8);
        _body.Widgets.Add(_empty);
        _body.Widgets.Add(_list);
        Root = kit.Frame(_title, _hint, _body);
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <summary>Releases the pictures the rows drew.</summary>
    public void Dispose() => _pictures.Dispose();

    /// <inheritdoc />
    public void Sync()
    {
        TableRows.FitWidth(_kit.Theme, Root, _body);
        WidgetKit.Set(_title, _model.title);
        WidgetKit.Set(_hint, _model.hint);
        WidgetKit.Set(_empty, _model.emptyText);
        WidgetKit.Show(_empty, _model.empty);
        _rows.Fit(_model.rows.Count);
        // Folds the row count and the draw counts, in order, into one number. Two rows with the
        // counts 1 and 4 give 2 * 31 + 1 = 63 and then 63 * 31 + 4 = 1957; when the second entry
        // is drawn again, the result is 1958 and the pictures are sorted out anew.
        long drawings = _rows.Count;
        for (int i = 0; i < _rows.Count; i++)
        {
            // Must run before Retain: a card that got another entry lets go of its old texture
            // here, before that picture can be released.
            _rows[i].Sync(_model.rows[i], _model.detailsText, _pictures);
            drawings = drawings * 31 + _model.rows[i].drawCount;
        }
        if (drawings != _shownDrawings)
        {
            // A row drew another entry: pictures no row shows any more are released.
            _shownDrawings = drawings;
            // OfType also skips nulls, so an entry with no image adds nothing to the set of
            // pictures to keep.
            _pictures.Retain(_model.rows.Select(r => r.image).OfType<ImageFetch>().ToHashSet());
        }
    }

    private sealed class Row
    {
        private readonly Image _picture;
        private readonly PlainText _header;
        private readonly PlainText _text;
        private readonly Button _details;
        /// <summary>
        /// The details handler reads this field at the time of the click, so one button serves
        /// whichever entry the card shows; before the first Sync it is null and a click does
        /// nothing.
        /// </summary>
        private UIAnnouncement? _shown;
        /// <summary>
        /// Set once the store has answered for the current entry, which ends the lookups until the
        /// entry changes or is drawn again.
        /// </summary>
        private bool _pictureTaken;
        private readonly Theme _theme;
        private int _drawn = -1;

        public Row(WidgetKit kit)
        {
            Root = TableRows.Row(kit.Theme, Theme.Card, PictureWidth, TableRows.Fill);
            Root.Padding = new Thickness(kit.Theme.Px(12));
            // A row without a picture gives its text the whole width.
            Root.ColumnsProportions[0] = new Proportion(ProportionType.Auto);
            _theme = kit.Theme;
            _picture = TableRows.Place(Root, new Image
            {
                ResizeMode = ImageResizeMode.Stretch,
                VerticalAlignment = VerticalAlignment.Top,
                HorizontalAlignment = HorizontalAlignment.Center,
            }, 0);
            var column = kit.Column(6);
            // Header and text come from the operators: drawn as written, the header cut to the row, the text wrapped.
            _header = new PlainText(kit.Theme.Heading, Theme.Text) { AsksForWidth = false };
            _text = new PlainText(kit.Theme.Body, Theme.Text) { Wrap = true, HorizontalAlignment = HorizontalAlignment.Stretch };
            _details = TableRows.OnCard(kit.Button("", () => _shown?.DetailsClick()));
            _details.HorizontalAlignment = HorizontalAlignment.Left;
            column.Widgets.Add(_header);
            column.Widgets.Add(_text);
            column.Widgets.Add(_details);
            TableRows.Place(Root, column, 1);
        }

        public Grid Root { get; }

        public void Sync(UIAnnouncement model, string detailsText, WebPictures pictures)
        {
            // Either another entry or a new draw of the same one counts as new. The old texture is
            // cleared at once so that it does not stand beside the new text while the next picture
            // is awaited.
            if (!ReferenceEquals(_shown, model) || model.drawCount != _drawn)
            {
                _shown = model;
                _drawn = model.drawCount;
                _pictureTaken = false;
                WidgetKit.SetTexture(_picture, null);
            }
            _header.Text = model.header;
            WidgetKit.SetTooltip(_header, model.header);
            _text.Text = model.text;
            WidgetKit.Set(WidgetKit.LabelOf(_details), detailsText);
            WidgetKit.Show(_details, model.detailsVisible);
            // False leaves the card as it is and the next Sync asks again. True with a null
            // texture is a final answer too: it hides the picture and stops the asking.
            if (!_pictureTaken && pictures.TryGet(model.image, out var texture))
            {
                _pictureTaken = true;
                WidgetKit.SetTexture(_picture, texture);
                WidgetKit.Show(_picture, texture != null);
                if (texture != null)
                {
                    // The whole picture, as large as fits the picture's place, in its own proportions.
                    float scale = Math.Min(_theme.Px(PictureWidth) / (float)texture.Width, _theme.Px(PictureHeight) / (float)texture.Height);
                    // At 100 %, a 400 x 480 picture has the ratios 0.5 and 0.25; the smaller one
                    // wins and gives 100 x 120. Small pictures are enlarged the same way, 100 x 60
                    // to 200 x 120. The lower limit of 1 keeps very flat pictures from rounding to
                    // nothing: 4000 x 10 would come out 0 high.
                    _picture.Width = Math.Max(1, (int)(texture.Width * scale));
                    _picture.Height = Math.Max(1, (int)(texture.Height * scale));
                }
            }
        }
    }
}
