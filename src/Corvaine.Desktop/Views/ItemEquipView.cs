using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The equip panel drawn as a card: picture, name, description, figures and the equip or take-off button; a hint in its place while nothing is shown.</summary>
public sealed class ItemEquipView
{
    private readonly WidgetKit kit;
    private readonly UiContext context;
    private readonly UIItemEquipUnequip model;
    private readonly Label pick;
    private readonly Widget panel;
    private readonly Image picture;
    private readonly Label name;
    private readonly Label description;
    private readonly FigureRows figures;
    private readonly int attack;
    private readonly int bagCapacity;
    private readonly int defense;
    private readonly int strength;
    private readonly int intelligence;
    private readonly int strengthReq;
    private readonly int intelligenceReq;
    private readonly Button button;

    /// <summary>A card of <paramref name="width"/> pixels (at 100 %) for <paramref name="model"/>.</summary>
    public ItemEquipView(WidgetKit kit, UiContext context, UIItemEquipUnequip model, int width)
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
        bagCapacity = figures.Add();
        defense = figures.Add();
        strength = figures.Add();
        intelligence = figures.Add();
        strengthReq = figures.Add();
        intelligenceReq = figures.Add();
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
        WidgetKit.Set(pick, context.T("inventoryPick"));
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
        figures.Set(attack, stats && model.attackToolbarVisible, context.T("statAttack"), model.attack);
        figures.Set(bagCapacity, stats && model.bagCapacityToolbarVisible, context.T("itemBagSize"), model.bagCapacity);
        figures.Set(defense, stats, context.T("statDefense"), model.defense);
        figures.Set(strength, stats, context.T("statStrength"), model.strength);
        figures.Set(intelligence, stats, context.T("statIntelligence"), model.intelligence);
        figures.Set(strengthReq, stats, context.T("itemStrengthReq"), model.strengthReq, requirement);
        figures.Set(intelligenceReq, stats, context.T("itemIntelligenceReq"), model.intelligenceReq, requirement);
        WidgetKit.Set(WidgetKit.LabelOf(button), model.equipUnequipText);
    }
}
