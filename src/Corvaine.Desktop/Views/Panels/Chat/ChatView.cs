using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Content;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Chat;

/// <summary>The chat panel: three tabs, the lines of the tab on a paper-coloured area (newest on top), and the input.</summary>
/// <remarks>The input takes the focus when the panel opens and keeps it: Enter sends the line.</remarks>
public sealed class ChatView : IPanelView, IEnterKey
{
    private static readonly Color EmptyColour = new(0x5a, 0x55, 0x4a);
    private readonly WidgetKit _kit;
    private readonly UIChat _model;
    private readonly Label _title;
    private readonly Label _hint;
    private readonly List<(Button button, string type)> _tabs = new();
    private readonly Label _channelHint;
    private readonly VerticalStackPanel _lines;
    private readonly Label _empty;
    private readonly RowList<(Grid row, PlainText sender, PlainText message)> _rows;
    private readonly TextBox _input;
    private readonly Button _send;
    private readonly Label _inputError;

    /// <summary>A view of <paramref name="model"/>.</summary>
    public ChatView(WidgetKit kit, UIChat model)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _kit = kit;
        _model = model;
        var theme = kit.Theme;
        _title = kit.Heading();
        _hint = kit.Hint();

        var tabRow = kit.Row(6);
        foreach (string type in new[] { UIChat.Local, UIChat.GuildType, UIChat.Whisper })
        {
            string chosen = type;
            var tab = kit.Button("", () => model.SetChattype(chosen));
            _tabs.Add((tab, type));
            tabRow.Widgets.Add(tab);
        }
        _channelHint = kit.Hint();

        _empty = kit.Text(color: EmptyColour);
        _lines = kit.Column(2);
        _rows = new(_lines, _ => NewRow(), r => r.row);
        _lines.Widgets.Add(_empty);
        var paper = new ScrollViewer
        {
            Content = _lines,
            ShowHorizontalScrollBar = false,
            Background = Theme.Brush(Theme.Paper),
            Padding = new Thickness(theme.Px(10), theme.Px(8)),
        };

        _input = kit.Input();
        _input.MinWidth = null;
        _input.TextChangedByUser += (_, _) => model.messageText = _input.Text ?? "";
        _send = kit.Button("", Send, primary: true);
        var inputRow = new Grid { ColumnSpacing = theme.Px(8) };
        inputRow.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
        inputRow.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        inputRow.Widgets.Add(_input);
        Grid.SetColumn(_send, 1);
        inputRow.Widgets.Add(_send);

        // The lines fill the height the window gives; the input stays at the bottom.
        var layout = new Grid { RowSpacing = theme.Px(10), Padding = new Thickness(theme.Px(18)) };
        _inputError = kit.Text(color: Theme.Danger);
        _inputError.Wrap = true;
        _inputError.Visible = false;
        Widget[] parts = [_title, _hint, tabRow, _channelHint, paper, inputRow, _inputError];
        for (int i = 0; i < parts.Length; i++)
        {
            layout.RowsProportions.Add(new Proportion(parts[i] == paper ? ProportionType.Fill : ProportionType.Auto));
            Grid.SetRow(parts[i], i);
            layout.Widgets.Add(parts[i]);
        }
        var frame = new Panel { Background = Theme.Brush(Theme.Panel) };
        frame.Widgets.Add(layout);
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

    /// <summary>The input field.</summary>
    public TextBox Input => _input;

    /// <summary>Enter in the input sends the line; anywhere else in the panel it puts the focus in the input.</summary>
    public bool Enter(Widget? focused)
    {
        if (focused == _input)
        {
            _model.SendChatMessage();
            SyncInput();
        }
        else
        {
            FocusInput();
        }
        return true;
    }

    /// <inheritdoc />
    public void Sync()
    {
        WidgetKit.Set(_title, _model.title);
        WidgetKit.Set(_hint, _model.hint);
        WidgetKit.Set(_channelHint, _model.channelHint);
        WidgetKit.Set(WidgetKit.LabelOf(_send), _model.sendText);
        foreach (var (tab, type) in _tabs)
        {
            var label = WidgetKit.LabelOf(tab);
            WidgetKit.Set(label, type switch
            {
                UIChat.Whisper => _model.whisperTabText,
                UIChat.GuildType => _model.guildTabText,
                _ => _model.localTabText,
            });
            bool shown = type == _model.msgType;
            WidgetKit.Colour(label, shown ? Theme.Background : Theme.Text);
            var background = shown ? Theme.Accent : Theme.Card;
            if (tab.Background is not Myra.Graphics2D.Brushes.SolidBrush brush || brush.Color != background)
            {
                tab.Background = Theme.Brush(background);
                // The tab shown keeps its accent under the pointer, so it never looks like the others.
                tab.OverBackground = Theme.Brush(shown ? background : Color.Lerp(Theme.Card, Color.White, 0.1f));
            }
        }
        WidgetKit.Set(_empty, _model.emptyText);
        WidgetKit.Show(_empty, _model.emptyVisible);
        SyncRows();
        SyncInput();
    }

    private void SyncRows()
    {
        _rows.Fit(_model.rows.Count);
        for (int i = 0; i < _rows.Count; i++)
        {
            var slot = _model.rows[i];
            var (_, sender, message) = _rows[i];
            var colour = ToColor(slot.color);
            sender.Text = slot.senderText;
            sender.TextColor = colour;
            message.Text = slot.messageText;
            message.TextColor = colour;
        }
    }

    private (Grid row, PlainText sender, PlainText message) NewRow()
    {
        var theme = _kit.Theme;
        var sender = new PlainText(theme.Strong, Color.Black) { Width = theme.Px(150) };
        var message = new PlainText(theme.Body, Color.Black) { HorizontalAlignment = HorizontalAlignment.Stretch, AsksForWidth = false };
        var row = new Grid { ColumnSpacing = theme.Px(10) };
        row.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        row.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
        row.Widgets.Add(sender);
        Grid.SetColumn(message, 1);
        row.Widgets.Add(message);
        return (row, sender, message);
    }

    private void SyncInput()
    {
        WidgetKit.Set(_inputError, _model.inputError);
        WidgetKit.Show(_inputError, _model.inputError.Length > 0);
        string text = _model.messageText;
        if (!string.Equals(_input.Text ?? "", text, StringComparison.Ordinal))
        {
            _input.Text = text;
            // A text put in by the panel (a channel command) is typed on from its end.
            _input.CursorPosition = text.Length;
        }
    }

    private void Send()
    {
        _model.SendChatMessage();
        SyncInput();
        FocusInput();
    }

    private void FocusInput()
    {
        if (_input.Desktop != null)
        {
            _input.SetKeyboardFocus();
        }
    }

    private static Color ToColor(ColorRgba colour) => new(colour.r, colour.g, colour.b, colour.a);
}
