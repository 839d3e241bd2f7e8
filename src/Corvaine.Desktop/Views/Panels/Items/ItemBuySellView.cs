using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The buy/sell panel drawn as a card: picture, name, description, figures, price and the buy or sell button; a hint in its place while nothing is shown.</summary>
public sealed class ItemBuySellView
{
    private readonly UiContext _context;
    private readonly UIItemBuySell _model;
    private readonly ItemDetailCard _card;
    private readonly int _attack;
    private readonly int _defense;
    private readonly int _bagSize;
    private readonly int _strengthReq;
    private readonly int _intelligenceReq;
    private readonly int _price;

    /// <summary>A card of <paramref name="width"/> pixels (at 100 %) for <paramref name="model"/>.</summary>
    public ItemBuySellView(WidgetKit kit, UiContext context, UIItemBuySell model, int width)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(model);
        _context = context;
        _model = model;
        _card = new ItemDetailCard(kit, width, model.Click);
        var figures = _card.Figures;
        _attack = figures.Add();
        _defense = figures.Add();
        _bagSize = figures.Add();
        _strengthReq = figures.Add();
        _intelligenceReq = figures.Add();
        _price = figures.Add();
    }

    /// <summary>The card's widget.</summary>
    public Widget Root => _card.Root;

    /// <summary>Copies the model into the card.</summary>
    public void Sync()
    {
        if (!_card.Sync(_context.T("shopPick"), _model.panelVisible, _model.image, _model.itemName, _model.decsription, _model.buySellText))
        {
            return;
        }
        var figures = _card.Figures;
        bool stats = _model.statsVisible;
        var requirement = _model.requirementsMet ? Theme.Text : Theme.Danger;
        figures.Set(_attack, stats, _context.T("statAttack"), _model.attack);
        figures.Set(_defense, stats, _context.T("statDefense"), _model.defense);
        figures.Set(_bagSize, stats, _context.T("itemBagSize"), _model.bagSize);
        figures.Set(_strengthReq, stats, _context.T("itemStrengthReq"), _model.strengthReq, requirement);
        figures.Set(_intelligenceReq, stats, _context.T("itemIntelligenceReq"), _model.intelligenceReq, requirement);
        figures.Set(_price, stats, _model.buySellPriceLabel, _model.buySellPriceText, _model.bInventory ? Theme.Gain : Theme.Accent);
    }
}
