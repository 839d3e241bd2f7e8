/*
 * Draws the UIMail model as a list of mails beside a reading card. The constructor builds the
 * fixed widgets and gives two RowList objects the methods that create mail rows and attachment
 * rows on demand. Presses call the model, and Sync then copies its state back: first the list,
 * then either the pick hint or the open mail with its attachments. The view decides nothing about
 * mails itself; texts, visibility and the mark of the mail being read come from the model.
 */
using Corvaine.Client.Ui.Panels;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Mail;

/// <summary>The mail panel: the list of mails on the left (newest on top), the mail being read on the right.</summary>
public sealed class MailView : IPanelView
{
    private readonly WidgetKit _kit;
    private readonly UIMail _model;
    private readonly Label _title;
    private readonly Label _hint;
    private readonly VerticalStackPanel _list;
    private readonly Label _empty;
    /// <summary>
    /// The row views with the parts SyncRows rewrites; a view belongs to a position in the model's
    /// list, not to a certain mail.
    /// </summary>
    private readonly RowList<(Button button, PlainText sender, PlainText subject)> _rows;
    private readonly Label _pick;
    private readonly VerticalStackPanel _reading;
    private readonly Label _senderCaption;
    private readonly PlainText _sender;
    private readonly Label _subjectCaption;
    private readonly PlainText _subject;
    private readonly PlainText _message;
    private readonly Label _attachmentsCaption;
    private readonly VerticalStackPanel _attachmentList;
    /// <summary>
    /// The row panel is part of the tuple only so that the RowList can get at the widget to place;
    /// SyncAttachments uses the other three.
    /// </summary>
    private readonly RowList<(HorizontalStackPanel row, Image picture, Label name, Label amount)> _attachmentRows;
    private readonly Button _collect;
    private readonly Button _close;

    /// <summary>A view of <paramref name="model"/>.</summary>
    public MailView(WidgetKit kit, UIMail model)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _kit = kit;
        _model = model;
        var theme = kit.Theme;
        _title = kit.Heading();
        _hint = kit.Hint();

        _empty = kit.Hint();
        _list = kit.Column(4);
        _rows = new(_list, i => NewRow(i), r => r.button);
        // The hint shares the panel with the mail rows but is no part of _rows, so Sync shows and
        // hides it on its own.
        _list.Widgets.Add(_empty);

        _pick = kit.Hint();
        _senderCaption = kit.Hint();
        _sender = new PlainText(theme.Strong, Theme.Text) { AsksForWidth = false };
        _subjectCaption = kit.Hint();
        _subject = new PlainText(theme.Strong, Theme.Text) { AsksForWidth = false };
        _message = new PlainText(theme.Body, Theme.Text) { Wrap = true, Margin = new Thickness(0, theme.Px(6)) };
        _attachmentsCaption = kit.Hint();
        _attachmentList = kit.Column(4);
        _attachmentRows = new(_attachmentList, _ => NewAttachmentRow(), row => row.row);
        _collect = kit.Button("", model.CollectAttachments, primary: true);
        _close = kit.Button("", model.CloseReading);
        // On the card the plain button would melt into its background.
        _close.Background = Theme.Brush(Theme.Panel);
        var buttons = kit.Row(8);
        buttons.Widgets.Add(_collect);
        buttons.Widgets.Add(_close);
        _reading = kit.Column(4);
        _reading.Widgets.Add(_senderCaption);
        _reading.Widgets.Add(_sender);
        _reading.Widgets.Add(_subjectCaption);
        _reading.Widgets.Add(_subject);
        _reading.Widgets.Add(_message);
        _reading.Widgets.Add(_attachmentsCaption);
        _reading.Widgets.Add(_attachmentList);
        _reading.Widgets.Add(buttons);
        var readingCard = kit.Column(6);
        // With no fixed width the card takes its size from the layout and can follow its column
        // when the window changes.
        readingCard.Width = null;
        readingCard.Padding = new Thickness(theme.Px(14));
        readingCard.Background = Theme.Brush(Theme.Card);
        readingCard.Widgets.Add(_pick);
        readingCard.Widgets.Add(_reading);

