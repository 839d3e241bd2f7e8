using Corvaine.Client.Ui;
using FontStashSharp.RichText;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Widgets;

/// <summary>One card of a menu panel: picture, name, a status line, description, captioned figures and an action row at the bottom.</summary>
/// <remarks>
/// Every part keeps its size whatever it shows: the name is cut with an ellipsis (whole in its tooltip), the description
/// has room for four lines, and a timer stands in the place of the button it replaces, so nothing jumps.
/// </remarks>
public sealed class CardView
{
    /// <summary>The width of a card at 100 %.</summary>
    public const int DefaultWidth = 250;

    private const int PictureSize = 72;

    private readonly WidgetKit _kit;
    private readonly UiContext _context;
    private readonly Image _picture;
    private readonly Label _name;
    private readonly Label _status;
    private readonly Label _description;
    private readonly Grid _figures;
    private readonly HorizontalStackPanel _actions;
    private readonly List<(Label label, string key)> _captions = new();
    private readonly Dictionary<Label, Label> _captionOf = new();
    private readonly bool _alone;
    private readonly bool _withPicture;
    private readonly Label _statusCaption;
    private readonly HorizontalStackPanel _top;
    private string? _statusCaptionKey;

    /// <summary>An empty card of <paramref name="width"/> (at 100 %); <paramref name="withPicture"/> false leaves the picture out.</summary>
    /// <remarks>
    /// Cards in a grid keep room for four lines of description so that they line up; a card that stands alone
    /// (<paramref name="alone"/>) takes only the lines its description needs, and none without one.
    /// </remarks>
    public CardView(WidgetKit kit, UiContext context, int width = DefaultWidth, bool withPicture = true, bool alone = false)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _kit = kit;
        _context = context;
        var theme = kit.Theme;
        var card = kit.Card(width);
        card.Spacing = theme.Px(6);
        int inner = theme.Px(width - 20);

        _picture = kit.Picture(PictureSize);
        _picture.Background = Theme.Brush(Theme.Background);
        // The name has the card's whole width: a long single word never breaks. The ellipsis applies to a label that
        // wraps, so a name takes up to two lines and is cut after them.
        _name = kit.Figure();
        _name.Wrap = true;
        _name.AutoEllipsisMethod = AutoEllipsisMethod.Character;
        _name.MaxHeight = 2 * theme.Strong.LineHeight;
        _name.Width = inner;
        card.Widgets.Add(_name);

        _statusCaption = kit.Hint();
        _statusCaption.Wrap = false;
        _status = kit.Figure(color: Theme.Accent);
        _status.Wrap = true;
        _status.Width = withPicture ? inner - theme.Px(PictureSize + 10) : inner;
        var heading = kit.Column(2);
        heading.VerticalAlignment = VerticalAlignment.Center;
        heading.Widgets.Add(_statusCaption);
        heading.Widgets.Add(_status);
        _top = kit.Row(10);
        if (withPicture)
        {
            _top.Widgets.Add(_picture);
        }
        _top.Widgets.Add(heading);
        _withPicture = withPicture;
        card.Widgets.Add(_top);

        _alone = alone;
        _description = kit.Hint();
        _description.Width = inner;
        if (!alone)
        {
            _description.Height = theme.Px(72);
            _description.ClipToBounds = true;
        }
        card.Widgets.Add(_description);

        _figures = new Grid { ColumnSpacing = theme.Px(8), RowSpacing = theme.Px(2), Width = inner };
        _figures.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
        _figures.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        card.Widgets.Add(_figures);

        // Cards of one grid row take the tallest one's height; the space left goes above the action row, so the
        // buttons of a row line up whatever figures each card shows.
        var spacer = new Panel();
        StackPanel.SetProportionType(spacer, ProportionType.Fill);
        card.Widgets.Add(spacer);

