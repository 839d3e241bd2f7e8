/*
 * Shows the arena's opponents as a table under a refresh button and a cooldown timer. The
 * constructor builds the widgets with empty texts, and Sync copies texts, visibility and button
 * states from the model, so a change in the model reaches the screen at the next Sync. Rows are
 * reused by position: each takes whatever slot now stands at its index. Clicks go the other way,
 * straight to the model or to the row's current slot.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The arena: the cooldown timer, and a row per opponent with position, name, crime points and the attack button.</summary>
public sealed class ArenaView : IPanelView
{
    /// <summary>
    /// Shared by the heading line and the rows, so that headings stand over their values: position,
    /// name, points, and the action. The last column has no heading. The cell numbers passed to
    /// Place follow this order, so a column added here means renumbering them in both places.
    /// </summary>
    private static readonly int[] Columns = [56, TableRows.Fill, 150, 130];

    private readonly WidgetKit kit;
    private readonly VerticalStackPanel body;
    private readonly UIArena model;
    private readonly Label title;
    private readonly Label hint;
    private readonly Label empty;
    private readonly HorizontalStackPanel timer;
    private readonly Label timerLabel;
    private readonly Label timerText;
    private readonly Button refresh;
    private readonly Grid header;
    private readonly Label noHeading;
    private readonly Label nameHeading;
    private readonly Label pointsHeading;
    private readonly VerticalStackPanel list;
    private readonly List<Row> rows = new();

    /// <summary>A view of the arena.</summary>
    public ArenaView(WidgetKit kit, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        this.kit = kit;
        model = new UIArena(context);
        title = kit.Heading();
        hint = kit.Hint();
        empty = kit.Text(color: Theme.Secondary);
        var top = kit.Row(16);
        // Binds to the model's method directly, so the model has to be created before this button.
        refresh = kit.Button("", model.Refresh);
        top.Widgets.Add(refresh);
        timer = kit.Row(8);
        timerLabel = kit.Text(color: Theme.Secondary);
        timerText = kit.Figure(color: Theme.Danger);
        timer.Widgets.Add(timerLabel);
        timer.Widgets.Add(timerText);
        top.Widgets.Add(timer);
        header = TableRows.Row(kit.Theme, null, Columns);
        noHeading = TableRows.Place(header, TableRows.Right(kit.Hint()), 0);
        nameHeading = TableRows.Place(header, kit.Hint(), 1);
        pointsHeading = TableRows.Place(header, TableRows.Right(kit.Hint()), 2);
        list = kit.Column(4);
        body = kit.Column(6);
        body.Widgets.Add(top);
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
        WidgetKit.Set(WidgetKit.LabelOf(refresh), model.refreshText);
        WidgetKit.Set(timerLabel, model.timerLabel);
        WidgetKit.Set(timerText, model.arenaAttackTimer);
        // Label and time are both children of this row, so one switch hides the pair.
        WidgetKit.Show(timer, model.arenaAttackTimerVisible);
        WidgetKit.Set(empty, model.emptyText);
        WidgetKit.Show(empty, model.empty);
        // Headings give way to the empty text when there are no opponents to list.
        WidgetKit.Show(header, !model.empty);
        WidgetKit.Set(noHeading, model.noHeading);
        WidgetKit.Set(nameHeading, model.nameHeading);
        WidgetKit.Set(pointsHeading, model.crimePointsHeading);
        // The loop below takes its bound from rows and indexes the model with it, so it relies on
        // Balance leaving no more rows than the model has.
        TableRows.Balance(rows, list, model.rows.Count, () => new Row(kit), row => row.Root);
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Sync(model.rows[i]);
        }
    }

    private sealed class Row
    {
        private readonly Label no;
        private readonly PlainText name;
        private readonly Label points;
        private readonly Button attack;
        private readonly Label you;
        /// <summary>
        /// The slot given by the latest Sync, null until the first. The attack button reads it when
        /// clicked, so a row reused for another opponent attacks the one it shows.
        /// </summary>
        private UIArenaSlot? slot;

        public Row(WidgetKit kit)
        {
            Root = TableRows.Row(kit.Theme, Theme.Card, Columns);
            // The own row, without its button, keeps the height of the others.
            Root.MinHeight = kit.Theme.Px(46);
            no = TableRows.Place(Root, TableRows.Right(kit.Figure(color: Theme.Secondary)), 0);
            // Names come from other players: drawn as written and cut to the column.
            name = TableRows.Place(Root, new PlainText(kit.Theme.Body, Theme.Text) { AsksForWidth = false, VerticalAlignment = VerticalAlignment.Center }, 1);
            points = TableRows.Place(Root, TableRows.Right(kit.Figure()), 2);
            attack = TableRows.Place(Root, kit.Button("", () => slot?.Click(), primary: true), 3);
            attack.HorizontalAlignment = HorizontalAlignment.Stretch;
            // Placed in the same cell as the attack button; Sync switches the visibility of each,
            // from attackVisible and own.
            you = TableRows.Place(Root, kit.Figure(color: Theme.Accent), 3);
            you.HorizontalAlignment = HorizontalAlignment.Center;
        }

        public Grid Root { get; }

        public void Sync(UIArenaSlot model)
        {
            slot = model;
            WidgetKit.Set(no, model.noText);
            name.Text = model.nameText;
            // The tooltip carries the full name, which the column may have cut.
            WidgetKit.SetTooltip(name, model.nameText);
            // Both colours are set on each call because the row may have shown the player's own
            // slot before and another's now.
            name.TextColor = model.own ? Theme.Accent : Theme.Text;
            WidgetKit.Set(points, model.crimepointText);
            WidgetKit.Set(WidgetKit.LabelOf(attack), model.attackText);
            WidgetKit.Show(attack, model.attackVisible);
            // Separate from visibility: the button can stay in view while it takes no clicks.
            WidgetKit.Enable(attack, model.attackInteractable);
            WidgetKit.Set(you, model.ownText);
            WidgetKit.Show(you, model.own);
        }
    }
}
