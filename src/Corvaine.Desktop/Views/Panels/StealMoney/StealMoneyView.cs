using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.StealMoney;

/// <summary>The steal-money panel: a name to type with the cooldown beside it, and the players the server offered, each with an attack button.</summary>
public sealed class StealMoneyView : IPanelView, IEnterKey
{
    private readonly WidgetKit _kit;
    private readonly UIStealMoney _model;
    private readonly Label _title;
    private readonly Label _hint;
    private readonly HorizontalStackPanel _timerRow;
    private readonly Label _timerCaption;
    private readonly Label _timer;
    private readonly TextBox _name;
    private readonly Button _steal;
    private readonly Button _find;
    private readonly Label _empty;
    private readonly VerticalStackPanel _list;
    private readonly RowList<(Grid row, PlainText name, Button attack)> _rows;

    /// <summary>A view of <paramref name="model"/>.</summary>
    public StealMoneyView(WidgetKit kit, UIStealMoney model)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _kit = kit;
        _model = model;
        var theme = kit.Theme;
        _title = kit.Heading();
        _hint = kit.Hint();

        _timerCaption = kit.Text();
        _timer = kit.Figure(color: Theme.Danger);
        _timerRow = kit.Row(8);
        _timerRow.Widgets.Add(_timerCaption);
        _timerRow.Widgets.Add(_timer);

        _name = kit.Input();
        _name.TextChangedByUser += (_, _) => model.ifPlayerName = _name.Text ?? "";
        _steal = kit.Button("", model.StealMoneyRequest, primary: true);
        var nameRow = kit.Row(8);
        nameRow.Widgets.Add(_name);
        nameRow.Widgets.Add(_steal);
        // The timer sits beside the button it holds back, so nothing below moves when it comes and goes.
        _timerRow.Margin = new Thickness(theme.Px(8), 0, 0, 0);
        _timerRow.VerticalAlignment = VerticalAlignment.Center;
        nameRow.Widgets.Add(_timerRow);

        _find = kit.Button("", model.GetStealMoneyPlayersList);
        _empty = kit.Hint();
        _list = kit.Column(4);
        _rows = new(_list, i => NewRow(i), r => r.row);
        // The list takes three fifths of the width, so that a name and its button stay close on a wide window.
        var listArea = new Grid();
        listArea.ColumnsProportions.Add(new Proportion(ProportionType.Part, 3));
        listArea.ColumnsProportions.Add(new Proportion(ProportionType.Part, 2));
        listArea.Widgets.Add(_list);

        var body = kit.Column(12);
        body.Widgets.Add(nameRow);
        body.Widgets.Add(_find);
        body.Widgets.Add(_empty);
        body.Widgets.Add(listArea);
        Root = kit.Frame(_title, _hint, body);
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <summary>Enter in the name field steals from the typed name, as the button beside it would.</summary>
    public bool Enter(Widget? focused)
    {
        if (focused != _name)
        {
            return false;
        }
        if (_model.stealInteractable)
        {
            _model.StealMoneyRequest();
        }
        return true;
    }

    /// <inheritdoc />
    public void Sync()
    {
        WidgetKit.Set(_title, _model.title);
        WidgetKit.Set(_hint, _model.hint);
        WidgetKit.Set(_timerCaption, _model.timerCaption);
        WidgetKit.Set(_timer, _model.stealMoneyTimer);
        WidgetKit.Show(_timerRow, _model.timerVisible);
        WidgetKit.SetHint(_name, _model.nameHint);
        WidgetKit.Set(_name, _model.ifPlayerName);
        WidgetKit.Set(WidgetKit.LabelOf(_steal), _model.stealText);
        WidgetKit.Enable(_steal, _model.stealInteractable);
        WidgetKit.Set(WidgetKit.LabelOf(_find), _model.listText);
        WidgetKit.Set(_empty, _model.emptyText);
        WidgetKit.Show(_empty, _model.emptyVisible);

        _rows.Fit(_model.rows.Count);
        for (int i = 0; i < _rows.Count; i++)
        {
            var slot = _model.rows[i];
            var (_, label, attack) = _rows[i];
            label.Text = slot.nameText;
            WidgetKit.Set(WidgetKit.LabelOf(attack), slot.attackText);
            WidgetKit.Show(attack, slot.attackButton);
            WidgetKit.Enable(attack, slot.attackInteractable);
        }
    }

    private (Grid row, PlainText name, Button attack) NewRow(int index)
    {
        var theme = _kit.Theme;
        var label = new PlainText(theme.Strong, Theme.Text) { VerticalAlignment = VerticalAlignment.Center, AsksForWidth = false };
        // The row is card-coloured: its button is drawn a step lighter, so that it reads as a button and not as text.
        var attack = TableRows.OnCard(_kit.Button("", () => _model.rows[index].Click()));
        var row = new Grid
        {
            ColumnSpacing = theme.Px(10),
            Padding = new Thickness(theme.Px(10), theme.Px(6)),
            Background = Theme.Brush(Theme.Card),
            MinHeight = theme.Px(44),
        };
        row.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
        row.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        row.Widgets.Add(label);
        Grid.SetColumn(attack, 1);
        row.Widgets.Add(attack);
        return (row, label, attack);
    }
}
