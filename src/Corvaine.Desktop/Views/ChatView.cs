/*
 * Draws the chat model as tabs, message rows and an input line, and passes the player's actions
 * back to it. The constructor builds the widgets with blank labels; Sync then pulls texts,
 * colours, rows and the pending message out of the model. Typing goes the other way, into
 * model.messageText, which is what SendChatMessage has to work with. Enter and the send button
 * both send and then copy messageText back into the input, so whatever the model left there shows
 * at once.
 */
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Content;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The chat panel: three tabs, the lines of the tab on a paper-coloured area (newest on top), and the input.</summary>
/// <remarks>The input takes the focus when the panel opens and keeps it: Enter sends the line.</remarks>
public sealed class ChatView : IPanelView, IEnterKey
{
    private static readonly Color EmptyColour = new(0x5a, 0x55, 0x4a);
    private readonly WidgetKit kit;
    private readonly UIChat model;
    private readonly Label title;
    private readonly Label hint;
    /// <summary>
    /// Each button is paired with its message type, from which Sync picks the caption and decides
    /// whether the tab is the one shown.
    /// </summary>
    private readonly List<(Button button, string type)> tabs = new();
    private readonly Label channelHint;
    private readonly VerticalStackPanel lines;
    private readonly Label empty;
    /// <summary>
    /// Runs parallel to model.rows: entry i shows model row i, and SyncRows evens out the counts
    /// before it reads by index.
    /// </summary>
    private readonly List<(Grid row, PlainText sender, PlainText message)> rows = new();
    private readonly TextBox input;
    private readonly Button send;

