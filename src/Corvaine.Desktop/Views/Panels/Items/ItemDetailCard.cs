using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The frame of an item card: a hint while no item is picked, otherwise picture, name, description, a table of figures and one action button.</summary>
/// <remarks>The card that uses it adds its own figure rows to <see cref="Figures"/> and fills them after <see cref="Sync"/>.</remarks>
public sealed class ItemDetailCard
{
    private readonly WidgetKit _kit;
    private readonly Label _pick;
    private readonly Widget _panel;
    private readonly Image _picture;
    private readonly Label _name;
    private readonly Label _description;
    private readonly Button _button;

    /// <summary>A card of <paramref name="width"/> pixels (at 100 %) whose button calls <paramref name="click"/>.</summary>
    public ItemDetailCard(WidgetKit kit, int width, Action click)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _kit = kit;
        var card = kit.Card(width);
        card.VerticalAlignment = VerticalAlignment.Top;
        _pick = kit.Hint();
        card.Widgets.Add(_pick);

        var body = kit.Column(6);
        _picture = kit.Picture(96);
        _picture.HorizontalAlignment = HorizontalAlignment.Center;
        body.Widgets.Add(_picture);
        _name = kit.Figure();
        _name.HorizontalAlignment = HorizontalAlignment.Center;
        body.Widgets.Add(_name);
        _description = kit.Hint();
        body.Widgets.Add(_description);
        Figures = new FigureRows(kit);
        body.Widgets.Add(Figures.Root);
        _button = kit.Button("", click, primary: true);
        _button.HorizontalAlignment = HorizontalAlignment.Stretch;
        body.Widgets.Add(_button);
        _panel = body;
        card.Widgets.Add(body);
        Root = card;
    }

    /// <summary>The card's widget.</summary>
    public Widget Root { get; }

    /// <summary>The card's figure rows, between the description and the button.</summary>
    public FigureRows Figures { get; }

    /// <summary>Shows <paramref name="pick"/> while <paramref name="visible"/> is false, otherwise the item; returns <paramref name="visible"/>.</summary>
    public bool Sync(string pick, bool visible, string? image, string name, string description, string buttonText)
    {
        WidgetKit.Set(_pick, pick);
        WidgetKit.Show(_pick, !visible);
        WidgetKit.Show(_panel, visible);
        if (!visible)
        {
            return false;
        }
        _kit.SetPicture(_picture, image);
        WidgetKit.Set(_name, name);
        WidgetKit.Set(_description, description);
        WidgetKit.Set(WidgetKit.LabelOf(_button), buttonText);
        return true;
    }
}
