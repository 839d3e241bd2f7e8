/*
 * Shows the inventory as two wrapping grids of item cells, worn above carried, with the equip card
 * next to them. Sync is the single entry point for refreshing: it sets the texts, grows or shrinks
 * both grids to the length of the model's slot lists, copies slot state into the cells, and then
 * syncs the card and fits the columns to the width. Cells are reused by position, so a widget
 * stands for a list index and not for a particular item. Presses go back through ClickAt, which
 * looks up the slot at that index when the press happens.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The inventory menu panel: the equipment cells labelled by kind, the inventory grid and the equip card.</summary>
/// <remarks>The card stands beside the cells where the panel is wide enough and below them otherwise; the cells wrap to the room there is.</remarks>
public sealed class InventoryView : IPanelView
{
    private const int CellSize = 64;
    /// <summary>
    /// Upper limit for both grids, and the number of columns from which the full width of the left
    /// side is worked out.
    /// </summary>
    private const int MostColumns = 7;
    private const int CardWidth = 280;
    private const int Gap = 16;

    private readonly WidgetKit kit;
    private readonly UiContext context;
    private readonly ItemPanels items;
    private readonly Label title;
    private readonly Label hint;
    private readonly Label worn;
    private readonly Label carried;
    private readonly Label slotsText;
    private readonly WrapGrid equipment;
    /// <summary>
    /// Holds the same entries in the same order as the equipment grid; the loops in Sync add and
    /// remove on both together.
    /// </summary>
    private readonly List<(ItemCellView cell, Label kind)> equipmentViews = new();
    private readonly WrapGrid cells;
    private readonly List<ItemCellView> cellViews = new();
    private readonly ItemEquipView card;
    private readonly PanelColumns columns;

    /// <summary>A view of the inventory of <paramref name="items"/>.</summary>
    public InventoryView(WidgetKit kit, UiContext context, ItemPanels items)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(items);
        this.kit = kit;
        this.context = context;
        this.items = items;
        title = kit.Heading();
        hint = kit.Hint();

        var left = kit.Column(8);
        worn = kit.Figure(color: Theme.Accent);
        left.Widgets.Add(worn);
        equipment = new WrapGrid(kit.Theme.Px(6), MostColumns);
        left.Widgets.Add(equipment.Root);
        var carriedLine = kit.Row(12);
        carriedLine.Margin = new Thickness(0, kit.Theme.Px(8), 0, 0);
        carried = kit.Figure(color: Theme.Accent);
        slotsText = kit.Hint();
        slotsText.Wrap = false;
        slotsText.VerticalAlignment = VerticalAlignment.Center;
        carriedLine.Widgets.Add(carried);
        carriedLine.Widgets.Add(slotsText);
        left.Widgets.Add(carriedLine);
        cells = new WrapGrid(kit.Theme.Px(6), MostColumns);
        left.Widgets.Add(cells.Root);

        card = new ItemEquipView(kit, context, items.EquipUnequip, CardWidth);
        columns = new PanelColumns(kit, left, card.Root, null, Gap, fillLeft: false);
        Root = kit.Frame(title, hint, columns.Root);
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public IPanelModel Model => items.InventoryMenu;

    /// <inheritdoc />
    public void Sync()
    {
        WidgetKit.Set(title, context.T("menuInventory"));
        WidgetKit.Set(hint, context.T("hintInventory"));
        WidgetKit.Set(worn, context.T("inventoryWorn"));
        WidgetKit.Set(carried, context.T("inventoryCarried"));
        var inventory = items.Inventory;
        WidgetKit.Set(slotsText, inventory.slotsText);

        // Read once, so the loops below compare and index the same list.
        var wornSlots = inventory.equipmentSlots;
        // Grows the grid to the slot count. With 4 views and 6 slots it runs twice and creates the
        // cells for indexes 4 and 5.
        while (equipmentViews.Count < wornSlots.Count)
        {
            int index = equipmentViews.Count;
            // The index is declared inside the loop, so every cell's handler keeps its own number.
            // The list is fetched again from items at the press, so the handler never works on an
            // outdated one.
            var cell = new ItemCellView(kit, CellSize, () => ClickAt(items.Inventory.equipmentSlots, index, s => s.Click()));
            var kind = kit.Hint();
            kind.Wrap = false;
            kind.Width = kit.Theme.Px(CellSize);
            kind.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
            // The label is as wide as the cell and does not wrap, so a long kind text is shortened
            // with an ellipsis instead of widening the column.
            kind.AutoEllipsisMethod = FontStashSharp.RichText.AutoEllipsisMethod.Character;
            var column = kit.Column(2);
            column.Widgets.Add(cell.Root);
            column.Widgets.Add(kind);
            equipmentViews.Add((cell, kind));
            equipment.Add(column);
        }
        // Takes cells from the end, so the remaining ones keep the indexes their click handlers
        // captured.
        while (equipmentViews.Count > wornSlots.Count)
        {
            equipment.RemoveLast();
            equipmentViews.RemoveAt(equipmentViews.Count - 1);
        }
        // Both counts are equal by now, so the index is valid in the views and in the slots.
        for (int i = 0; i < equipmentViews.Count; i++)
        {
            var slot = wornSlots[i];
            // Worn slots pass an empty amount, which keeps the corner label hidden, and a
            // background picture for the unfilled state.
            equipmentViews[i].cell.Sync(slot.filled, slot.image, "", slot.equipSelected, slot.tooltip, slot.backgroundImage);
            WidgetKit.Set(equipmentViews[i].kind, slot.kindText);
        }

        var slots = inventory.slots;
        // Same grow and shrink steps as for the worn slots, but without a kind label under the
        // cell.
        while (cellViews.Count < slots.Count)
        {
            int index = cellViews.Count;
            var cell = new ItemCellView(kit, CellSize, () => ClickAt(items.Inventory.slots, index, s => s.Click()));
            cellViews.Add(cell);
            cells.Add(cell.Root);
        }
        while (cellViews.Count > slots.Count)
        {
            cells.RemoveLast();
            cellViews.RemoveAt(cellViews.Count - 1);
        }
        for (int i = 0; i < cellViews.Count; i++)
        {
            var slot = slots[i];
            // No background picture is passed here, so an unfilled carried slot stays blank.
            cellViews[i].Sync(slot.filled, slot.image, slot.countText, slot.equipSelected, slot.tooltip);
        }
        card.Sync();
        Arrange();
    }

    // Fits the layout to the room the panel had in the last layout pass.
    private void Arrange()
    {
        int width = PanelColumns.ContentWidth(kit, Root);
        // Without a positive width there is nothing to fit to; the column counts stay as they are
        // and a later Sync tries again.
        if (width <= 0)
        {
            return;
        }
        int cell = kit.Theme.Px(CellSize);
        // Width of a full row: the gap after the last cell is taken off. With a cell of 64 and a
        // spacing of 6 this is 7 * 70 - 6 = 484.
        int full = MostColumns * (cell + cells.Spacing) - cells.Spacing;
        int left = columns.Arrange(width, full);
        // The left width that Arrange returned decides the columns, with 3 and MostColumns as the
        // bounds. Both grids get the same number, so worn and carried cells line up.
        int fitting = cells.ColumnsFitting(left, cell, 3, MostColumns);
        cells.SetColumns(fitting);
        equipment.SetColumns(fitting);
    }

    // A press reaches the cell the widget was made for; a list that shrank since drawing has no cell there any more.
    private static void ClickAt<T>(List<T> list, int index, Action<T> click)
    {
        // With a list of 5 slots, a press from the cell of index 5 fails this test and is dropped
        // instead of throwing.
        if (index < list.Count)
        {
            click(list[index]);
        }
    }
}