    /// <summary>A view of <paramref name="model"/>.</summary>
    public ChatView(WidgetKit kit, UIChat model)
    {
        ArgumentNullException.ThrowIfNull(kit);
        this.kit = kit;
        this.model = model;
        var theme = kit.Theme;
        title = kit.Heading();
        hint = kit.Hint();

        var tabRow = kit.Row(6);
        foreach (string type in new[] { UIChat.Local, UIChat.GuildType, UIChat.Whisper })
        {
            string chosen = type;
            var tab = kit.Button("", () => model.SetChattype(chosen));
            tabs.Add((tab, type));
            tabRow.Widgets.Add(tab);
        }
        channelHint = kit.Hint();

        empty = kit.Text(color: EmptyColour);
        lines = kit.Column(2);
        // The empty note is the first child of the column and stays there; message rows are added
        // after it and removed without touching it.
        lines.Widgets.Add(empty);
        var paper = new ScrollViewer
        {
            Content = lines,
            ShowHorizontalScrollBar = false,
            Background = Theme.Brush(Theme.Paper),
            Padding = new Thickness(theme.Px(10), theme.Px(8)),
        };

        input = kit.Input();
        // With no minimum width of its own the input can shrink to what the Fill column leaves
        // beside the send button.
        input.MinWidth = null;
        input.TextChangedByUser += (_, _) => model.messageText = input.Text ?? "";
        send = kit.Button("", Send, primary: true);
        var inputRow = new Grid { ColumnSpacing = theme.Px(8) };
        inputRow.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
        inputRow.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        inputRow.Widgets.Add(input);
        Grid.SetColumn(send, 1);
        inputRow.Widgets.Add(send);

        // The lines fill the height the window gives; the input stays at the bottom.
        var layout = new Grid { RowSpacing = theme.Px(10), Padding = new Thickness(theme.Px(18)) };
        Widget[] parts = [title, hint, tabRow, channelHint, paper, inputRow];
        for (int i = 0; i < parts.Length; i++)
        {
            // The message area alone gets a Fill row, so it absorbs any change in height while the
            // other five parts keep their natural size.
            layout.RowsProportions.Add(new Proportion(parts[i] == paper ? ProportionType.Fill : ProportionType.Auto));
            Grid.SetRow(parts[i], i);
            layout.Widgets.Add(parts[i]);
        }
        var frame = new Panel { Background = Theme.Brush(Theme.Panel) };
        frame.Widgets.Add(layout);
        // Showing the panel puts the cursor in the input; hiding it raises the same event, which
        // the check filters out.
        frame.VisibleChanged += (_, _) =>
        {
            if (frame.Visible)
            {
                FocusInput();
            }
        };
        Root = frame;
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public Corvaine.Client.Ui.IPanelModel? Model => model;

    /// <summary>The input field.</summary>
    public TextBox Input => input;

    /// <summary>Enter in the input sends the line; anywhere else in the panel it puts the focus in the input.</summary>
    public bool Enter(Widget? focused)
    {
        if (focused == input)
        {
            // The model may clear or replace messageText while sending, so the input is refreshed
            // here without waiting for the next Sync.
            model.SendChatMessage();
            SyncInput();
        }
        else
        {
            FocusInput();
        }
        // The key counts as used in both branches, since moving the focus is also an answer to it.
        return true;
    }

    /// <inheritdoc />
    public void Sync()
    {
        WidgetKit.Set(title, model.title);
        WidgetKit.Set(hint, model.hint);
        WidgetKit.Set(channelHint, model.channelHint);
        WidgetKit.Set(WidgetKit.LabelOf(send), model.sendText);
        foreach (var (tab, type) in tabs)
        {
            var label = WidgetKit.LabelOf(tab);
            WidgetKit.Set(label, type switch
            {
                UIChat.Whisper => model.whisperTabText,
                UIChat.GuildType => model.guildTabText,
                _ => model.localTabText,
            });
            bool shown = type == model.msgType;
            WidgetKit.Colour(label, shown ? Theme.Background : Theme.Text);
            var background = shown ? Theme.Accent : Theme.Card;
            // Brushes are replaced only when the colour differs, which spares new ones on each
            // Sync. The hover brush changes in the same step, so the two stay matched.
            if (tab.Background is not Myra.Graphics2D.Brushes.SolidBrush brush || brush.Color != background)
            {
                tab.Background = Theme.Brush(background);
                // The tab shown keeps its accent under the pointer, so it never looks like the others.
                tab.OverBackground = Theme.Brush(shown ? background : Color.Lerp(Theme.Card, Color.White, 0.1f));
            }
        }
        WidgetKit.Set(empty, model.emptyText);
        WidgetKit.Show(empty, model.emptyVisible);
        SyncRows();
        SyncInput();
    }

    private void SyncRows()
    {
        // Evens out the counts first: 3 views for 5 model rows gain two, 5 views for 2 model rows
        // lose the last three.
        while (rows.Count < model.rows.Count)
        {
            rows.Add(NewRow());
        }
        while (rows.Count > model.rows.Count)
        {
            lines.Widgets.Remove(rows[^1].row);
            rows.RemoveAt(rows.Count - 1);
        }
        // Rows are rewritten in place because index i can hold another message than it did at the
        // last Sync.
        for (int i = 0; i < rows.Count; i++)
        {
            var slot = model.rows[i];
            var (_, sender, message) = rows[i];
            var colour = ToColor(slot.color);
            sender.Text = slot.senderText;
            sender.TextColor = colour;
            message.Text = slot.messageText;
            message.TextColor = colour;
        }
    }

    private (Grid row, PlainText sender, PlainText message) NewRow()
    {
        var theme = kit.Theme;
        // The fixed sender width lines the messages up across rows, each of which is a grid of its
        // own. Black is a starting colour that SyncRows overwrites in the same pass.
        var sender = new PlainText(theme.Strong, Color.Black) { Width = theme.Px(150) };
        var message = new PlainText(theme.Body, Color.Black) { HorizontalAlignment = HorizontalAlignment.Stretch, AsksForWidth = false };
        var row = new Grid { ColumnSpacing = theme.Px(10) };
        row.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        row.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
        row.Widgets.Add(sender);
        Grid.SetColumn(message, 1);
        row.Widgets.Add(message);
        lines.Widgets.Add(row);
        return (row, sender, message);
    }

    private void SyncInput()
    {
        string text = model.messageText;
        // Assigning only on a difference leaves the cursor where the player put it; during normal
        // typing both texts are already equal.
        if (!string.Equals(input.Text ?? "", text, StringComparison.Ordinal))
        {
            input.Text = text;
            // A text put in by the panel (a channel command) is typed on from its end.
            input.CursorPosition = text.Length;
        }
    }

    private void Send()
    {
        model.SendChatMessage();
        SyncInput();
        // A click on the button can take the focus away, so it is handed back for the next line.
        FocusInput();
    }

    private void FocusInput()
    {
        // A widget has no Desktop until it is placed on one, and the keyboard focus belongs to the
        // Desktop.
        if (input.Desktop != null)
        {
            input.SetKeyboardFocus();
        }
    }

    private static Color ToColor(ColorRgba colour) => new(colour.r, colour.g, colour.b, colour.a);
}
