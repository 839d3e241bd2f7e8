/*
 * Builds the inventory's item card once and refreshes it from a UIItemEquipUnequip model on each
 * Sync. Either the hint or the item body is visible, depending on panelVisible. Figure rows are
 * allocated in the constructor and filled through their stored numbers, with the attack and bag
 * rows having visibility flags of their own. The button calls the model's Click directly, and the
 * result shows at the next Sync.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The equip panel drawn as a card: picture, name, description, figures and the equip or take-off button; a hint in its place while nothing is shown.</summary>
public sealed class ItemEquipView
{
    private readonly WidgetKit _kit;
    private readonly UiContext _context;
    private readonly UIItemEquipUnequip _model;
    private readonly Label _pick;
    private readonly Widget _panel;
    private readonly Image _picture;
    private readonly Label _name;
    private readonly Label _description;
    private readonly FigureRows _figures;
    /// <summary>
    /// Numbers returned by _figures.Add that name the rows for _figures.Set. Mixing two of them up
    /// would put a value under the wrong row without any error.
    /// </summary>
    private readonly int _attack;
    private readonly int _bagCapacity;
    private readonly int _defense;
    private readonly int _strength;
    private readonly int _intelligence;
    private readonly int _strengthReq;
    private readonly int _intelligenceReq;
    private readonly Button _button;

    /// <summary>A card of <paramref name="width"/> pixels (at 100 %) for <paramref name="model"/>.</summary>
    public ItemEquipView(WidgetKit kit, UiContext context, UIItemEquipUnequip model, int width)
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
        // The rows exist from the start, even those an item does not use; Sync hides these instead
        // of removing them, which keeps the numbers stable.
        _attack = _figures.Add();
        _bagCapacity = _figures.Add();
        _defense = _figures.Add();
        _strength = _figures.Add();
        _intelligence = _figures.Add();
        _strengthReq = _figures.Add();
        _intelligenceReq = _figures.Add();
        body.Widgets.Add(_figures.Root);
        // Sync supplies the caption from equipUnequipText, so the same button serves for putting
        // on and taking off.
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
        WidgetKit.Set(_pick, _context.T("inventoryPick"));
        WidgetKit.Show(_pick, !_model.panelVisible);
        WidgetKit.Show(_panel, _model.panelVisible);
        // Nothing below matters while the body is hidden; its old content is replaced in the same
        // call that makes it visible.
        if (!_model.panelVisible)
        {
            return;
        }
        _kit.SetPicture(_picture, _model.image);
        WidgetKit.Set(_name, _model.itemName);
        WidgetKit.Set(_description, _model.decsription);
        bool stats = _model.statsVisible;
        // Shared by both requirement rows: requirementsMet does not tell which requirement failed,
        // so both take the danger colour.
        var requirement = _model.requirementsMet ? Theme.Text : Theme.Danger;
        // Two conditions must hold for this row and the next. With statsVisible true and
        // attackToolbarVisible false, the attack row is hidden while defense, strength and
        // intelligence still show.
        _figures.Set(_attack, stats && _model.attackToolbarVisible, _context.T("statAttack"), _model.attack);
        _figures.Set(_bagCapacity, stats && _model.bagCapacityToolbarVisible, _context.T("itemBagSize"), _model.bagCapacity);
        _figures.Set(_defense, stats, _context.T("statDefense"), _model.defense);
        _figures.Set(_strength, stats, _context.T("statStrength"), _model.strength);
        _figures.Set(_intelligence, stats, _context.T("statIntelligence"), _model.intelligence);
        _figures.Set(_strengthReq, stats, _context.T("itemStrengthReq"), _model.strengthReq, requirement);
        _figures.Set(_intelligenceReq, stats, _context.T("itemIntelligenceReq"), _model.intelligenceReq, requirement);
        WidgetKit.Set(WidgetKit.LabelOf(_button), _model.equipUnequipText);
    }
}
