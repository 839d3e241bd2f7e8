using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Items;

/// <summary>An item card: a hint while no item is picked, otherwise picture, name, description, a table of figures and one action button.</summary>
/// <remarks>The shop's buy/sell card and the inventory's equip card are this card, each fed its own list of figures.</remarks>
public sealed class ItemCard
{
    private readonly WidgetKit _kit;
    private readonly Label _pick;
    private readonly Widget _panel;
    private readonly Image _picture;
    private readonly Label _name;
    private readonly Label _description;
    private readonly Button _button;
    private readonly FigureRows _figures;

    /// <summary>A card of <paramref name="width"/> pixels (at 100 %) with <paramref name="figures"/> figure rows, whose button calls <paramref name="click"/>.</summary>
    public ItemCard(WidgetKit kit, int width, int figures, Action click)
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
        _figures = new FigureRows(kit);
        for (int i = 0; i < figures; i++)
        {
            _figures.Add();
        }
        body.Widgets.Add(_figures.Root);
        _button = kit.Button("", click, primary: true);
        _button.HorizontalAlignment = HorizontalAlignment.Stretch;
        body.Widgets.Add(_button);
        _panel = body;
        card.Widgets.Add(body);
        Root = card;
    }

    /// <summary>The card's widget.</summary>
    public Widget Root { get; }

    /// <summary>Shows <paramref name="pick"/> while <paramref name="visible"/> is false, otherwise the item with its <paramref name="figures"/>, one per row in order.</summary>
    public void Sync(string pick, bool visible, string? image, string name, string description, string buttonText, ReadOnlySpan<ItemFigure> figures)
    {
        WidgetKit.Set(_pick, pick);
        WidgetKit.Show(_pick, !visible);
        WidgetKit.Show(_panel, visible);
        if (!visible)
        {
            return;
        }
        _kit.SetPicture(_picture, image);
        WidgetKit.Set(_name, name);
        WidgetKit.Set(_description, description);
        WidgetKit.Set(WidgetKit.LabelOf(_button), buttonText);
        for (int i = 0; i < figures.Length; i++)
        {
            var figure = figures[i];
            _figures.Set(i, figure.Shown, figure.Label, figure.Value, figure.Colour);
        }
    }
}
