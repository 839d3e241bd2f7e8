/*
 * Shows the shop's categories, its goods, the player's own items and a buy/sell card, using the
 * models in ItemPanels. The constructor builds the widgets once and wires the presses to the
 * models' Click methods, so a press goes to a model and the widgets follow in the next Sync. Sync
 * recolours the categories, fits the row views to the slots, refreshes the cells and the card, and
 * finally lets Arrange choose the column counts. ShopRow draws a single slot and keeps no
 * reference to it.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Items;

/// <summary>The shop menu panel: the category buttons, the rows of the shown category, the player's items to sell from, and the buy/sell card.</summary>
/// <remarks>The card stands beside the rows where the panel is wide enough and below them otherwise; the buttons and cells wrap to the room there is.</remarks>
public sealed class ShopView : IPanelView
{
    /// <summary>
    /// Sizes at 100 %; Arrange passes CellSize through Theme.Px before it compares it with real
    /// widths.
    /// </summary>
    private const int CellSize = 52;
    private const int CardWidth = 300;
    private const int Gap = 16;

    private readonly WidgetKit _kit;
    private readonly UiContext _context;
    private readonly ItemPanels _items;
    private readonly Label _title;
    private readonly Label _hint;
    private readonly Label _empty;
    private readonly Label _yourItems;
    /// <summary>
    /// Pairs each button with its model, so Sync can refresh caption and colours without a lookup.
    /// </summary>
    private readonly List<(Button button, UIShopCategoryButton model)> _categories = new();
    private readonly WrapGrid _categoryGrid;
    private readonly VerticalStackPanel _rows;
    private readonly RowList<ShopRow> _rowViews;
    private readonly InventoryCells _cells;
    private readonly ItemCard _card;
    private readonly PanelColumns _columns;

    /// <summary>A view of the shop of <paramref name="items"/>.</summary>
    public ShopView(WidgetKit kit, UiContext context, ItemPanels items)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(items);
        _kit = kit;
        _context = context;
        _items = items;
        _title = kit.Heading();
        _hint = kit.Hint();

        _categoryGrid = new WrapGrid(kit.Theme.Px(6), items.Shop.categoryButtons.Count);
        // The categories are read once, here: one that joins the model's list later gets no button
        // in this view.
        foreach (var category in items.Shop.categoryButtons)
        {
            var button = kit.Button("", category.Click);
            button.MinWidth = kit.Theme.Px(60);
            button.Padding = kit.ButtonPadding(10, 6);
            button.HorizontalAlignment = HorizontalAlignment.Stretch;
            _categories.Add((button, category));
            _categoryGrid.Add(button);
        }

        var list = kit.Column(6);
        _empty = kit.Text();
        _empty.TextColor = Theme.Secondary;
        list.Widgets.Add(_empty);
        _rows = kit.Column(4);
        // The press looks the slot up by index when it happens and does not hold on to a slot, so
        // a row view always acts on what the model lists at its position at that moment.
        _rowViews = new(_rows, index => new ShopRow(_kit, () => ListPress.At(_items.Shop.slots, index, s => s.Click())), row => row.Root);
        list.Widgets.Add(_rows);
        var sell = kit.Column(6);
        _yourItems = kit.Figure(color: Theme.Accent);
        _yourItems.Wrap = true;
        sell.Widgets.Add(_yourItems);
        // The slots come through a delegate, so the cells read the inventory's current list and
        // not the one from construction time. The second delegate tells which slot is marked, here
        // by saleSelected.
        _cells = new InventoryCells(kit, CellSize, 8, () => _items.Inventory.slots, slot => slot.saleSelected);
        sell.Widgets.Add(_cells.Grid.Root);

        _card = new ItemCard(kit, CardWidth, 6, items.BuySell.Click);
        // Where the card cannot stand beside the rows it comes right after them, before the items to sell.
        _columns = new PanelColumns(kit, list, _card.Root, sell, Gap, fillLeft: true);

        var body = kit.Column(10);
        body.Widgets.Add(_categoryGrid.Root);
        body.Widgets.Add(_columns.Root);
        Root = kit.Frame(_title, _hint, body);
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public void Sync()
    {
        WidgetKit.Set(_title, _context.T("menuShop"));
        WidgetKit.Set(_hint, _context.T("hintShop"));
        foreach (var (button, category) in _categories)
        {
            var label = WidgetKit.LabelOf(button);
            WidgetKit.Set(label, category.label);
            WidgetKit.Colour(label, category.clickImage ? Theme.Background : Theme.Text);
            var background = category.clickImage ? Theme.Accent : Theme.Card;
            // The brush's colour tells whether the category changed state, so two new brushes are
            // made only on a change and not in every Sync. A background that is no SolidBrush,
            // null included, counts as changed.
            if (button.Background is not Myra.Graphics2D.Brushes.SolidBrush brush || brush.Color != background)
            {
                // The hover colour follows, so the shown category keeps its accent under the mouse.
                button.Background = Theme.Brush(background);
                button.OverBackground = Theme.Brush(Color.Lerp(background, Color.White, category.clickImage ? 0.2f : 0.1f));
            }
        }
        var shop = _items.Shop;
        WidgetKit.Set(_empty, _context.T("shopEmpty"));
        WidgetKit.Show(_empty, shop.empty);
        // Fit has to come before the loop: the loop runs to the number of row views but indexes
        // the slots, so both counts must agree.
        _rowViews.Fit(shop.slots.Count);
        for (int i = 0; i < _rowViews.Count; i++)
        {
            _rowViews[i].Sync(shop.slots[i]);
        }

        WidgetKit.Set(_yourItems, _context.T("shopYourItems"));
        _cells.Sync();
        SyncCard();
        Arrange();
    }

    // The buy/sell card: the item's figures and its price, buying or selling.
    private void SyncCard()
    {
        // The figures go to the card as a fresh list in each call, with no row numbers to keep as
        // ItemEquipView does. All six, the price included, hide when statsVisible is false.
        var model = _items.BuySell;
        bool stats = model.statsVisible;
        var requirement = model.requirementsMet ? Theme.Text : Theme.Danger;
        _card.Sync(_context.T("shopPick"), model.panelVisible, model.image, model.itemName, model.decsription, model.buySellText,
        [
            new(stats, _context.T("statAttack"), model.attack),
            new(stats, _context.T("statDefense"), model.defense),
            new(stats, _context.T("itemBagSize"), model.bagSize),
            new(stats, _context.T("itemStrengthReq"), model.strengthReq, requirement),
            new(stats, _context.T("itemIntelligenceReq"), model.intelligenceReq, requirement),
            new(stats, model.buySellPriceLabel, model.buySellPriceText, model.bInventory ? Theme.Gain : Theme.Accent),
        ]);
    }

    // Fits the layout to the room the panel had in the last layout pass.
    private void Arrange()
    {
        int width = PanelColumns.ContentWidth(_kit, Root);
        // Without a usable width the present columns stay, and a later Sync tries again.
        if (width <= 0)
        {
            return;
        }
        // The buttons are built without captions and get them earlier in Sync, so they carry their
        // text by the time this asks how many fit.
        int fitting = _categoryGrid.ColumnsFittingWidgets(width);
        // A result of zero or less keeps the former column count.
        if (fitting > 0)
        {
            _categoryGrid.SetColumns(fitting);
        }
        var cells = _cells.Grid;
        // The width of six cells with the five gaps between them: the product counts six gaps, so
        // one is taken off. With cells of 52 and a spacing of 4 that is 6 * 56 - 4 = 332.
        int least = 6 * (_kit.Theme.Px(CellSize) + cells.Spacing) - cells.Spacing;
        // The columns are arranged before the cells because the width returned here, not the
        // panel's full width, decides how many cells go in a line.
        int left = _columns.Arrange(width, least);
        cells.SetColumns(cells.ColumnsFitting(left, _kit.Theme.Px(CellSize), 3, 8));
    }

    /// <summary>One shop row: picture, name and price in a pressable bar.</summary>
    private sealed class ShopRow
    {
        private readonly WidgetKit _kit;
        private readonly Image _picture;
        private readonly Label _name;
        private readonly Label _price;
        private readonly SelectableFrame _frame;

        public ShopRow(WidgetKit kit, Action click)
        {
            _kit = kit;
            _picture = kit.Picture(36);
            _name = kit.Text();
            _name.AutoEllipsisMethod = FontStashSharp.RichText.AutoEllipsisMethod.Character;
            _price = kit.Figure(color: Theme.Accent);
            _price.HorizontalAlignment = HorizontalAlignment.Right;
            var line = new Grid { ColumnSpacing = kit.Theme.Px(10) };
            // Picture and price take the width they need and the name gets the rest, so a long
            // name is shortened with an ellipsis and the price stays in view. The picture needs no
            // SetColumn, as column 0 is the default.
            line.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
            line.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
            line.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
            line.Widgets.Add(_picture);
            Grid.SetColumn(_name, 1);
            line.Widgets.Add(_name);
            Grid.SetColumn(_price, 2);
            line.Widgets.Add(_price);
            var padding = new Thickness(kit.Theme.Px(6), kit.Theme.Px(2), kit.Theme.Px(12), kit.Theme.Px(2));
            _frame = new SelectableFrame(kit, line, padding, Theme.Card, click);
            _frame.Button.HorizontalAlignment = HorizontalAlignment.Stretch;
            Root = _frame.Button;
        }

        public Widget Root { get; }

        public void Sync(UIShopSlot slot)
        {
            // The imageVisible flag governs the price as well as the picture: when it is false the
            // picture is hidden and cleared and the price is blank, while name, selection and
            // tooltip are still copied.
            WidgetKit.Show(_picture, slot.imageVisible);
            _kit.SetPicture(_picture, slot.imageVisible ? slot.image : null);
            WidgetKit.SetCutting(_name, slot.textName);
            WidgetKit.Set(_price, slot.imageVisible ? slot.priceText : "");
            _frame.Select(slot.selected);
            WidgetKit.SetTooltip(_frame.Button, slot.tooltip);
        }
    }
}
