/*
 * Builds the inventory panel once and then refreshes it through Sync, which copies texts and slots
 * from the item models into existing widgets. Worn and carried slots fill two grids in the left
 * column, and the picked item's details fill a card in the other. Presses go the opposite way,
 * from a cell to its slot's Click and from the card's button to EquipUnequip.Click, and their
 * effect shows at the next Sync. Sync ends by refitting the columns to the width already laid out,
 * so a resize is followed one layout pass later.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Items;

/// <summary>The inventory menu panel: the equipment cells labelled by kind, the inventory grid and the equip card.</summary>
/// <remarks>The card stands beside the cells where the panel is wide enough and below them otherwise; the cells wrap to the room there is.</remarks>
public sealed class InventoryView : IPanelView
{
    private const int CellSize = 64;
    private const int MostColumns = 7;
    private const int CardWidth = 280;
    private const int Gap = 16;

    private readonly WidgetKit _kit;
    private readonly UiContext _context;
    private readonly ItemPanels _items;
    private readonly Label _title;
    private readonly Label _hint;
    private readonly Label _worn;
    private readonly Label _carried;
    private readonly Label _slotsText;
    private readonly WrapGrid _equipment;
    /// <summary>
    /// Holds one entry per worn slot, in the order of equipmentSlots; column is the widget placed
    /// in the grid, while cell and kind are kept for Sync to update.
    /// </summary>
    private readonly RowList<(ItemCellView cell, Label kind, VerticalStackPanel column)> _equipmentViews;
    private readonly InventoryCells _cells;
    private readonly ItemCard _card;
    private readonly PanelColumns _columns;

    /// <summary>A view of the inventory of <paramref name="items"/>.</summary>
    public InventoryView(WidgetKit kit, UiContext context, ItemPanels items)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(items);
        _kit = kit;
        _context = context;
        _items = items;
        _title = kit.Heading();
        _hint = kit.Hint();

        var left = kit.Column(8);
        _worn = kit.Figure(color: Theme.Accent);
        left.Widgets.Add(_worn);
        _equipment = new WrapGrid(kit.Theme.Px(6), MostColumns);
        _equipmentViews = new(_equipment, EquipmentCell, view => view.column);
        left.Widgets.Add(_equipment.Root);
        var carriedLine = kit.Row(12);
        carriedLine.Margin = new Thickness(0, kit.Theme.Px(8), 0, 0);
        _carried = kit.Figure(color: Theme.Accent);
        _slotsText = kit.Hint();
        _slotsText.Wrap = false;
        _slotsText.VerticalAlignment = VerticalAlignment.Center;
        carriedLine.Widgets.Add(_carried);
        carriedLine.Widgets.Add(_slotsText);
        left.Widgets.Add(carriedLine);
        // The slot list is fetched through the lambda at each use, so a list replaced in the model
        // is picked up without rebuilding the grid.
        _cells = new InventoryCells(kit, CellSize, MostColumns, () => _items.Inventory.slots, slot => slot.equipSelected);
        left.Widgets.Add(_cells.Grid.Root);

        // The 7 is the number of figure rows and must equal the number of entries SyncCard passes,
        // since ItemCard writes entry i to row i.
        _card = new ItemCard(kit, CardWidth, 7, items.EquipUnequip.Click);
        _columns = new PanelColumns(kit, left, _card.Root, null, Gap, fillLeft: false);
        Root = kit.Frame(_title, _hint, _columns.Root);
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public void Sync()
    {
        WidgetKit.Set(_title, _context.T("menuInventory"));
        WidgetKit.Set(_hint, _context.T("hintInventory"));
        WidgetKit.Set(_worn, _context.T("inventoryWorn"));
        WidgetKit.Set(_carried, _context.T("inventoryCarried"));
        var inventory = _items.Inventory;
        WidgetKit.Set(_slotsText, inventory.slotsText);

        var wornSlots = inventory.equipmentSlots;
        // Fit has to come before the loop, which counts views but also indexes wornSlots with the
        // same number.
        _equipmentViews.Fit(wornSlots.Count);
        for (int i = 0; i < _equipmentViews.Count; i++)
        {
            var slot = wornSlots[i];
            _equipmentViews[i].cell.Sync(slot.filled, slot.image, "", slot.equipSelected, slot.tooltip, slot.backgroundImage);
            WidgetKit.SetCutting(_equipmentViews[i].kind, slot.kindText);
        }

        _cells.Sync();
        SyncCard();
        Arrange();
    }

    // The equip card: what the item adds and what it needs.
    private void SyncCard()
    {
        var model = _items.EquipUnequip;
        bool stats = model.statsVisible;
        // Both requirement rows share this colour because the model gives one flag, so they turn
        // to Danger together even if only one requirement is unmet.
        var requirement = model.requirementsMet ? Theme.Text : Theme.Danger;
        // Order here is row order. An entry that doesn't apply is passed as not shown rather than
        // left out, which keeps the later figures on their own rows.
        _card.Sync(_context.T("inventoryPick"), model.panelVisible, model.image, model.itemName, model.decsription, model.equipUnequipText,
        [
            new(stats && model.attackToolbarVisible, _context.T("statAttack"), model.attack),
            new(stats && model.bagCapacityToolbarVisible, _context.T("itemBagSize"), model.bagCapacity),
            new(stats, _context.T("statDefense"), model.defense),
            new(stats, _context.T("statStrength"), model.strength),
            new(stats, _context.T("statIntelligence"), model.intelligence),
            new(stats, _context.T("itemStrengthReq"), model.strengthReq, requirement),
            new(stats, _context.T("itemIntelligenceReq"), model.intelligenceReq, requirement),
        ]);
    }

    // Fits the layout to the room the panel had in the last layout pass.
    private void Arrange()
    {
        int width = PanelColumns.ContentWidth(_kit, Root);
        // Without a usable width the grids keep their present column count, at first MostColumns,
        // until a later Sync.
        if (width <= 0)
        {
            return;
        }
        int cell = _kit.Theme.Px(CellSize);
        var cells = _cells.Grid;
        // Seven cells have six gaps, so one spacing is taken off: with a cell of 64 and a spacing
        // of 6, 7 * 70 - 6 = 484.
        int full = MostColumns * (cell + cells.Spacing) - cells.Spacing;
        int left = _columns.Arrange(width, full);
        int fitting = cells.ColumnsFitting(left, cell, 3, MostColumns);
        cells.SetColumns(fitting);
        // Worn cells have the same size and gap as carried ones, so one count serves both grids
        // and keeps their columns aligned.
        _equipment.SetColumns(fitting);
    }

    // A worn slot's cell with the kind of item it takes under it.
    private (ItemCellView cell, Label kind, VerticalStackPanel column) EquipmentCell(int index)
    {
        // The press looks the slot up by index when it happens, so it acts on the slot then at
        // that position.
        var cell = new ItemCellView(_kit, CellSize, () => ListPress.At(_items.Inventory.equipmentSlots, index, s => s.Click()));
        var kind = _kit.Hint();
        kind.Wrap = false;
        // Fixed to the cell's width so that a long kind name is cut with an ellipsis instead of
        // widening the column beyond what Arrange reckons with.
        kind.Width = _kit.Theme.Px(CellSize);
        kind.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        kind.AutoEllipsisMethod = FontStashSharp.RichText.AutoEllipsisMethod.Character;
        var column = _kit.Column(2);
        column.Widgets.Add(cell.Root);
        column.Widgets.Add(kind);
        return (cell, kind, column);
    }
}
