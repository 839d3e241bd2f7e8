using Corvaine.Client.Ui.Panels;

namespace Corvaine.Desktop.Views.Panels.Items;

/// <summary>The player's carried items as a wrapping grid of item cells, one cell per inventory slot; a press on a cell reaches its slot.</summary>
public sealed class InventoryCells
{
    private readonly Func<List<UIInventorySlot>> _slots;
    private readonly Func<UIInventorySlot, bool> _selected;
    private readonly RowList<ItemCellView> _views;

    /// <summary>A grid of cells of <paramref name="cellSize"/> pixels (at 100 %), at first <paramref name="columns"/> wide, for the slots <paramref name="slots"/> gives; <paramref name="selected"/> tells which slot the card shows.</summary>
    public InventoryCells(WidgetKit kit, int cellSize, int columns, Func<List<UIInventorySlot>> slots, Func<UIInventorySlot, bool> selected)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(slots);
        ArgumentNullException.ThrowIfNull(selected);
        _slots = slots;
        _selected = selected;
        Grid = new WrapGrid(kit.Theme.Px(6), columns);
        _views = new(Grid, index => new ItemCellView(kit, cellSize, () => ListPress.At(_slots(), index, s => s.Click())), cell => cell.Root);
    }

    /// <summary>The grid the cells stand in.</summary>
    public WrapGrid Grid { get; }

    /// <summary>Makes one cell per slot and copies each slot into its cell.</summary>
    public void Sync()
    {
        var slots = _slots();
        _views.Fit(slots.Count);
        for (int i = 0; i < _views.Count; i++)
        {
            var slot = slots[i];
            _views[i].Sync(slot.filled, slot.image, slot.countText, _selected(slot), slot.tooltip);
        }
    }
}
