/*
 * Builds the shop card's widgets once and refreshes them from a UIItemBuySell model on each Sync.
 * The hint and the item body are both children of the card, and panelVisible decides which of the
 * two is shown. The figure rows are created in the constructor and addressed afterwards through
 * the numbers that FigureRows.Add returned. A press goes straight to the model's Click; whatever
 * it changes appears here at the next Sync.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The buy/sell panel drawn as a card: picture, name, description, figures, price and the buy or sell button; a hint in its place while nothing is shown.</summary>
public sealed class ItemBuySellView
{
    private readonly WidgetKit _kit;
    private readonly UiContext _context;
    private readonly UIItemBuySell _model;
    private readonly Label _pick;
    private readonly Widget _panel;
    private readonly Image _picture;
    private readonly Label _name;
    private readonly Label _description;
    private readonly FigureRows _figures;
    /// <summary>
    /// Row numbers handed out by _figures.Add, to be passed back to _figures.Set; they are not the
    /// figures themselves.
    /// </summary>
    private readonly int _attack;
    private readonly int _defense;
    private readonly int _bagSize;
    private readonly int _strengthReq;
    private readonly int _intelligenceReq;
    private readonly int _price;
    private readonly Button _button;

    /// <summary>A card of <paramref name="width"/> pixels (at 100 %) for <paramref name="model"/>.</summary>
    public ItemBuySellView(WidgetKit kit, UiContext context, UIItemBuySell model, int width)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(model);
        _kit = kit;
        _context = context;
        _model = model;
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
        // Rows are added once here and only shown, hidden or refilled later, so the stored numbers
        // stay valid. A new figure needs an Add here and a Set in Sync.
        _attack = _figures.Add();
        _defense = _figures.Add();
        _bagSize = _figures.Add();
        _strengthReq = _figures.Add();
        _intelligenceReq = _figures.Add();
        _price = _figures.Add();
        body.Widgets.Add(_figures.Root);
        // The caption starts empty because Sync writes it, letting one button serve for buying and
        // selling.
        _button = kit.Button("", model.Click, primary: true);
        _button.HorizontalAlignment = HorizontalAlignment.Stretch;
        body.Widgets.Add(_button);
        _panel = body;
        card.Widgets.Add(body);
        Root = card;
    }

    /// <summary>The card's widget.</summary>
    public Widget Root { get; }

    /// <summary>Copies the model into the card.</summary>
    public void Sync()
    {
        WidgetKit.Set(_pick, _context.T("shopPick"));
        WidgetKit.Show(_pick, !_model.panelVisible);
        WidgetKit.Show(_panel, _model.panelVisible);
        // While hidden, the body keeps the texts of the last item; they are overwritten below
        // before it is seen again, as the whole Sync runs in one go.
        if (!_model.panelVisible)
        {
            return;
        }
        _kit.SetPicture(_picture, _model.image);
        WidgetKit.Set(_name, _model.itemName);
        WidgetKit.Set(_description, _model.decsription);
        bool stats = _model.statsVisible;
        // One flag covers both requirements, so the strength and intelligence rows change colour
        // together, even if just one of them is unmet.
        var requirement = _model.requirementsMet ? Theme.Text : Theme.Danger;
        _figures.Set(_attack, stats, _context.T("statAttack"), _model.attack);
        _figures.Set(_defense, stats, _context.T("statDefense"), _model.defense);
        _figures.Set(_bagSize, stats, _context.T("itemBagSize"), _model.bagSize);
        _figures.Set(_strengthReq, stats, _context.T("itemStrengthReq"), _model.strengthReq, requirement);
        _figures.Set(_intelligenceReq, stats, _context.T("itemIntelligenceReq"), _model.intelligenceReq, requirement);
        // The price row follows statsVisible like the other figures, and its caption comes
        // ready-made from the model. bInventory only picks the colour.
        _figures.Set(_price, stats, _model.buySellPriceLabel, _model.buySellPriceText, _model.bInventory ? Theme.Gain : Theme.Accent);
        WidgetKit.Set(WidgetKit.LabelOf(_button), _model.buySellText);
    }
}
