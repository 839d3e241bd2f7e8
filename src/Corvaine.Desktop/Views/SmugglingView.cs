/*
 * Lists the goods of a UISmuggling model as table rows under a header that shares their column
 * layout. Sync first settles the body width and from it decides between the wide and the compact
 * form, then matches the number of rows to the model and passes each row its slot along with that
 * decision. Rows are reused: a row keeps the slot it was last given, and its count box and buttons
 * act on that slot. Header and rows must agree on the width of the last column, so both set it
 * from the same flag.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The smuggling market: a row per good with its picture, name, what the player holds, price, a count and buy and sell.</summary>
/// <remarks>Where the panel is narrow (small window, large UI scale) the count and the buttons go on a second line of the row.</remarks>
public sealed class SmugglingView : IPanelView
{
    // Picture, name, price, then the count with the two buttons.
    private static readonly int[] Columns = [44, TableRows.Fill, 110, ActionsWidth];

    // The count and both buttons, in the longest language.
    private const int ActionsWidth = 320;

    // Below this width (at 100 %) the row has no room for its name beside the buttons.
    private const int CompactBelow = 730;

    private readonly WidgetKit kit;
    private readonly VerticalStackPanel body;
    private readonly UISmuggling model;
    private readonly Label title;
    private readonly Label hint;
    private readonly Label empty;
    private readonly Label priceHeading;
    private readonly Label countHeading;
    private readonly Grid header;
    private readonly VerticalStackPanel list;
    private readonly List<Row> rows = new();

    /// <summary>A view of the market.</summary>
    public SmugglingView(WidgetKit kit, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        this.kit = kit;
        model = new UISmuggling(context);
        title = kit.Heading();
        hint = kit.Hint();
        empty = kit.Text(color: Theme.Secondary);
        // Built from the same Columns as the rows, which keeps the headings above their figures;
        // price is column 2 and the count with its buttons column 3.
        header = TableRows.Row(kit.Theme, null, Columns);
        priceHeading = TableRows.Place(header, TableRows.Right(kit.Hint()), 2);
        countHeading = TableRows.Place(header, kit.Hint(), 3);
        list = kit.Column(4);
        body = kit.Column(4);
        body.Widgets.Add(header);
        body.Widgets.Add(list);
        body.Widgets.Add(empty);
        Root = kit.Frame(title, hint, body);
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public IPanelModel Model => model;

    /// <inheritdoc />
    public void Sync()
    {
        // Has to precede the next line, which reads body.Width to choose the form.
        TableRows.FitWidth(kit.Theme, Root, body);
        // A body without a set width counts as wide, and so does one exactly at the limit. If Px
        // doubles its input, the limit is 1460 pixels and a body of 1400 is compact.
        bool compact = body.Width is int width && width < kit.Theme.Px(CompactBelow);
        WidgetKit.Set(title, model.title);
        WidgetKit.Set(hint, model.hint);
        WidgetKit.Set(empty, model.emptyText);
        WidgetKit.Show(empty, model.empty);
        WidgetKit.Show(header, !model.empty);
        WidgetKit.Set(priceHeading, model.priceHeading);
        WidgetKit.Set(countHeading, model.countHeading);
        WidgetKit.Show(countHeading, !compact);
        // In compact form the last column shrinks to nothing, as it does in Row.Arrange, which
        // gives its width to the name column.
        int actions = compact ? 0 : kit.Theme.Px(ActionsWidth);
        // The proportion is replaced only when the width differs, that is, after a change of form
        // or of scaled width.
        if (header.ColumnsProportions[3].Value != actions)
        {
            header.ColumnsProportions[3] = new Proportion(ProportionType.Pixels, actions);
        }
        // The loop below indexes model.rows by row position and so relies on the two counts being
        // equal after this call.
        TableRows.Balance(rows, list, model.rows.Count, () => new Row(kit), row => row.Root);
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Sync(kit, model.rows[i], compact);
        }
    }

    private sealed class Row
    {
        private readonly Image picture;
        private readonly Label name;
        private readonly Label held;
        private readonly Label price;
        private readonly HorizontalStackPanel actions;
        private readonly TextBox count;
        private readonly Button buy;
        private readonly Button sell;
        /// <summary>
        /// Null until the first Sync. The handlers read this field when they run, so they need no
        /// rewiring when the row is given another slot, and they do nothing while it is null.
        /// </summary>
        private UISmugglingSlot? slot;
        private readonly Theme theme;
        /// <summary>
        /// The form the row is laid out in, or null before the first Arrange, which makes that
        /// first call go through for either form.
        /// </summary>
        private bool? compact;

        public Row(WidgetKit kit)
        {
            theme = kit.Theme;
            // The second grid line is used only in the narrow form, where the row spacing set next
            // separates it from the first.
            Root = TableRows.Row(kit.Theme, Theme.Card, Columns);
            Root.RowSpacing = kit.Theme.Px(6);
            picture = TableRows.Place(Root, kit.Picture(40), 0);
            var names = kit.Column(0);
            name = TableRows.Cut(kit.Text());
            held = TableRows.Cut(kit.Hint());
            names.Widgets.Add(name);
            names.Widgets.Add(held);
            names.VerticalAlignment = VerticalAlignment.Center;
            TableRows.Place(Root, names, 1);
            price = TableRows.Place(Root, TableRows.Right(kit.Figure(color: Theme.Accent)), 2);
            actions = kit.Row(10);
            actions.VerticalAlignment = VerticalAlignment.Center;
            count = kit.Input();
            count.MinWidth = kit.Theme.Px(70);
            count.Width = kit.Theme.Px(70);
            count.VerticalAlignment = VerticalAlignment.Center;
            // Stores each edit in the slot at once, so the Sync that follows writes the typed text
            // back instead of an older count.
            count.TextChangedByUser += (_, _) =>
            {
                if (slot != null)
                {
                    slot.count = count.Text ?? "";
                }
            };
            buy = kit.Button("", () => slot?.ClickBuy(), primary: true);
            sell = TableRows.OnCard(kit.Button("", () => slot?.ClickSell()));
            buy.VerticalAlignment = sell.VerticalAlignment = VerticalAlignment.Center;
            actions.Widgets.Add(count);
            actions.Widgets.Add(buy);
            actions.Widgets.Add(sell);
            // Added without a cell of its own; Arrange places it on the first Sync.
            Root.Widgets.Add(actions);
        }

        public Grid Root { get; }

        public void Sync(WidgetKit kit, UISmugglingSlot model, bool narrow)
        {
            // Set before the visibility check, so even a hidden row points at its current slot and
            // not at the one it showed earlier.
            slot = model;
            Arrange(narrow);
            WidgetKit.Show(Root, model.visible);
            // A hidden row keeps its old picture and texts; they are refreshed on the Sync that
            // shows it again.
            if (!model.visible)
            {
                return;
            }
            kit.SetPicture(picture, model.image);
            TableRows.SetCut(name, model.nameText);
            TableRows.SetCut(held, model.heldText);
            WidgetKit.Set(price, model.priceText);
            WidgetKit.Set(count, model.count);
            WidgetKit.Set(WidgetKit.LabelOf(buy), model.buyText);
            WidgetKit.Set(WidgetKit.LabelOf(sell), model.sellText);
        }

        // Wide: the count and buttons in the row's last column. Narrow: on a second line under name and price, to the right.
        private void Arrange(bool narrow)
        {
            // Leaves the grid untouched while the form stays the same. A null never equals true or
            // false, so a new row is always arranged once.
            if (compact == narrow)
            {
                return;
            }
            compact = narrow;
            Grid.SetRow(actions, narrow ? 1 : 0);
            // Narrow, the actions start in column 1 and span two, which covers name and price on
            // the second line; wide, they fill column 3 alone.
            Grid.SetColumn(actions, narrow ? 1 : 3);
            Grid.SetColumnSpan(actions, narrow ? 2 : 1);
            actions.HorizontalAlignment = narrow ? HorizontalAlignment.Right : HorizontalAlignment.Left;
            // Must give the same width as the header's last column in the outer Sync, or the price
            // heading would no longer stand over the prices.
            Root.ColumnsProportions[3] = new Proportion(ProportionType.Pixels, narrow ? 0 : theme.Px(ActionsWidth));
        }
    }
}
