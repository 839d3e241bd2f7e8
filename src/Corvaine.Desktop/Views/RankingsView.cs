using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The rankings: a tab per ranking, the page's lines with the player's own marked, and the paging buttons.</summary>
public sealed class RankingsView : IPanelView
{
    private static readonly int[] Columns = [70, TableRows.Fill, 180];

    private readonly WidgetKit kit;
    private readonly VerticalStackPanel body;
    private readonly UIRankings model;
    private readonly Label title;
    private readonly Label hint;
    private readonly List<(Button button, UIRankingTab tab)> tabs = new();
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

    /// <summary>A view of the rankings.</summary>
    public RankingsView(WidgetKit kit, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        this.kit = kit;
        model = new UIRankings(context);
        title = kit.Heading();
        hint = kit.Hint();
        var tabRow = kit.Row(6);
        foreach (var tab in model.tabs)
        {
            var button = kit.Button("", () => model.SelectTab(tab.rankType));
            tabs.Add((button, tab));
            tabRow.Widgets.Add(button);
        }
        header = TableRows.Row(kit.Theme, null, Columns);
        noHeading = TableRows.Place(header, TableRows.Right(kit.Hint()), 0);
        nameHeading = TableRows.Place(header, kit.Hint(), 1);
        valueHeading = TableRows.Place(header, TableRows.Right(kit.Hint()), 2);
        empty = kit.Text(color: Theme.Secondary);
        end = kit.Hint();
        list = kit.Column(4);
        var paging = kit.Row(8);
        first = kit.Button("", model.FirstPage);
        previous = kit.Button("", model.PreviousPage);
        page = kit.Figure();
        page.MinWidth = kit.Theme.Px(90);
        page.HorizontalAlignment = HorizontalAlignment.Center;
        next = kit.Button("", model.NextPage);
        mine = kit.Button("", model.MyPage, primary: true);
        paging.Widgets.Add(first);
        paging.Widgets.Add(previous);
        paging.Widgets.Add(page);
        paging.Widgets.Add(next);
        paging.Widgets.Add(mine);
        body = kit.Column(8);
        body.Widgets.Add(tabRow);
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
        WidgetKit.Set(title, model.title);
        WidgetKit.Set(hint, model.hint);
        foreach (var (button, tab) in tabs)
        {
            WidgetKit.Set(WidgetKit.LabelOf(button), tab.text);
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
        WidgetKit.Enable(first, model.previousInteractable);
        WidgetKit.Enable(previous, model.previousInteractable);
        WidgetKit.Enable(next, model.nextInteractable);
        TableRows.Balance(rows, list, model.rows.Count, () => new Row(kit), row => row.Root);
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Sync(model.rows[i]);
        }
    }

    private sealed class Row
    {
        private readonly Label no;
        private readonly Label name;
        private readonly Label value;
        private bool? marked;

        public Row(WidgetKit kit)
        {
            Root = TableRows.Row(kit.Theme, Theme.Card, Columns);
            no = TableRows.Place(Root, TableRows.Right(kit.Figure(color: Theme.Secondary)), 0);
            name = TableRows.Cut(kit.Text());
            TableRows.Place(Root, TableRows.Cell(name), 1);
            value = TableRows.Place(Root, TableRows.Right(kit.Figure()), 2);
        }

        public Grid Root { get; }

        public void Sync(UIRankingRow model)
        {
            WidgetKit.Set(no, model.noText);
            TableRows.SetCut(name, model.nameText);
            WidgetKit.Set(value, model.valueText);
            if (marked != model.own)
            {
                marked = model.own;
                WidgetKit.Colour(name, model.own ? Theme.Accent : Theme.Text);
                WidgetKit.Colour(value, model.own ? Theme.Accent : Theme.Text);
                Root.Background = Theme.Brush(model.own ? Microsoft.Xna.Framework.Color.Lerp(Theme.Card, Theme.Accent, 0.15f) : Theme.Card);
            }
        }
    }
}