        _actions = kit.Row(8);
        _actions.Width = inner;
        _actions.Height = theme.Px(38);
        _actions.Margin = new Thickness(0, theme.Px(4), 0, 0);
        card.Widgets.Add(_actions);
        Root = card;
    }

    /// <summary>The card's widget.</summary>
    public Widget Root { get; }

    /// <summary>Adds a figure under the caption <paramref name="captionKey"/>; the returned label takes its value.</summary>
    public Label AddFigure(string captionKey, Color? colour = null)
    {
        int row = _figures.Widgets.Count / 2;
        var caption = _kit.Hint();
        caption.Wrap = true;
        caption.AutoEllipsisMethod = AutoEllipsisMethod.Character;
        caption.Height = _kit.Theme.Small.LineHeight;
        caption.VerticalAlignment = VerticalAlignment.Center;
        _captions.Add((caption, captionKey));
        var value = _kit.Figure(color: colour);
        value.HorizontalAlignment = HorizontalAlignment.Right;
        Grid.SetRow(caption, row);
        Grid.SetRow(value, row);
        Grid.SetColumn(value, 1);
        _figures.Widgets.Add(caption);
        _figures.Widgets.Add(value);
        _captionOf[value] = caption;
        return value;
    }

    /// <summary>Shows or hides a figure made by <see cref="AddFigure"/> with its caption.</summary>
    public void ShowFigure(Label value, bool visible)
    {
        WidgetKit.Show(value, visible);
        WidgetKit.Show(_captionOf[value], visible);
    }

    /// <summary>Adds a widget of its own between the figures and the action row.</summary>
    public void AddBody(Widget widget)
    {
        var card = (VerticalStackPanel)Root;
        card.Widgets.Insert(card.Widgets.IndexOf(_actions), widget);
    }

    /// <summary>The inner width of the card, for widgets added to it.</summary>
    public int InnerWidth => _figures.Width ?? 0;

    /// <summary>Shows or hides the figures and the action row together.</summary>
    public void ShowFiguresAndActions(bool visible)
    {
        WidgetKit.Show(_figures, visible);
        WidgetKit.Show(_actions, visible);
    }

    /// <summary>Draws the picture greyed out (for a picture that stands for something not held) or in its colours.</summary>
    public void Dim(bool dimmed)
    {
        var colour = dimmed ? new Color(90, 90, 90) : Color.White;
        if (_picture.Color != colour)
        {
            _picture.Color = colour;
        }
    }

    /// <summary>Adds a button to the action row; it keeps its own width.</summary>
    public Button AddButton(string labelKey, Action click, bool primary = true)
    {
        var button = _kit.Button("", click, primary);
        _captions.Add((WidgetKit.LabelOf(button), labelKey));
        _actions.Widgets.Add(button);
        return button;
    }

    /// <summary>Adds the rest of the action row as one place where either a button or a timer (with its caption, if any) stands.</summary>
    public ButtonOrTimer AddButtonOrTimer(string labelKey, Action click, string? timerCaptionKey)
    {
        var place = new Panel();
        StackPanel.SetProportionType(place, ProportionType.Fill);
        var button = _kit.Button("", click, primary: true);
        button.HorizontalAlignment = HorizontalAlignment.Stretch;
        _captions.Add((WidgetKit.LabelOf(button), labelKey));
        var timer = _kit.Row(6);
        timer.HorizontalAlignment = HorizontalAlignment.Center;
        timer.VerticalAlignment = VerticalAlignment.Center;
        if (timerCaptionKey != null)
        {
            var caption = _kit.Hint();
            caption.Wrap = false;
            caption.VerticalAlignment = VerticalAlignment.Center;
            _captions.Add((caption, timerCaptionKey));
            timer.Widgets.Add(caption);
        }
        var time = _kit.Figure(color: Theme.Accent);
        timer.Widgets.Add(time);
        timer.Visible = false;
        place.Widgets.Add(button);
        place.Widgets.Add(timer);
        _actions.Widgets.Add(place);
        return new ButtonOrTimer(button, timer, time);
    }

    /// <summary>Adds a plain line to the action row, for what stands in the place of a button that is not offered.</summary>
    public Label AddNote()
    {
        var note = _kit.Hint();
        note.VerticalAlignment = VerticalAlignment.Center;
        StackPanel.SetProportionType(note, ProportionType.Fill);
        _actions.Widgets.Add(note);
        return note;
    }

    /// <summary>Puts the caption <paramref name="captionKey"/> over the status beside the picture.</summary>
    public void CaptionStatus(string captionKey) => _statusCaptionKey = captionKey;

    /// <summary>Leaves out the action row, for a card that has no action.</summary>
    public void WithoutActions() => _actions.Visible = false;

    /// <summary>Draws the status line in <paramref name="colour"/> (an odds word in the colour of its meaning).</summary>
    public void ColourStatus(Color colour) => WidgetKit.Colour(_status, colour);

    /// <summary>Copies the card's picture and texts; the captions follow the language.</summary>
    public void Sync(string? image, string nameText, string descriptionText, string statusText = "")
    {
        _kit.SetPicture(_picture, image);
        WidgetKit.Set(_name, nameText);
        WidgetKit.SetTooltip(_name, nameText);
        WidgetKit.Set(_status, statusText);
        WidgetKit.Set(_statusCaption, _statusCaptionKey == null ? "" : _context.T(_statusCaptionKey));
        WidgetKit.Show(_statusCaption, _statusCaptionKey != null);
        WidgetKit.Show(_top, _withPicture || statusText.Length > 0);
        WidgetKit.Show(_name, nameText.Length > 0);
        WidgetKit.Set(_description, descriptionText);
        if (_alone)
        {
            WidgetKit.Show(_description, descriptionText.Length > 0);
        }
        foreach (var (label, key) in _captions)
        {
            WidgetKit.SetCutting(label, _context.T(key));
        }
    }
}
