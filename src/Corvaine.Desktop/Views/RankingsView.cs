/*
 * Shows one page of a ranking as a table, with tabs above to choose the ranking and buttons to
 * turn pages. Clicks only call the UIRankings model; Sync then reads the model back into the
 * widgets, so the model alone holds the chosen tab and page. Each Sync also fits the body to the
 * width, lets Arrange place tabs and paging for a wide or narrow body, and matches the number of
 * Row widgets to the model's rows. The last drawn state of tabs, rows and layout is remembered, so
 * colours and grid positions are set only on a change.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The rankings: a tab per ranking, the page's lines with the player's own marked, and the paging buttons.</summary>
public sealed class RankingsView : IPanelView
{
    /// <summary>
    /// Shared by the header and each Row, so that headings and values stand in the same columns.
    /// </summary>
    private static readonly int[] Columns = [70, TableRows.Fill, 180];

    // Below this width (at 100 %) the tabs and the paging buttons do not fit in one line each.
    private const int CompactBelow = 760;

    private readonly WidgetKit kit;
    private readonly VerticalStackPanel body;
    private readonly UIRankings model;
    private readonly Label title;
    private readonly Label hint;
    private readonly List<(Button button, UIRankingTab tab)> tabs = new();
    /// <summary>
    /// The selected state each tab was last painted with; a button without an entry has not been
    /// painted yet.
    /// </summary>
    private readonly Dictionary<Button, bool> tabMarked = new();
    private readonly Label empty;
    private readonly Label end;
    private readonly Grid header;
    private readonly Label noHeading;
    private readonly Label nameHeading;
    private readonly Label valueHeading;
    private readonly VerticalStackPanel list;
    private readonly List<Row> rows = new();
    private readonly Button first;
    private readonly Button previous;
    private readonly Label page;
    private readonly Button next;
    private readonly Button mine;
    private readonly Grid tabGrid;
    private readonly Grid paging;
    /// <summary>
    /// The layout now in place; null until the first Arrange, so that either layout counts as a
    /// change.
    /// </summary>
    private bool? compact;

    /// <summary>A view of the rankings.</summary>
    public RankingsView(WidgetKit kit, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        this.kit = kit;
        model = new UIRankings(context);
        title = kit.Heading();
        hint = kit.Hint();
        tabGrid = new Grid { ColumnSpacing = kit.Theme.Px(6), RowSpacing = kit.Theme.Px(6), HorizontalAlignment = HorizontalAlignment.Left };
        foreach (var tab in model.tabs)
        {
            // The loop variable is new in each pass, so each button keeps its own tab's rankType.
            var button = kit.Button("", () => model.SelectTab(tab.rankType));
            tabs.Add((button, tab));
            tabGrid.Widgets.Add(button);
        }
        header = TableRows.Row(kit.Theme, null, Columns);
        noHeading = TableRows.Place(header, TableRows.Right(kit.Hint()), 0);
        nameHeading = TableRows.Place(header, kit.Hint(), 1);
        valueHeading = TableRows.Place(header, TableRows.Right(kit.Hint()), 2);
        empty = kit.Text(color: Theme.Secondary);
        end = kit.Hint();
        list = kit.Column(4);
        paging = new Grid { ColumnSpacing = kit.Theme.Px(8), RowSpacing = kit.Theme.Px(6), HorizontalAlignment = HorizontalAlignment.Left };
        first = kit.Button("", model.FirstPage);
        previous = kit.Button("", model.PreviousPage);
        page = kit.Figure();
        // A minimum width keeps the next button from shifting when the page text changes length,
        // as from one digit to two.
        page.MinWidth = kit.Theme.Px(90);
        page.HorizontalAlignment = HorizontalAlignment.Center;
        next = kit.Button("", model.NextPage);
        mine = kit.Button("", model.MyPage, primary: true);
        foreach (var widget in new Widget[] { first, previous, page, next, mine })
        {
            paging.Widgets.Add(widget);
        }
        body = kit.Column(8);
        body.Widgets.Add(tabGrid);
        body.Widgets.Add(paging);
        body.Widgets.Add(header);
        body.Widgets.Add(list);
        body.Widgets.Add(empty);
        body.Widgets.Add(end);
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
        // Arrange needs the width, so the fitting comes first. At 100 % a body of 759 is narrow
        // and one of 760 wide; a body without a set width counts as wide.
        Arrange(body.Width is int width && width < kit.Theme.Px(CompactBelow));
        WidgetKit.Set(title, model.title);
        WidgetKit.Set(hint, model.hint);
        foreach (var (button, tab) in tabs)
        {
            WidgetKit.Set(WidgetKit.LabelOf(button), tab.text);
            // Repaints on the first Sync, when there is no entry, and afterwards only when the
            // selection changes. On a switch this runs for two tabs: the one left and the one
            // chosen.
            if (!tabMarked.TryGetValue(button, out bool marked) || marked != tab.selected)
            {
                tabMarked[button] = tab.selected;
                button.Background = Theme.Brush(tab.selected ? Theme.Accent : Theme.Card);
                WidgetKit.Colour(WidgetKit.LabelOf(button), tab.selected ? Theme.Background : Theme.Text);
            }
        }
        WidgetKit.Set(noHeading, model.noHeading);
        WidgetKit.Set(nameHeading, model.nameHeading);
        WidgetKit.Set(valueHeading, model.valueHeading);
        // The header and the empty text exclude each other: one shows exactly when the other is
        // hidden.
        WidgetKit.Show(header, !model.empty);
        WidgetKit.Set(empty, model.emptyText);
        WidgetKit.Show(empty, model.empty);
        WidgetKit.Set(end, model.endText);
        WidgetKit.Show(end, model.endReached);
        WidgetKit.Set(WidgetKit.LabelOf(first), model.firstText);
        WidgetKit.Set(WidgetKit.LabelOf(previous), model.previousText);
        WidgetKit.Set(WidgetKit.LabelOf(next), model.nextText);
        WidgetKit.Set(WidgetKit.LabelOf(mine), model.myPageText);
        WidgetKit.Set(page, model.pageText);
        // First and previous share one flag, since both lead backwards.
        WidgetKit.Enable(first, model.previousInteractable);
        WidgetKit.Enable(previous, model.previousInteractable);
        WidgetKit.Enable(next, model.nextInteractable);
        // Creates or drops Row widgets until there are as many as model rows. The loop below
        // relies on this, as it indexes model.rows by the position in rows.
        TableRows.Balance(rows, list, model.rows.Count, () => new Row(kit), row => row.Root);
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Sync(model.rows[i]);
        }
    }

    // Wide: the four tabs in one line and the paging in one line. Narrow: tabs two by two, the own page under the paging.
    private void Arrange(bool narrow)
    {
        // A null compact equals neither true nor false, so the first call passes. Later calls with
        // the same layout stop here, which makes it cheap to call on each Sync.
        if (compact == narrow)
        {
            return;
        }
        compact = narrow;
        for (int i = 0; i < tabs.Count; i++)
        {
            // Narrow, the tab at index 3 goes to column 1, row 1; wide, it goes to column 3, row
            // 0.
            Grid.SetColumn(tabs[i].button, narrow ? i % 2 : i);
            Grid.SetRow(tabs[i].button, narrow ? i / 2 : 0);
            tabs[i].button.HorizontalAlignment = HorizontalAlignment.Stretch;
        }
        // These four keep columns 0 to 3 of the first row in both layouts; only the own-page
        // button moves.
        Widget[] pagers = [first, previous, page, next];
        for (int i = 0; i < pagers.Length; i++)
        {
            Grid.SetColumn(pagers[i], i);
        }
        // Wide, the button follows the others in column 4. Narrow, it starts the second row and
        // spans two columns, so its longer caption need not widen the first column alone. All
        // three settings are written in both cases, so that switching back undoes them.
        Grid.SetColumn(mine, narrow ? 0 : pagers.Length);
        Grid.SetRow(mine, narrow ? 1 : 0);
        Grid.SetColumnSpan(mine, narrow ? 2 : 1);
        mine.HorizontalAlignment = HorizontalAlignment.Left;
    }

    /// <summary>
    /// One line of the table. Its widgets are reused: after a page change the same Row shows
    /// another player, so Sync must reset the text and, when needed, the marking.
    /// </summary>
    private sealed class Row
    {
        private readonly Label no;
        private readonly PlainText name;
        private readonly Label value;
        /// <summary>
        /// Whether the line was last painted as the player's own; null before the first Sync, so
        /// that the first one sets the colours.
        /// </summary>
        private bool? marked;

        public Row(WidgetKit kit)
        {
            Root = TableRows.Row(kit.Theme, Theme.Card, Columns);
            no = TableRows.Place(Root, TableRows.Right(kit.Figure(color: Theme.Secondary)), 0);
            // Names come from other players: drawn as written and cut to the column.
            name = TableRows.Place(Root, new PlainText(kit.Theme.Body, Theme.Text) { AsksForWidth = false, VerticalAlignment = VerticalAlignment.Center }, 1);
            value = TableRows.Place(Root, TableRows.Right(kit.Figure()), 2);
        }

        public Grid Root { get; }

        public void Sync(UIRankingRow model)
        {
            WidgetKit.Set(no, model.noText);
            name.Text = model.nameText;
            // The column may cut the name, so the tooltip carries it in full.
            WidgetKit.SetTooltip(name, model.nameText);
            WidgetKit.Set(value, model.valueText);
            if (marked != model.own)
            {
                marked = model.own;
                name.TextColor = model.own ? Theme.Accent : Theme.Text;
                WidgetKit.Colour(value, model.own ? Theme.Accent : Theme.Text);
                // The own line's background is the card colour moved 15 % towards the accent, a
                // tint that still sets off the accent-coloured name and value.
                Root.Background = Theme.Brush(model.own ? Microsoft.Xna.Framework.Color.Lerp(Theme.Card, Theme.Accent, 0.15f) : Theme.Card);
            }
        }
    }
}
