/*
 * Shows a mailbox model as a widget tree: a scrolling column of row buttons beside a scrolling
 * card that holds either a prompt or the open mail. The constructor builds the fixed widgets once,
 * and Sync copies the model's current texts and flags into them, so they carry no model text until
 * Sync has run. Mail rows and attachment lines are fitted to the model's counts during Sync and
 * then refilled by index. Input goes the other way: button handlers call the model, and the result
 * becomes visible at the next Sync.
 */
using Corvaine.Client.Ui.Panels;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The mail panel: the list of mails on the left (newest on top), the mail being read on the right.</summary>
public sealed class MailView : IPanelView
{
    private readonly WidgetKit kit;
    private readonly UIMail model;
    private readonly Label title;
    private readonly Label hint;
    private readonly VerticalStackPanel list;
    private readonly Label empty;
    /// <summary>
    /// After SyncRows, entry i shows model.rows[i]. The button is kept for removal and for the
    /// reading bar, the two texts for refilling. Its place among the list's widgets is i + 1,
    /// because the empty label comes first, so rows are removed by reference and not by index.
    /// </summary>
    private readonly List<(Button button, PlainText sender, PlainText subject)> rows = new();
    private readonly Label pick;
    private readonly VerticalStackPanel reading;
    private readonly Label senderCaption;
    private readonly PlainText sender;
    private readonly Label subjectCaption;
    private readonly PlainText subject;
    private readonly PlainText message;
    private readonly Label attachmentsCaption;
    private readonly VerticalStackPanel attachmentList;
    /// <summary>
    /// Entry i shows model.attachments[i] after SyncAttachments; the row is kept beside its parts
    /// so that it can be taken out of attachmentList again.
    /// </summary>
    private readonly List<(HorizontalStackPanel row, Image picture, Label name, Label amount)> attachmentRows = new();
    private readonly Button collect;
    private readonly Button close;