        // The list and the mail being read scroll on their own, so a long list never pushes the letter away.
        var listScroll = new ScrollViewer { Content = _list, ShowHorizontalScrollBar = false };
        var readingScroll = new ScrollViewer { Content = readingCard, ShowHorizontalScrollBar = false };
        var columns = new Grid { ColumnSpacing = theme.Px(16) };
        // Shares the width 2 to 3 after the gap is taken off: of 1016 pixels with a gap of 16, the
        // list gets 400 and the mail 600.
        columns.ColumnsProportions.Add(new Proportion(ProportionType.Part, 2));
        columns.ColumnsProportions.Add(new Proportion(ProportionType.Part, 3));
        // A Fill row holds both scroll viewers to the height that is left. A row sized to its
        // content would grow with a long list, and nothing would scroll.
        columns.RowsProportions.Add(new Proportion(ProportionType.Fill));
        columns.Widgets.Add(listScroll);
        Grid.SetColumn(readingScroll, 1);
        columns.Widgets.Add(readingScroll);

        var layout = new Grid { RowSpacing = theme.Px(10), Padding = new Thickness(theme.Px(18)) };
        // Title and hint take their own height and the columns get the rest, which is the height
        // the Fill row inside them divides.
        layout.RowsProportions.Add(new Proportion(ProportionType.Auto));
        layout.RowsProportions.Add(new Proportion(ProportionType.Auto));
        layout.RowsProportions.Add(new Proportion(ProportionType.Fill));
        layout.Widgets.Add(_title);
        Grid.SetRow(_hint, 1);
        layout.Widgets.Add(_hint);
        Grid.SetRow(columns, 2);
        layout.Widgets.Add(columns);
        var frame = new Panel { Background = Theme.Brush(Theme.Panel) };
        frame.Widgets.Add(layout);
        Root = frame;
    }

    /// <inheritdoc />
    public IEnumerable<(string name, Widget widget)> Probes =>
        [("mail:collect", _collect), ("mail:attachments", _attachmentsCaption), .. _rows.Select((r, i) => ("mail:row:" + i, (Widget)r.button))];

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public void Sync()
    {
        WidgetKit.Set(_title, _model.title);
        WidgetKit.Set(_hint, _model.hint);
        WidgetKit.Set(_empty, _model.emptyText);
        WidgetKit.Show(_empty, _model.emptyVisible);
        SyncRows();

        WidgetKit.Set(_pick, _model.pickText);
        // The hint and the reading part use the same flag in opposite senses, so exactly one of
        // them shows. The texts below are copied either way; they are simply not seen while the
        // part is hidden.
        WidgetKit.Show(_pick, !_model.mailReadPanel);
        WidgetKit.Show(_reading, _model.mailReadPanel);
        WidgetKit.Set(_senderCaption, _model.senderCaption);
        _sender.Text = _model.textSender;
        WidgetKit.Set(_subjectCaption, _model.subjectCaption);
        _subject.Text = _model.textSubject;
        _message.Text = _model.textMessage;
        WidgetKit.Set(_attachmentsCaption, _model.attachmentsCaption);
        // The caption hides with an empty list, so no heading stands over nothing. The collect
        // button has its own flag in the model.
        WidgetKit.Show(_attachmentsCaption, _model.attachments.Count > 0);
        SyncAttachments();
        WidgetKit.Set(WidgetKit.LabelOf(_collect), _model.collectText);
        WidgetKit.Show(_collect, _model.collectVisible);
        WidgetKit.Set(WidgetKit.LabelOf(_close), _model.closeText);
    }

    private void SyncRows()
    {
        // Brings the number of row views in line with the model first, since the loop counts the
        // views but indexes the model's rows.
        _rows.Fit(_model.rows.Count);
        for (int i = 0; i < _rows.Count; i++)
        {
            var slot = _model.rows[i];
            var (button, from, about) = _rows[i];
            from.Text = slot.textSender;
            about.Text = slot.textSubject;
            // The mail being read carries an accent edge, broader on the left; the edge of the others is the keyboard's
            // ring, clear until Tab reaches the row. The padding gives up the edge's width, so the texts stay where they were.
            int ring = _kit.RingThickness;
            // Edge and padding add up to the same inset in both states. With a ring of 2 and
            // unscaled sizes, the mail being read has 4 + 6 = 10 on the left and the others 2 + 8
            // = 10.
            int left = slot.reading ? _kit.Theme.Px(4) : ring;
            var bar = new Thickness(left, ring, ring, ring);
            // The thickness stands for the row's whole state: colour and padding are renewed only
            // when it differs. The wide edge therefore has to differ from the ring's width for a
            // row to change colour.
            if (button.BorderThickness != bar)
            {
                button.BorderThickness = bar;
                button.Border = Theme.Brush(slot.reading ? Theme.Accent : Microsoft.Xna.Framework.Color.Transparent);
                button.Padding = RowPadding(_kit.Theme, left, ring);
            }
        }
    }

    /// <summary>
    /// Builds a row with empty texts; SyncRows fills them in. The caller supplies the position the
    /// row will stand for.
    /// </summary>
    private (Button button, PlainText sender, PlainText subject) NewRow(int index)
    {
        var theme = _kit.Theme;
        var from = new PlainText(theme.Strong, Theme.Text) { AsksForWidth = false };
        var about = new PlainText(theme.Small, Theme.Secondary) { AsksForWidth = false };
        var lines = _kit.Column(2);
        lines.Widgets.Add(from);
        lines.Widgets.Add(about);
        // Only the index is captured and the model's list is read at the press, so a reused row
        // opens the mail that stands at its position then.
        var button = _kit.Button("", () => _model.rows[index].Click());
        // The two text lines take the place of the button's own content, so this row's texts are
        // set through the returned parts and not through LabelOf.
        button.Content = lines;
        button.HorizontalAlignment = HorizontalAlignment.Stretch;
        // The same padding SyncRows gives a row that is not being read, so the text does not shift
        // when the accent edge comes or goes.
        button.Padding = RowPadding(_kit.Theme, _kit.RingThickness, _kit.RingThickness);
        return (button, from, about);
    }

    // A mail row's padding inside its edge: left edge wide, the other sides ring wide.
    private static Thickness RowPadding(Theme theme, int left, int ring) =>
        new(theme.Px(10) - left, theme.Px(6) - ring, theme.Px(10) - ring, theme.Px(6) - ring);

    /// <summary>
    /// An attachment row only displays: it has no press of its own, and collecting goes through the
    /// one button below the list.
    /// </summary>
    private (HorizontalStackPanel row, Image picture, Label name, Label amount) NewAttachmentRow()
    {
        var picture = _kit.Picture(32);
        var name = _kit.Text();
        var amount = _kit.Figure();
        var row = _kit.Row(8);
        row.Widgets.Add(picture);
        row.Widgets.Add(name);
        row.Widgets.Add(amount);
        return (row, picture, name, amount);
    }

    private void SyncAttachments()
    {
        // Fits the views to the attachments before the loop for the same reason as in SyncRows. An
        // empty list leaves the loop with nothing to do.
        _attachmentRows.Fit(_model.attachments.Count);
        for (int i = 0; i < _attachmentRows.Count; i++)
        {
            var (_, picture, name, amount) = _attachmentRows[i];
            var (itemName, itemAmount, image) = _model.attachments[i];
            _kit.SetPicture(picture, image);
            WidgetKit.Set(name, itemName);
            WidgetKit.Set(amount, itemAmount);
        }
    }
}
