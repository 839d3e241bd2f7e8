using System.Globalization;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Smuggling;

/// <summary>The smuggling market: a row per good with its picture, name, what the player holds, price, a count and buy and sell.</summary>
/// <remarks>Where the panel is narrow (small window, large UI scale) the count and the buttons go on a second line of the row.</remarks>
public sealed class SmugglingView : IPanelView, IDisposable
{
    // Picture, name, price, then the count with the two buttons.
    private static readonly int[] Columns = [44, TableRows.Fill, 110, ActionsWidth];

    // The count and both buttons, in the longest language.
    private const int ActionsWidth = 320;

    // Below this width (at 100 %) the row has no room for its name beside the buttons.
    private const int CompactBelow = 730;

    private readonly WidgetKit _kit;
    private readonly VerticalStackPanel _body;
    private readonly UISmuggling _model;
    private readonly Label _title;
    private readonly Label _hint;
    private readonly Label _empty;
    private readonly Label _priceHeading;
    private readonly Label _countHeading;
    private readonly Grid _header;
    private readonly VerticalStackPanel _list;
    private readonly RowList<Row> _rows;
    private readonly UiContext _context;
    private readonly UIPriceHistory _history;
    private readonly Label _plotTitle;
    private readonly PlotPicture _plot;
    private readonly VerticalStackPanel _plotBox;

    /// <summary>A view of the market <paramref name="model"/> and its price <paramref name="history"/>.</summary>
    public SmugglingView(WidgetKit kit, UiContext context, UISmuggling model, UIPriceHistory history)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _kit = kit;
        _context = context;
        _model = model;
        _title = kit.Heading();
        _hint = kit.Hint();
        _empty = kit.Text(color: Theme.Secondary);
        _header = TableRows.Row(kit.Theme, null, Columns);
        _priceHeading = TableRows.Place(_header, TableRows.Right(kit.Hint()), 2);
        _countHeading = TableRows.Place(_header, kit.Hint(), 3);
        _list = kit.Column(4);
        _rows = new(_list, _ => new Row(_kit), row => row.Root);
        _body = kit.Column(4);
        _body.Widgets.Add(_header);
        _body.Widgets.Add(_list);
        _body.Widgets.Add(_empty);
        _history = history;
        _plotTitle = kit.Figure(color: Theme.Accent);
        _plot = new PlotPicture(kit, 260);
        _plotBox = kit.Column(4);
        _plotBox.Widgets.Add(_plotTitle);
        _plotBox.Widgets.Add(_plot.Root);
        _plotBox.Visible = false;
        // Above the rows, so that it is on screen without scrolling.
        _body.Widgets.Insert(0, _plotBox);
        Root = kit.Frame(_title, _hint, _body);
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <summary>The buy button of each row, in the order of the price list.</summary>
    public IEnumerable<Button> BuyButtons => _rows.Select(r => r.Buy);

    /// <summary>The price plot, shown once the server sent a history.</summary>
    public Widget Plot => _plot.Root;

    /// <inheritdoc />
    public void Dispose() => _plot.Dispose();

    /// <inheritdoc />
    public void Sync()
    {
        TableRows.FitWidth(_kit.Theme, Root, _body);
        bool compact = _body.Width is int width && width < _kit.Theme.Px(CompactBelow);
        WidgetKit.Set(_title, _model.title);
        WidgetKit.Set(_hint, _model.hint);
        WidgetKit.Set(_empty, _model.emptyText);
        WidgetKit.Show(_empty, _model.empty);
        WidgetKit.Show(_header, !_model.empty);
        WidgetKit.Set(_priceHeading, _model.priceHeading);
        WidgetKit.Set(_countHeading, _model.countHeading);
        WidgetKit.Show(_countHeading, !compact);
        int actions = compact ? 0 : _kit.Theme.Px(ActionsWidth);
        if (_header.ColumnsProportions[3].Value != actions)
        {
            _header.ColumnsProportions[3] = new Proportion(ProportionType.Pixels, actions);
        }
        _rows.Fit(_model.rows.Count);
        for (int i = 0; i < _rows.Count; i++)
        {
            _rows[i].Sync(_kit, _model.rows[i], compact);
        }
        SyncPlot();
    }

