/*
 * Draws a UIItemEquipUnequip model through an ItemDetailCard. The constructor wires the model's
 * Click to the card's button and adds seven figure rows, keeping the number each Add returns. Sync
 * then copies the model into the card and addresses each row by that number. No item state is kept
 * here, so a change in the model shows only after the next Sync.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The equip panel drawn as a card: picture, name, description, figures and the equip or take-off button; a hint in its place while nothing is shown.</summary>
public sealed class ItemEquipView
{
    private readonly UiContext _context;
    private readonly UIItemEquipUnequip _model;
    private readonly ItemDetailCard _card;
    private readonly int _attack;
    private readonly int _bagCapacity;
    private readonly int _defense;
    private readonly int _strength;
    private readonly int _intelligence;
    private readonly int _strengthReq;
    private readonly int _intelligenceReq;

    /// <summary>A card of <paramref name="width"/> pixels (at 100 %) for <paramref name="model"/>.</summary>
    public ItemEquipView(WidgetKit kit, UiContext context, UIItemEquipUnequip model, int width)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(model);
        _context = context;
        _model = model;
        _card = new ItemDetailCard(kit, width, model.Click);
        var figures = _card.Figures;
        // A figure has three parts that belong together: its field, the Add here and the Set in
        // Sync.
        _attack = figures.Add();
        _bagCapacity = figures.Add();
        _defense = figures.Add();
        _strength = figures.Add();
        _intelligence = figures.Add();
        _strengthReq = figures.Add();
        _intelligenceReq = figures.Add();
    }

    /// <summary>The card's widget.</summary>
    public Widget Root => _card.Root;

    /// <summary>Copies the model into the card.</summary>
    public void Sync()
    {
        // On false the card shows the hint and has hidden the body that holds the figure rows, so
        // their old values stay unseen until the next Sync with a visible panel.
        if (!_card.Sync(_context.T("inventoryPick"), _model.panelVisible, _model.image, _model.itemName, _model.decsription, _model.equipUnequipText))
        {
            return;
        }
        var figures = _card.Figures;
        bool stats = _model.statsVisible;
        // One flag colours both requirement rows, so they change colour together.
        var requirement = _model.requirementsMet ? Theme.Text : Theme.Danger;
        // Attack and bag capacity need their own flag besides statsVisible; the other rows follow
        // statsVisible alone.
        figures.Set(_attack, stats && _model.attackToolbarVisible, _context.T("statAttack"), _model.attack);
        figures.Set(_bagCapacity, stats && _model.bagCapacityToolbarVisible, _context.T("itemBagSize"), _model.bagCapacity);
        figures.Set(_defense, stats, _context.T("statDefense"), _model.defense);
        figures.Set(_strength, stats, _context.T("statStrength"), _model.strength);
        figures.Set(_intelligence, stats, _context.T("statIntelligence"), _model.intelligence);
        figures.Set(_strengthReq, stats, _context.T("itemStrengthReq"), _model.strengthReq, requirement);
        figures.Set(_intelligenceReq, stats, _context.T("itemIntelligenceReq"), _model.intelligenceReq, requirement);
    }
}
