/*
 * Shows the arena model as a table of opponents under a refresh button and a cooldown timer. The
 * constructor builds the fixed parts, and Sync copies texts and flags from the model, fits the
 * number of rows to the model's and hands each row its slot. Rows are reused for different slots,
 * so a row writes everything that depends on the slot on each Sync. Clicks run the other way, from
 * the refresh button to the model and from an attack button to the slot its row holds at that
 * moment.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Arena;

/// <summary>The arena: the cooldown timer, and a row per opponent with position, name, crime points and the attack button.</summary>
public sealed class ArenaView : IPanelView
{
    /// <summary>
    /// Shared by the heading line and the rows, which keeps their columns aligned. The order is
    /// position, name, points and action, with the name taking the width the others leave; the
    /// column numbers passed to TableRows.Place depend on this order.
    /// </summary>
    private static readonly int[] Columns = [56, TableRows.Fill, 150, 130];

    private readonly WidgetKit _kit;
    private readonly VerticalStackPanel _body;
    private readonly UIArena _model;
    private readonly Label _title;
    private readonly Label _hint;
    private readonly Label _empty;
    private readonly HorizontalStackPanel _timer;
    private readonly Label _timerLabel;
    private readonly Label _timerText;
    private readonly Button _refresh;
    private readonly Grid _header;
    private readonly Label _noHeading;
    private readonly Label _nameHeading;
    private readonly Label _pointsHeading;
    private readonly VerticalStackPanel _list;
    private readonly RowList<Row> _rows;

    /// <summary>A view of the arena <paramref name="model"/>.</summary>
    public ArenaView(WidgetKit kit, UiContext context, UIArena model)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _kit = kit;
        _model = model;
        _title = kit.Heading();
        _hint = kit.Hint();
        _empty = kit.Text(color: Theme.Secondary);
        var top = kit.Row(16);
        _refresh = kit.Button("", _model.Refresh);
        top.Widgets.Add(_refresh);
        _timer = kit.Row(8);
        _timerLabel = kit.Text(color: Theme.Secondary);
        _timerText = kit.Figure(color: Theme.Danger);
        _timer.Widgets.Add(_timerLabel);
        _timer.Widgets.Add(_timerText);
        top.Widgets.Add(_timer);
        // Only the first three columns get a heading; the fourth, which holds the buttons, stays
        // blank.
        _header = TableRows.Row(kit.Theme, null, Columns);
        _noHeading = TableRows.Place(_header, TableRows.Right(kit.Hint()), 0);
        _nameHeading = TableRows.Place(_header, kit.Hint(), 1);
        _pointsHeading = TableRows.Place(_header, TableRows.Right(kit.Hint()), 2);
        _list = kit.Column(4);
        // New rows start without a slot, so the factory ignores its argument; Sync assigns the
        // slots.
        _rows = new(_list, _ => new Row(_kit), row => row.Root);
        _body = kit.Column(6);
        _body.Widgets.Add(top);
        _body.Widgets.Add(_header);
        _body.Widgets.Add(_list);
        _body.Widgets.Add(_empty);
        Root = kit.Frame(_title, _hint, _body);
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public void Sync()
    {
        TableRows.FitWidth(_kit.Theme, Root, _body);
        WidgetKit.Set(_title, _model.title);
        WidgetKit.Set(_hint, _model.hint);
        WidgetKit.Set(WidgetKit.LabelOf(_refresh), _model.refreshText);
        WidgetKit.Set(_timerLabel, _model.timerLabel);
        WidgetKit.Set(_timerText, _model.arenaAttackTimer);
        // The timer's label and figure sit in one row widget, so this flag hides them together and
        // leaves the refresh button in place.
        WidgetKit.Show(_timer, _model.arenaAttackTimerVisible);
        WidgetKit.Set(_empty, _model.emptyText);
        WidgetKit.Show(_empty, _model.empty);
        // The headings give way to the empty text, so the two are never shown together after a
        // Sync.
        WidgetKit.Show(_header, !_model.empty);
        WidgetKit.Set(_noHeading, _model.noHeading);
        WidgetKit.Set(_nameHeading, _model.nameHeading);
        WidgetKit.Set(_pointsHeading, _model.crimePointsHeading);
        // Has to come before the loop, which counts the view's rows but also indexes the model's
        // with the same number.
        _rows.Fit(_model.rows.Count);
        for (int i = 0; i < _rows.Count; i++)
        {
            _rows[i].Sync(_model.rows[i]);
        }
    }

    private sealed class Row
    {
        private readonly Label _no;
        private readonly PlainText _name;
        private readonly Label _points;
        private readonly Button _attack;
        private readonly Label _you;
        /// <summary>
        /// The slot of the latest Sync. The attack handler reads it when clicked, so a reused row
        /// attacks the opponent it currently shows; while it is null, a click does nothing.
        /// </summary>
        private UIArenaSlot? _slot;

        public Row(WidgetKit kit)
        {
            Root = TableRows.Row(kit.Theme, Theme.Card, Columns);
            // The own row, without its button, keeps the height of the others.
            Root.MinHeight = kit.Theme.Px(46);
            _no = TableRows.Place(Root, TableRows.Right(kit.Figure(color: Theme.Secondary)), 0);
            // Names come from other players: drawn as written and cut to the column.
            _name = TableRows.Place(Root, new PlainText(kit.Theme.Body, Theme.Text) { AsksForWidth = false, VerticalAlignment = VerticalAlignment.Center }, 1);
            _points = TableRows.Place(Root, TableRows.Right(kit.Figure()), 2);
            // Shares column 3 with the _you label below. Two separate model flags, attackVisible
            // and own, switch them, so a slot with both set would draw one over the other.
            _attack = TableRows.Place(Root, kit.Button("", () => _slot?.Click(), primary: true), 3);
            _attack.HorizontalAlignment = HorizontalAlignment.Stretch;
            _you = TableRows.Place(Root, kit.Figure(color: Theme.Accent), 3);
            _you.HorizontalAlignment = HorizontalAlignment.Center;
        }

        public Grid Root { get; }

        public void Sync(UIArenaSlot model)
        {
            _slot = model;
            WidgetKit.Set(_no, model.noText);
            _name.Text = model.nameText;
            WidgetKit.SetTooltip(_name, model.nameText);
            // Both colors are written each time, because a row that showed the player's own slot
            // may show an opponent after the next Sync and must lose the accent.
            _name.TextColor = model.own ? Theme.Accent : Theme.Text;
            WidgetKit.Set(_points, model.crimepointText);
            WidgetKit.Set(WidgetKit.LabelOf(_attack), model.attackText);
            WidgetKit.Show(_attack, model.attackVisible);
            // Separate from visibility: a button can stay in view but disabled when the slot is
            // shown as attackable yet not interactable.
            WidgetKit.Enable(_attack, model.attackInteractable);
            WidgetKit.Set(_you, model.ownText);
            WidgetKit.Show(_you, model.own);
        }
    }
}
