using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The buy/sell panel drawn as a card: picture, name, description, figures, price and the buy or sell button; a hint in its place while nothing is shown.</summary>
public sealed class ItemBuySellView
{
    private readonly WidgetKit kit;
    private readonly UiContext context;
    private readonly UIItemBuySell model;
    private readonly Label pick;
    private readonly Widget panel;
    private readonly Image picture;
    private readonly Label name;
    private readonly Label description;
    private readonly FigureRows figures;
    private readonly int attack;
    private readonly int defense;
    private readonly int bagSize;
    private readonly int strengthReq;
    private readonly int intelligenceReq;
    private readonly int price;
    private readonly Button button;

    /// <summary>A card of <paramref name="width"/> pixels (at 100 %) for <paramref name="model"/>.</summary>
    public ItemBuySellView(WidgetKit kit, UiContext context, UIItemBuySell model, int width)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(model);
        this.kit = kit;
        this.context = context;
        this.model = model;
        var card = kit.Card(width);
        card.VerticalAlignment = VerticalAlignment.Top;
        pick = kit.Hint();
        card.Widgets.Add(pick);

        var body = kit.Column(6);
        picture = kit.Picture(96);
        picture.HorizontalAlignment = HorizontalAlignment.Center;
        body.Widgets.Add(picture);
        name = kit.Figure();
        name.HorizontalAlignment = HorizontalAlignment.Center;
        body.Widgets.Add(name);
        description = kit.Hint();
        body.Widgets.Add(description);
        figures = new FigureRows(kit);
        attack = figures.Add();
        defense = figures.Add();
        bagSize = figures.Add();
        strengthReq = figures.Add();
        intelligenceReq = figures.Add();
        price = figures.Add();
        body.Widgets.Add(figures.Root);
        button = kit.Button("", model.Click, primary: true);
        button.HorizontalAlignment = HorizontalAlignment.Stretch;
        body.Widgets.Add(button);
        panel = body;
        card.Widgets.Add(body);
        Root = card;
    }

    /// <summary>The card's widget.</summary>
    public Widget Root { get; }

    /// <summary>Copies the model into the card.</summary>
    public void Sync()
    {
        WidgetKit.Set(pick, context.T("shopPick"));
        WidgetKit.Show(pick, !model.panelVisible);
        WidgetKit.Show(panel, model.panelVisible);
        if (!model.panelVisible)
        {
            return;
        }
        kit.SetPicture(picture, model.image);
        WidgetKit.Set(name, model.itemName);
        WidgetKit.Set(description, model.decsription);
        bool stats = model.statsVisible;
        var requirement = model.requirementsMet ? Theme.Text : Theme.Danger;
        figures.Set(attack, stats, context.T("statAttack"), model.attack);
        figures.Set(defense, stats, context.T("statDefense"), model.defense);
        figures.Set(bagSize, stats, context.T("itemBagSize"), model.bagSize);
        figures.Set(strengthReq, stats, context.T("itemStrengthReq"), model.strengthReq, requirement);
        figures.Set(intelligenceReq, stats, context.T("itemIntelligenceReq"), model.intelligenceReq, requirement);
        figures.Set(price, stats, model.buySellPriceLabel, model.buySellPriceText, model.bInventory ? Theme.Gain : Theme.Accent);
        WidgetKit.Set(WidgetKit.LabelOf(button), model.buySellText);
    }
}
