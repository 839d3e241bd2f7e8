using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The smuggling market: a row per good with its picture, name, what the player holds, price, a count and buy and sell.</summary>
public sealed class SmugglingView : IPanelView
{
    private static readonly int[] Columns = [44, TableRows.Fill, 110, 80, 100, 100];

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
        TableRows.FitWidth(kit.Theme, Root, body);
        WidgetKit.Set(title, model.title);
        WidgetKit.Set(hint, model.hint);
        WidgetKit.Set(empty, model.emptyText);
        WidgetKit.Show(empty, model.empty);
        WidgetKit.Show(header, !model.empty);
        WidgetKit.Set(priceHeading, model.priceHeading);
        WidgetKit.Set(countHeading, model.countHeading);
        TableRows.Balance(rows, list, model.rows.Count, () => new Row(kit), row => row.Root);
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Sync(kit, model.rows[i]);
        }
    }

    private sealed class Row
    {
        private readonly Image picture;
        private readonly Label name;
        private readonly Label held;
        private readonly Label price;
        private readonly TextBox count;
        private readonly Button buy;
        private readonly Button sell;
        private UISmugglingSlot? slot;

        public Row(WidgetKit kit)
        {
            Root = TableRows.Row(kit.Theme, Theme.Card, Columns);
            picture = TableRows.Place(Root, kit.Picture(40), 0);
            var names = kit.Column(0);
            name = TableRows.Cut(kit.Text());
            held = TableRows.Cut(kit.Hint());
            held.Wrap = false;
            names.Widgets.Add(name);
            names.Widgets.Add(held);
            TableRows.Place(Root, names, 1);
            price = TableRows.Place(Root, TableRows.Right(kit.Figure(color: Theme.Accent)), 2);
            count = TableRows.Place(Root, kit.Input(), 3);
            count.MinWidth = kit.Theme.Px(60);
            count.VerticalAlignment = VerticalAlignment.Center;
            count.TextChangedByUser += (_, _) =>
            {
                if (slot != null)
                {
                    slot.count = count.Text ?? "";
                }
            };
            buy = TableRows.Place(Root, kit.Button("", () => slot?.ClickBuy(), primary: true), 4);
            sell = TableRows.Place(Root, TableRows.OnCard(kit.Button("", () => slot?.ClickSell())), 5);
            buy.VerticalAlignment = sell.VerticalAlignment = VerticalAlignment.Center;
        }

        public Grid Root { get; }

        public void Sync(WidgetKit kit, UISmugglingSlot model)
        {
            slot = model;
            WidgetKit.Show(Root, model.visible);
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
    }
}
