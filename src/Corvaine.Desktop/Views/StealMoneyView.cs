/*
 * Shows the steal-money model as widgets and passes the player's actions back to it. The
 * constructor builds the fixed widgets once, with the buttons calling the model directly and typed
 * text stored in it on each edit. Sync carries state the other way: it copies texts, visibility
 * and enabled states from the model, then matches the number of row views to the model's rows
 * before filling them. Button captions start blank, so a Sync has to run before they can be read.
 */
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The steal-money panel: a name to type with the cooldown beside it, and the players the server offered, each with an attack button.</summary>
public sealed class StealMoneyView : IPanelView, IEnterKey
{
    private readonly WidgetKit kit;
    private readonly UIStealMoney model;
    private readonly Label title;
    private readonly Label hint;
    private readonly HorizontalStackPanel timerRow;
    private readonly Label timerCaption;
    private readonly Label timer;
    private readonly TextBox name;
    private readonly Button steal;
    private readonly Button find;
    private readonly Label empty;
    private readonly VerticalStackPanel list;
    /// <summary>
    /// Entry i shows model.rows[i]. Sync keeps this list and the stack in the same order by adding
    /// and removing only at the end.
    /// </summary>
    private readonly List<(Grid row, PlainText name, Button attack)> rows = new();

    /// <summary>A view of <paramref name="model"/>.</summary>
    public StealMoneyView(WidgetKit kit, UIStealMoney model)
    {
        ArgumentNullException.ThrowIfNull(kit);
        this.kit = kit;
        this.model = model;
        var theme = kit.Theme;
        title = kit.Heading();
        hint = kit.Hint();

        timerCaption = kit.Text();
        timer = kit.Figure(color: Theme.Danger);
        timerRow = kit.Row(8);
        timerRow.Widgets.Add(timerCaption);
        timerRow.Widgets.Add(timer);

        name = kit.Input();
        // Fires only for edits by the user, so text that Sync writes into the box does not come
        // back here.
        name.TextChangedByUser += (_, _) => model.ifPlayerName = name.Text ?? "";
        steal = kit.Button("", model.StealMoneyRequest, primary: true);
        var nameRow = kit.Row(8);
        nameRow.Widgets.Add(name);
        nameRow.Widgets.Add(steal);
        // The timer sits beside the button it holds back, so nothing below moves when it comes and goes.
        timerRow.Margin = new Thickness(theme.Px(8), 0, 0, 0);
        timerRow.VerticalAlignment = VerticalAlignment.Center;
        nameRow.Widgets.Add(timerRow);

        find = kit.Button("", model.GetStealMoneyPlayersList);
        empty = kit.Hint();
        list = kit.Column(4);
        // The list takes three fifths of the width, so that a name and its button stay close on a wide window.
        var listArea = new Grid();
        listArea.ColumnsProportions.Add(new Proportion(ProportionType.Part, 3));
        // No widget goes into this second column; its 2 of 5 parts only hold the space beside the
        // list.
        listArea.ColumnsProportions.Add(new Proportion(ProportionType.Part, 2));
        listArea.Widgets.Add(list);

        var body = kit.Column(12);
        body.Widgets.Add(nameRow);
        body.Widgets.Add(find);
        body.Widgets.Add(empty);
        body.Widgets.Add(listArea);
        Root = kit.Frame(title, hint, body);
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public Corvaine.Client.Ui.IPanelModel? Model => model;

    /// <summary>Enter in the name field steals from the typed name, as the button beside it would.</summary>
    public bool Enter(Widget? focused)
    {
        if (focused != name)
        {
            return false;
        }
        // A key press does not pass through the button, so its enabled state has to be checked
        // here. The method returns true even when no request was made.
        if (model.stealInteractable)
        {
            model.StealMoneyRequest();
        }
        return true;
    }

    /// <inheritdoc />
    public void Sync()
    {
        WidgetKit.Set(title, model.title);
        WidgetKit.Set(hint, model.hint);
        WidgetKit.Set(timerCaption, model.timerCaption);
        WidgetKit.Set(timer, model.stealMoneyTimer);
        WidgetKit.Show(timerRow, model.timerVisible);
        if (name.HintText != model.nameHint)
        {
            name.HintText = model.nameHint;
        }
        // Typed text is already in the model by now, so this brings in only what the model changed
        // itself.
        WidgetKit.Set(name, model.ifPlayerName);
        WidgetKit.Set(WidgetKit.LabelOf(steal), model.stealText);
        WidgetKit.Enable(steal, model.stealInteractable);
        WidgetKit.Set(WidgetKit.LabelOf(find), model.listText);
        WidgetKit.Set(empty, model.emptyText);
        WidgetKit.Show(empty, model.emptyVisible);

        while (rows.Count < model.rows.Count)
        {
            // The count is read before the row is added, so it equals the new row's index: with 2
            // views and 4 model rows, this makes rows 2 and 3.
            rows.Add(NewRow(rows.Count));
        }
        // Taking rows off the end keeps the indexes held by the remaining buttons right: going
        // from 4 to 1 removes rows 3, 2 and 1.
        while (rows.Count > model.rows.Count)
        {
            list.Widgets.Remove(rows[^1].row);
            rows.RemoveAt(rows.Count - 1);
        }
        for (int i = 0; i < rows.Count; i++)
        {
            // Views are reused by position, so row i may now stand for another player and each of
            // its values is written again.
            var slot = model.rows[i];
            var (_, label, attack) = rows[i];
            label.Text = slot.nameText;
            WidgetKit.Set(WidgetKit.LabelOf(attack), slot.attackText);
            WidgetKit.Show(attack, slot.attackButton);
            WidgetKit.Enable(attack, slot.attackInteractable);
        }
    }

    /// <summary>
    /// Builds a row and puts it into the visible stack; the caller must add the returned parts to
    /// rows.
    /// </summary>
    private (Grid row, PlainText name, Button attack) NewRow(int index)
    {
        var theme = kit.Theme;
        var label = new PlainText(theme.Strong, Theme.Text) { VerticalAlignment = VerticalAlignment.Center, AsksForWidth = false };
        // The slot is looked up at click time, so the button acts on the model row that is at this
        // index then, not on the one present when the button was built.
        var attack = kit.Button("", () => model.rows[index].Click());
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
        list.Widgets.Add(row);
        return (row, label, attack);
    }
}