    /// <summary>A view of <paramref name="model"/>.</summary>
    public MailView(WidgetKit kit, UIMail model)
    {
        ArgumentNullException.ThrowIfNull(kit);
        this.kit = kit;
        this.model = model;
        var theme = kit.Theme;
        title = kit.Heading();
        hint = kit.Hint();

        empty = kit.Hint();
        list = kit.Column(4);
        // Stays the first child for good; mail rows are appended after it, and Sync only switches
        // its visibility.
        list.Widgets.Add(empty);

        pick = kit.Hint();
        senderCaption = kit.Hint();
        sender = new PlainText(theme.Strong, Theme.Text) { AsksForWidth = false };
        subjectCaption = kit.Hint();
        subject = new PlainText(theme.Strong, Theme.Text) { AsksForWidth = false };
        message = new PlainText(theme.Body, Theme.Text) { Wrap = true, Margin = new Thickness(0, theme.Px(6)) };
        attachmentsCaption = kit.Hint();
        attachmentList = kit.Column(4);
        // Created without a text because Sync writes the model's caption into the label, as it
        // does for the close button.
        collect = kit.Button("", model.CollectAttachments, primary: true);
        close = kit.Button("", model.CloseReading);
        // On the card the plain button would melt into its background.
        close.Background = Theme.Brush(Theme.Panel);
        var buttons = kit.Row(8);
        buttons.Widgets.Add(collect);
        buttons.Widgets.Add(close);
        reading = kit.Column(4);
        reading.Widgets.Add(senderCaption);
        reading.Widgets.Add(sender);
        reading.Widgets.Add(subjectCaption);
        reading.Widgets.Add(subject);
        reading.Widgets.Add(message);
        reading.Widgets.Add(attachmentsCaption);
        reading.Widgets.Add(attachmentList);
        reading.Widgets.Add(buttons);
        var readingCard = kit.Column(6);
        // A null width means no fixed width in Myra, which leaves the card's width to the layout.
        readingCard.Width = null;
        readingCard.Padding = new Thickness(theme.Px(14));
        readingCard.Background = Theme.Brush(Theme.Card);
        // The prompt and the open mail share the card; Sync shows exactly one of them, chosen by
        // mailReadPanel.
        readingCard.Widgets.Add(pick);
        readingCard.Widgets.Add(reading);

        // The list and the mail being read scroll on their own, so a long list never pushes the letter away.
        var listScroll = new ScrollViewer { Content = list, ShowHorizontalScrollBar = false };
        var readingScroll = new ScrollViewer { Content = readingCard, ShowHorizontalScrollBar = false };
        var columns = new Grid { ColumnSpacing = theme.Px(16) };
        // Part proportions split what the spacing leaves 2 to 3: of 1000 pixels the list gets 400
        // and the open mail 600.
        columns.ColumnsProportions.Add(new Proportion(ProportionType.Part, 2));
        columns.ColumnsProportions.Add(new Proportion(ProportionType.Part, 3));
        // Filling the height bounds both scroll viewers; with a row as tall as its content they
        // would have nothing to scroll.
        columns.RowsProportions.Add(new Proportion(ProportionType.Fill));
        columns.Widgets.Add(listScroll);
        Grid.SetColumn(readingScroll, 1);
        columns.Widgets.Add(readingScroll);

        var layout = new Grid { RowSpacing = theme.Px(10), Padding = new Thickness(theme.Px(18)) };
        layout.RowsProportions.Add(new Proportion(ProportionType.Auto));
        layout.RowsProportions.Add(new Proportion(ProportionType.Auto));
        // Title and hint take the height they need, and this third row gives the rest to the two
        // columns.
        layout.RowsProportions.Add(new Proportion(ProportionType.Fill));
        layout.Widgets.Add(title);
        Grid.SetRow(hint, 1);
        layout.Widgets.Add(hint);
        Grid.SetRow(columns, 2);
        layout.Widgets.Add(columns);
        var frame = new Panel { Background = Theme.Brush(Theme.Panel) };
        frame.Widgets.Add(layout);
        Root = frame;
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public Corvaine.Client.Ui.IPanelModel? Model => model;

    /// <inheritdoc />
    public void Sync()
    {
        WidgetKit.Set(title, model.title);
        WidgetKit.Set(hint, model.hint);
        WidgetKit.Set(empty, model.emptyText);
        WidgetKit.Show(empty, model.emptyVisible);
        SyncRows();

        WidgetKit.Set(pick, model.pickText);
        WidgetKit.Show(pick, !model.mailReadPanel);
        WidgetKit.Show(reading, model.mailReadPanel);
        WidgetKit.Set(senderCaption, model.senderCaption);
        sender.Text = model.textSender;
        WidgetKit.Set(subjectCaption, model.subjectCaption);
        subject.Text = model.textSubject;
        message.Text = model.textMessage;
        WidgetKit.Set(attachmentsCaption, model.attachmentsCaption);
        // The caption depends on the attachment count alone, while the collect button below
        // follows its own model flag.
        WidgetKit.Show(attachmentsCaption, model.attachments.Count > 0);
        SyncAttachments();
        WidgetKit.Set(WidgetKit.LabelOf(collect), model.collectText);
        WidgetKit.Show(collect, model.collectVisible);
        WidgetKit.Set(WidgetKit.LabelOf(close), model.closeText);
    }

    private void SyncRows()
    {
        // rows.Count is read before the new entry is added, so each row gets its own future
        // position: going from 2 rows to 5 creates the indexes 2, 3 and 4.
        while (rows.Count < model.rows.Count)
        {
            rows.Add(NewRow(rows.Count));
        }
        // Trims from the end, because each click handler holds its row's index. Going from 5 rows
        // to 3 drops 4 and then 3, and the rows 0 to 2 still open the right mails.
        while (rows.Count > model.rows.Count)
        {
            list.Widgets.Remove(rows[^1].button);
            rows.RemoveAt(rows.Count - 1);
        }
        // Both lists have the same length here, so one index serves them both.
        for (int i = 0; i < rows.Count; i++)
        {
            var slot = model.rows[i];
            var (button, from, about) = rows[i];
            from.Text = slot.textSender;
            about.Text = slot.textSubject;
            // The mail being read carries an accent bar on its left edge.
            var bar = new Thickness(slot.reading ? kit.Theme.Px(4) : 0, 0, 0, 0);
            // Assigned only on a change, so a Sync that moves no bar leaves the button's border
            // alone.
            if (button.BorderThickness != bar)
            {
                button.BorderThickness = bar;
            }
        }
    }

    /// <summary>
    /// Appends a row button to the list and returns the parts SyncRows refills. The index must
    /// equal the position the caller stores the row at, since the click handler looks up
    /// model.rows[index] at the moment of the click and so opens whichever mail stands there then.
    /// </summary>
    private (Button button, PlainText sender, PlainText subject) NewRow(int index)
    {
        var theme = kit.Theme;
        var from = new PlainText(theme.Strong, Theme.Text) { AsksForWidth = false };
        var about = new PlainText(theme.Small, Theme.Secondary) { AsksForWidth = false };
        var lines = kit.Column(2);
        lines.Widgets.Add(from);
        lines.Widgets.Add(about);
        var button = kit.Button("", () => model.rows[index].Click());
        // Replaces the button's own content with the two lines, which is why their texts are
        // written through the returned tuple and not through WidgetKit.LabelOf.
        button.Content = lines;
        button.HorizontalAlignment = HorizontalAlignment.Stretch;
        button.Padding = new Thickness(theme.Px(10), theme.Px(6));
        // The brush is fixed here; the border shows only once SyncRows gives it a thickness on the
        // left.
        button.Border = Theme.Brush(Theme.Accent);
        list.Widgets.Add(button);
        return (button, from, about);
    }

    /// <summary>
    /// Works like SyncRows, but these lines have no click handler and hold no index; everything
    /// they show is written again in the last loop.
    /// </summary>
    private void SyncAttachments()
    {
        while (attachmentRows.Count < model.attachments.Count)
        {
            var picture = kit.Picture(32);
            var name = kit.Text();
            var amount = kit.Figure();
            var row = kit.Row(8);
            row.Widgets.Add(picture);
            row.Widgets.Add(name);
            row.Widgets.Add(amount);
            attachmentList.Widgets.Add(row);
            attachmentRows.Add((row, picture, name, amount));
        }
        while (attachmentRows.Count > model.attachments.Count)
        {
            attachmentList.Widgets.Remove(attachmentRows[^1].row);
            attachmentRows.RemoveAt(attachmentRows.Count - 1);
        }
        for (int i = 0; i < attachmentRows.Count; i++)
        {
            var (_, picture, name, amount) = attachmentRows[i];
            var (itemName, itemAmount, image) = model.attachments[i];
            kit.SetPicture(picture, image);
            WidgetKit.Set(name, itemName);
            WidgetKit.Set(amount, itemAmount);
        }
    }
}