    // The plot shows once a server answered with a history; it is drawn again only when the history or the width changes.
    private void SyncPlot()
    {
        WidgetKit.Show(_plotBox, _history.visible);
        if (!_history.visible)
        {
            return;
        }
        WidgetKit.Set(_plotTitle, _history.title);
        _plot.Draw(_history.version, _body.Width ?? 0, plot =>
        {
            // The date axis first: it replaces the bottom axis that every line and mark is placed on.
            PlotPicture.Times(plot, time => time.ToString(time.Second == 0 ? "HH':'mm" : "HH':'mm':'ss", CultureInfo.InvariantCulture));
            // Goods cost from tens to thousands: a logarithmic price axis keeps the cheap ones readable.
            PlotPicture.Lines(plot, _history.series, Math.Log10);
            PlotPicture.Numbers(plot.Axes.Left, v => FigureText.Grouped(_context, (long)Math.Round(v)), logarithmic: true);
            bool buyNamed = false;
            bool sellNamed = false;
            foreach (var mark in _history.marks)
            {
                var marker = plot.Add.Marker(PlotPicture.X(mark.time), Math.Log10(mark.value),
                    mark.up ? ScottPlot.MarkerShape.FilledTriangleUp : ScottPlot.MarkerShape.FilledTriangleDown, 12,
                    PlotPicture.ToPlot(mark.up ? Theme.Gain : Theme.Danger));
                if (mark.up ? !buyNamed : !sellNamed)
                {
                    marker.LegendText = mark.up ? _history.buyText : _history.sellText;
                    buyNamed |= mark.up;
                    sellNamed |= !mark.up;
                }
            }
            plot.Axes.AutoScale();
            plot.ShowLegend(ScottPlot.Edge.Right);
        });
    }

    private sealed class Row
    {
        private readonly Image _picture;
        private readonly Label _name;
        private readonly Label _held;
        private readonly Label _price;
        private readonly HorizontalStackPanel _actions;
        private readonly TextBox _count;
        private readonly Button _buy;
        private readonly Button _sell;
        private UISmugglingSlot? _slot;
        private readonly Theme _theme;
        private bool? _compact;

        public Row(WidgetKit kit)
        {
            _theme = kit.Theme;
            Root = TableRows.Row(kit.Theme, Theme.Card, Columns);
            Root.RowSpacing = kit.Theme.Px(6);
            _picture = TableRows.Place(Root, kit.Picture(40), 0);
            var names = kit.Column(0);
            _name = TableRows.Cut(kit.Text());
            _held = TableRows.Cut(kit.Hint());
            names.Widgets.Add(_name);
            names.Widgets.Add(_held);
            names.VerticalAlignment = VerticalAlignment.Center;
            TableRows.Place(Root, names, 1);
            _price = TableRows.Place(Root, TableRows.Right(kit.Figure(color: Theme.Accent)), 2);
            _actions = kit.Row(10);
            _actions.VerticalAlignment = VerticalAlignment.Center;
            _count = kit.Input();
            _count.MinWidth = kit.Theme.Px(70);
            _count.Width = kit.Theme.Px(70);
            _count.VerticalAlignment = VerticalAlignment.Center;
            _count.TextChangedByUser += (_, _) =>
            {
                if (_slot != null)
                {
                    _slot.count = _count.Text ?? "";
                }
            };
            _buy = kit.Button("", () => _slot?.ClickBuy(), primary: true);
            _sell = TableRows.OnCard(kit.Button("", () => _slot?.ClickSell()));
            _buy.VerticalAlignment = _sell.VerticalAlignment = VerticalAlignment.Center;
            _actions.Widgets.Add(_count);
            _actions.Widgets.Add(_buy);
            _actions.Widgets.Add(_sell);
            Root.Widgets.Add(_actions);
        }

        public Grid Root { get; }

        public Button Buy => _buy;

        public void Sync(WidgetKit kit, UISmugglingSlot model, bool narrow)
        {
            _slot = model;
            Arrange(narrow);
            WidgetKit.Show(Root, model.visible);
            if (!model.visible)
            {
                return;
            }
            kit.SetPicture(_picture, model.image);
            TableRows.SetCut(_name, model.nameText);
            TableRows.SetCut(_held, model.heldText);
            WidgetKit.Set(_price, model.priceText);
            WidgetKit.Set(_count, model.count);
            WidgetKit.Set(WidgetKit.LabelOf(_buy), model.buyText);
            WidgetKit.Set(WidgetKit.LabelOf(_sell), model.sellText);
        }

        // Wide: the count and buttons in the row's last column. Narrow: on a second line under name and price, to the right.
        private void Arrange(bool narrow)
        {
            if (_compact == narrow)
            {
                return;
            }
            _compact = narrow;
            Grid.SetRow(_actions, narrow ? 1 : 0);
            Grid.SetColumn(_actions, narrow ? 1 : 3);
            Grid.SetColumnSpan(_actions, narrow ? 2 : 1);
            _actions.HorizontalAlignment = narrow ? HorizontalAlignment.Right : HorizontalAlignment.Left;
            Root.ColumnsProportions[3] = new Proportion(ProportionType.Pixels, narrow ? 0 : _theme.Px(ActionsWidth));
        }
    }
}
