/*
 * Draws the shop from the shared ItemPanels models: category buttons, the rows of the shown
 * category, the player's inventory cells and the buy/sell card. The constructor builds the fixed
 * parts, while Sync adds or removes rows and cells until their counts match the model's slot lists
 * and then refreshes each one by index. Clicks carry an index and look the slot up when pressed,
 * so a widget is bound to a position and not to an item. Sync ends with Arrange, which picks the
 * column counts from the width of the last layout pass, so a resize takes effect in a later Sync.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The shop menu panel: the category buttons, the rows of the shown category, the player's items to sell from, and the buy/sell card.</summary>
/// <remarks>The card stands beside the rows where the panel is wide enough and below them otherwise; the buttons and cells wrap to the room there is.</remarks>
public sealed class ShopView : IPanelView
{
    /// <summary>
    /// Unscaled size; the layout arithmetic in Arrange passes it through Theme.Px before use.
    /// </summary>
    private const int CellSize = 52;
    private const int CardWidth = 300;
    private const int Gap = 16;

    private readonly WidgetKit kit;
    private readonly UiContext context;
    /// <summary>
    /// Kept whole because Sync and the click handlers read the slot lists through it anew each
    /// time, and so do not hold on to a list that may be replaced.
    /// </summary>
    private readonly ItemPanels items;
    private readonly Label title;
    private readonly Label hint;
    private readonly Label empty;
    private readonly Label yourItems;
    private readonly List<(Button button, UIShopCategoryButton model)> categories = new();
    private readonly WrapGrid categoryGrid;
    private readonly VerticalStackPanel rows;
    /// <summary>
    /// Entry i shows shop.slots[i] and matches child i of the rows panel, so the list and the panel
    /// must grow and shrink together.
    /// </summary>
    private readonly List<ShopRow> rowViews = new();
    private readonly WrapGrid cells;
    private readonly List<ItemCellView> cellViews = new();
    private readonly ItemBuySellView card;
    private readonly PanelColumns columns;

    /// <summary>A view of the shop of <paramref name="items"/>.</summary>
    public ShopView(WidgetKit kit, UiContext context, ItemPanels items)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(items);
        this.kit = kit;
        this.context = context;
        this.items = items;
        title = kit.Heading();
        hint = kit.Hint();

        categoryGrid = new WrapGrid(kit.Theme.Px(6), items.Shop.categoryButtons.Count);
        // The buttons are made once from the categories present now; Sync later changes their text
        // and colours but not their number.
        foreach (var category in items.Shop.categoryButtons)
        {
            var button = kit.Button("", category.Click);
            button.MinWidth = kit.Theme.Px(60);
            button.Padding = new Thickness(kit.Theme.Px(10), kit.Theme.Px(6));
            button.HorizontalAlignment = HorizontalAlignment.Stretch;
            categories.Add((button, category));
            categoryGrid.Add(button);
        }

        var list = kit.Column(6);
        empty = kit.Text();
        empty.TextColor = Theme.Secondary;
        list.Widgets.Add(empty);
        rows = kit.Column(4);
        list.Widgets.Add(rows);
        var sell = kit.Column(6);
        yourItems = kit.Figure(color: Theme.Accent);
        yourItems.Wrap = true;
        sell.Widgets.Add(yourItems);
        cells = new WrapGrid(kit.Theme.Px(6), 8);
        sell.Widgets.Add(cells.Root);

        card = new ItemBuySellView(kit, context, items.BuySell, CardWidth);
        // Where the card cannot stand beside the rows it comes right after them, before the items to sell.
        columns = new PanelColumns(kit, list, card.Root, sell, Gap, fillLeft: true);

        var body = kit.Column(10);
        body.Widgets.Add(categoryGrid.Root);
        body.Widgets.Add(columns.Root);
        Root = kit.Frame(title, hint, body);
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public IPanelModel Model => items.ShopMenu;

    /// <inheritdoc />
    public void Sync()
    {
        WidgetKit.Set(title, context.T("menuShop"));
        WidgetKit.Set(hint, context.T("hintShop"));
        foreach (var (button, category) in categories)
        {
            var label = WidgetKit.LabelOf(button);
            WidgetKit.Set(label, category.label);
            WidgetKit.Colour(label, category.clickImage ? Theme.Background : Theme.Text);
            var background = category.clickImage ? Theme.Accent : Theme.Card;
            // New brushes are made only when the colour differs, not on each Sync. A button whose
            // background is no SolidBrush also passes the test and gets its colours here.
            if (button.Background is not Myra.Graphics2D.Brushes.SolidBrush brush || brush.Color != background)
            {
                // The hover colour follows, so the shown category keeps its accent under the mouse.
                button.Background = Theme.Brush(background);
                // The shown category is lightened by 20 % towards white on hover and the others by
                // 10 %.
                button.OverBackground = Theme.Brush(Color.Lerp(background, Color.White, category.clickImage ? 0.2f : 0.1f));
            }
        }
        var shop = items.Shop;
        WidgetKit.Set(empty, context.T("shopEmpty"));
        WidgetKit.Show(empty, shop.empty);
        // Adds rows until there is one per slot: with 3 rows and 5 slots, two are made, for
        // indexes 3 and 4. The index is a local of the loop body, so each handler keeps its own
        // value.
        while (rowViews.Count < shop.slots.Count)
        {
            int index = rowViews.Count;
            var row = new ShopRow(kit, () => ClickAt(items.Shop.slots, index, s => s.Click()));
            rowViews.Add(row);
            rows.Widgets.Add(row.Root);
        }
        // Removing from the end leaves the indexes captured by the remaining rows valid. The
        // widget has to go first, while rowViews[^1] still names it.
        while (rowViews.Count > shop.slots.Count)
        {
            rows.Widgets.Remove(rowViews[^1].Root);
            rowViews.RemoveAt(rowViews.Count - 1);
        }
        // Both loops above have made the counts equal, so shop.slots[i] is in range for each row.
        for (int i = 0; i < rowViews.Count; i++)
        {
            rowViews[i].Sync(shop.slots[i]);
        }

        WidgetKit.Set(yourItems, context.T("shopYourItems"));
        var slots = items.Inventory.slots;
        while (cellViews.Count < slots.Count)
        {
            int index = cellViews.Count;
            // The handler reads items.Inventory.slots when pressed and not the local list, so it
            // acts on the inventory as it is then.
            var cell = new ItemCellView(kit, CellSize, () => ClickAt(items.Inventory.slots, index, s => s.Click()));
            cellViews.Add(cell);
            cells.Add(cell.Root);
        }
        while (cellViews.Count > slots.Count)
        {
            // Grid and list each drop their last entry together; dropping only one would shift the
            // pairing of cells and slots.
            cells.RemoveLast();
            cellViews.RemoveAt(cellViews.Count - 1);
        }
        for (int i = 0; i < cellViews.Count; i++)
        {
            var slot = slots[i];
            cellViews[i].Sync(slot.filled, slot.image, slot.countText, slot.saleSelected, slot.tooltip);
        }
        card.Sync();
        // Comes last, so that the columns are chosen for the labels, rows and cells just brought
        // up to date.
        Arrange();
    }

    // Fits the layout to the room the panel had in the last layout pass.
    private void Arrange()
    {
        // Without a positive width there is nothing to fit to, so the method returns and the
        // present columns stay until a later Sync finds one.
        int width = PanelColumns.ContentWidth(kit, Root);
        if (width <= 0)
        {
            return;
        }
        int fitting = categoryGrid.ColumnsFittingWidgets(width);
        // A result of zero leaves the category buttons in the columns they have.
        if (fitting > 0)
        {
            categoryGrid.SetColumns(fitting);
        }
        // Width of six cells with the five gaps between them; the last gap is taken off. With
        // 52-pixel cells and a spacing of 6 that is 6 * 58 - 6 = 342.
        int least = 6 * (kit.Theme.Px(CellSize) + cells.Spacing) - cells.Spacing;
        // Arranging the columns comes first because it returns the width left for the cells, which
        // the next line turns into a column count with 3 and 8 as its limits.
        int left = columns.Arrange(width, least);
        cells.SetColumns(cells.ColumnsFitting(left, kit.Theme.Px(CellSize), 3, 8));
    }

    // A press reaches the cell the widget was made for; a list that shrank since drawing has no cell there any more.
    private static void ClickAt<T>(List<T> list, int index, Action<T> click)
    {
        // If the list shrank to 4 entries, a press on index 4 does nothing. If it still has that
        // index, the click goes to whatever slot is there now.
        if (index < list.Count)
        {
            click(list[index]);
        }
    }

    /// <summary>One shop row: picture, name and price in a pressable bar.</summary>
    private sealed class ShopRow
    {
        private readonly WidgetKit kit;
        private readonly Image picture;
        private readonly Label name;
        private readonly Label price;
        private readonly Button button;
        /// <summary>
        /// Starts false to match the Card-coloured border set in the constructor, so the first Sync
        /// recolours the border only for a selected slot.
        /// </summary>
        private bool selected;

        public ShopRow(WidgetKit kit, Action click)
        {
            this.kit = kit;
            picture = kit.Picture(36);
            name = kit.Text();
            // The name sits in the Fill column between picture and price, so a long one is cut
            // with an ellipsis instead of pushing the price out.
            name.AutoEllipsisMethod = FontStashSharp.RichText.AutoEllipsisMethod.Character;
            price = kit.Figure(color: Theme.Accent);
            price.HorizontalAlignment = HorizontalAlignment.Right;
            var line = new Grid { ColumnSpacing = kit.Theme.Px(10) };
            line.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
            line.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
            line.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
            line.Widgets.Add(picture);
            Grid.SetColumn(name, 1);
            line.Widgets.Add(name);
            Grid.SetColumn(price, 2);
            line.Widgets.Add(price);
            button = new Button
            {
                Content = line,
                HorizontalAlignment = HorizontalAlignment.Stretch,
                Padding = new Thickness(kit.Theme.Px(6), kit.Theme.Px(2), kit.Theme.Px(12), kit.Theme.Px(2)),
                Background = Theme.Brush(Theme.Card),
                OverBackground = Theme.Brush(Color.Lerp(Theme.Card, Color.White, 0.1f)),
                PressedBackground = Theme.Brush(Color.Lerp(Theme.Card, Color.Black, 0.3f)),
                BorderThickness = new Thickness(kit.Theme.Px(2)),
                Border = Theme.Brush(Theme.Card),
            };
            button.Click += (_, _) => click();
            Root = button;
        }

        public Widget Root { get; }

        /// <summary>
        /// Copies one slot into the row. imageVisible governs the price as well as the picture:
        /// when it is false the picture is cleared and hidden and the price is blank, while name
        /// and tooltip are still set.
        /// </summary>
        public void Sync(UIShopSlot slot)
        {
            WidgetKit.Show(picture, slot.imageVisible);
            kit.SetPicture(picture, slot.imageVisible ? slot.image : null);
            WidgetKit.Set(name, slot.textName);
            WidgetKit.Set(price, slot.imageVisible ? slot.priceText : "");
            // The border brush is replaced only when the selection flips, which spares a new brush
            // on each Sync.
            if (selected != slot.selected)
            {
                selected = slot.selected;
                button.Border = Theme.Brush(selected ? Theme.Accent : Theme.Card);
            }
            WidgetKit.SetTooltip(button, slot.tooltip);
        }
    }
}
