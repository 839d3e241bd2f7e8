/*
 * Shows one page of a ranking as a table under tabs and paging buttons. The constructor creates
 * the widgets and hands every click to the model, which holds the page, the rows and the texts.
 * Sync first settles the width, lets Arrange choose the wide or narrow layout, then copies the
 * model into the widgets and fits the number of row views to the page. Tab colours, row colours
 * and the layout are remembered, so they are redone only when their state changes.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Rankings;

/// <summary>The rankings: a tab per ranking, the page's lines with the player's own marked, and the paging buttons.</summary>
public sealed class RankingsView : IPanelView
{
    /// <summary>
    /// Shared by the header and every Row, which keeps headings and values aligned; the cell
    /// indexes 0 to 2 used with Place refer to this order.
    /// </summary>
    private static readonly int[] Columns = [70, TableRows.Fill, 200];

    // Below this width (at 100 %) the tabs and the paging buttons do not fit in one line each.
    private const int CompactBelow = 760;

    private readonly WidgetKit _kit;
    private readonly VerticalStackPanel _body;
    private readonly UIRankings _model;
    private readonly Label _title;
    private readonly Label _hint;
    private readonly List<(Button button, UIRankingTab tab)> _tabs = new();
    /// <summary>
    /// The selection each tab was last painted for; a button missing here has not been painted yet.
    /// </summary>
    private readonly Dictionary<Button, bool> _tabMarked = new();
    private readonly Label _empty;
    private readonly Label _end;
    private readonly Grid _header;
    private readonly Label _noHeading;
    private readonly Label _nameHeading;
    private readonly Label _valueHeading;
    private readonly VerticalStackPanel _list;
    private readonly RowList<Row> _rows;
    private readonly Button _first;
    private readonly Button _previous;
    private readonly Label _page;
    private readonly Button _next;
    private readonly Button _mine;
    private readonly Grid _tabGrid;
    private readonly Grid _paging;
    /// <summary>
    /// The layout last applied, null before the first Arrange, so that the first call lays out
    /// whichever width it gets.
    /// </summary>
    private bool? _compact;

    /// <summary>A view of the rankings <paramref name="model"/>.</summary>
    public RankingsView(WidgetKit kit, UiContext context, UIRankings model)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _kit = kit;
        _model = model;
        _title = kit.Heading();
        _hint = kit.Hint();
        _tabGrid = new Grid { ColumnSpacing = kit.Theme.Px(6), RowSpacing = kit.Theme.Px(6), HorizontalAlignment = HorizontalAlignment.Left };
        // Tabs are created once from the model's list; Sync updates their text and selection but
        // adds none.
        foreach (var tab in _model.tabs)
        {
            var button = kit.Button("", () => _model.SelectTab(tab.rankType));
            _tabs.Add((button, tab));
            _tabGrid.Widgets.Add(button);
        }
        _header = TableRows.Row(kit.Theme, null, Columns);
        _noHeading = TableRows.Place(_header, TableRows.Right(kit.Hint()), 0);
        _nameHeading = TableRows.Place(_header, kit.Hint(), 1);
        _valueHeading = TableRows.Place(_header, TableRows.Right(kit.Hint()), 2);
        _empty = kit.Text(color: Theme.Secondary);
        _end = kit.Hint();
        _list = kit.Column(4);
        // Row views are created on demand by the first function, and the second tells the list
        // which widget of a row to place in _list.
        _rows = new(_list, _ => new Row(_kit), row => row.Root);
        _paging = new Grid { ColumnSpacing = kit.Theme.Px(8), RowSpacing = kit.Theme.Px(6), HorizontalAlignment = HorizontalAlignment.Left };
        _first = kit.Button("", _model.FirstPage);
        _previous = kit.Button("", _model.PreviousPage);
        _page = kit.Figure();
        _page.MinWidth = kit.Theme.Px(90);
        _page.HorizontalAlignment = HorizontalAlignment.Center;
        _next = kit.Button("", _model.NextPage);
        _mine = kit.Button("", _model.MyPage, primary: true);
        // No cells are assigned here; until Arrange runs in the first Sync, these widgets all sit
        // in the grid's first cell.
        foreach (var widget in new Widget[] { _first, _previous, _page, _next, _mine })
        {
            _paging.Widgets.Add(widget);
        }
        _body = kit.Column(8);
        _body.Widgets.Add(_tabGrid);
        _body.Widgets.Add(_paging);
        _body.Widgets.Add(_header);
        _body.Widgets.Add(_list);
        _body.Widgets.Add(_empty);
        _body.Widgets.Add(_end);
        Root = kit.Frame(_title, _hint, _body);
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public void Sync()
    {
        TableRows.FitWidth(_kit.Theme, Root, _body);
        // Must follow FitWidth, as it reads the body's width. A width that is not set counts as
        // wide; at 100 %, 759 is narrow and 760 is wide.
        Arrange(_body.Width is int width && width < _kit.Theme.Px(CompactBelow));
        WidgetKit.Set(_title, _model.title);
        WidgetKit.Set(_hint, _model.hint);
        foreach (var (button, tab) in _tabs)
        {
            WidgetKit.SetCutting(WidgetKit.LabelOf(button), tab.text);
            // Repaints on the first Sync and when the selection flips, so a brush is not created
            // for each tab on each call.
            if (!_tabMarked.TryGetValue(button, out bool marked) || marked != tab.selected)
            {
                _tabMarked[button] = tab.selected;
                button.Background = Theme.Brush(tab.selected ? Theme.Accent : Theme.Card);
                WidgetKit.Colour(WidgetKit.LabelOf(button), tab.selected ? Theme.Background : Theme.Text);
            }
        }
        WidgetKit.SetCutting(_noHeading, _model.noHeading);
        WidgetKit.SetCutting(_nameHeading, _model.nameHeading);
        WidgetKit.SetCutting(_valueHeading, _model.valueHeading);
        // The header and the empty text are opposites: exactly one of them shows.
        WidgetKit.Show(_header, !_model.empty);
        WidgetKit.Set(_empty, _model.emptyText);
        WidgetKit.Show(_empty, _model.empty);
        WidgetKit.Set(_end, _model.endText);
        WidgetKit.Show(_end, _model.endReached);
        WidgetKit.Set(WidgetKit.LabelOf(_first), _model.firstText);
        WidgetKit.Set(WidgetKit.LabelOf(_previous), _model.previousText);
        WidgetKit.Set(WidgetKit.LabelOf(_next), _model.nextText);
        WidgetKit.Set(WidgetKit.LabelOf(_mine), _model.myPageText);
        WidgetKit.Set(_page, _model.pageText);
        // First and previous share one flag, since both lead to earlier pages.
        WidgetKit.Enable(_first, _model.previousInteractable);
        WidgetKit.Enable(_previous, _model.previousInteractable);
        WidgetKit.Enable(_next, _model.nextInteractable);
        // Has to come before the loop, which counts the row views but indexes the model's rows,
        // and so relies on both counts being equal.
        _rows.Fit(_model.rows.Count);
        for (int i = 0; i < _rows.Count; i++)
        {
            _rows[i].Sync(_model.rows[i]);
        }
    }

    // Wide: the four tabs in one line and the paging in one line. Narrow: tabs two by two, the own page under the paging.
    private void Arrange(bool narrow)
    {
        // While _compact is null this comparison is false for either value, so the first call
        // passes through.
        if (_compact == narrow)
        {
            return;
        }
        _compact = narrow;
        for (int i = 0; i < _tabs.Count; i++)
        {
            // Tab 3, for example, goes to column 1 of row 1 when narrow (3 % 2 and 3 / 2), and to
            // column 3 of row 0 when wide.
            Grid.SetColumn(_tabs[i].button, narrow ? i % 2 : i);
            Grid.SetRow(_tabs[i].button, narrow ? i / 2 : 0);
            _tabs[i].button.HorizontalAlignment = HorizontalAlignment.Stretch;
        }
        Widget[] pagers = [_first, _previous, _page, _next];
        for (int i = 0; i < pagers.Length; i++)
        {
            Grid.SetColumn(pagers[i], i);
        }
        // Wide, the own-page button takes column 4, right after the four pagers; narrow, it starts
        // the second row and spans two columns, so its width does not stretch the first column
        // alone.
        Grid.SetColumn(_mine, narrow ? 0 : pagers.Length);
        Grid.SetRow(_mine, narrow ? 1 : 0);
        Grid.SetColumnSpan(_mine, narrow ? 2 : 1);
        _mine.HorizontalAlignment = HorizontalAlignment.Left;
    }

    /// <summary>
    /// One line of the table. Views are reused by position: after a page change the same Row shows
    /// another player, so Sync sets every text again.
    /// </summary>
    private sealed class Row
    {
        private readonly Label _no;
        private readonly PlainText _name;
        private readonly Label _value;
        /// <summary>
        /// The marking the colours were last set for; null makes the first Sync paint the row even
        /// when it is not the player's own.
        /// </summary>
        private bool? _marked;

        public Row(WidgetKit kit)
        {
            Root = TableRows.Row(kit.Theme, Theme.Card, Columns);
            _no = TableRows.Place(Root, TableRows.Right(kit.Figure(color: Theme.Secondary)), 0);
            // Names come from other players: drawn as written and cut to the column.
            _name = TableRows.Place(Root, new PlainText(kit.Theme.Body, Theme.Text) { AsksForWidth = false, VerticalAlignment = VerticalAlignment.Center }, 1);
            _value = TableRows.Place(Root, TableRows.Right(kit.Figure()), 2);
        }

        public Grid Root { get; }

        public void Sync(UIRankingRow model)
        {
            WidgetKit.Set(_no, model.noText);
            _name.Text = model.nameText;
            // The name may be cut to its column, so the tooltip carries it in full.
            WidgetKit.SetTooltip(_name, model.nameText);
            WidgetKit.Set(_value, model.valueText);
            if (_marked != model.own)
            {
                _marked = model.own;
                _name.TextColor = model.own ? Theme.Accent : Theme.Text;
                WidgetKit.Colour(_value, model.own ? Theme.Accent : Theme.Text);
                // The own row's background is the card colour moved 15 % towards the accent, a
                // tint light enough to stay distinct from the accent-coloured text on it.
                Root.Background = Theme.Brush(model.own ? Microsoft.Xna.Framework.Color.Lerp(Theme.Card, Theme.Accent, 0.15f) : Theme.Card);
            }
        }
    }
}
