/*
 * Shows the prison model on a single card inside a menu frame. The constructor wires the two
 * buttons straight to the model's methods, and Sync copies the model's state into the widgets, so
 * the outcome of a click appears at the next Sync.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Prison;

/// <summary>The prison: free or jailed; while jailed the time left, the bribe price, the bribe and the escape.</summary>
public sealed class PrisonView : IPanelView
{
    private readonly UIPrison _model;
    private readonly MenuFrame _frame;
    private readonly CardView _card;
    private readonly Label _time;
    private readonly Label _price;
    private readonly Button _escape;

    /// <summary>A view of the prison.</summary>
    public PrisonView(WidgetKit kit, UiContext context, UIPrison model, UIHelpPanel help)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _model = model;
        _card = new CardView(kit, context, width: 420, withPicture: false, alone: true);
        _time = _card.AddFigure("RemainingTime", Theme.Danger);
        _price = _card.AddFigure("cardBribePrice", Theme.Danger);
        // The bribe button is not kept in a field, since Sync never changes it on its own; it
        // shows and hides with the card's other actions.
        _card.AddButton("cardBribe", _model.GiveABribe);
        _escape = _card.AddButton("cardEscape", _model.TryEscape, primary: false);
        _frame = new MenuFrame(kit, context, "menuPrison", "hintPrison", help, _card.Root);
    }

    /// <inheritdoc />
    public bool CloseOverlay() => _frame.CloseOverlay();

    /// <inheritdoc />
    public IEnumerable<(string name, Widget widget)> Probes => _frame.Probes;

    /// <inheritdoc />
    public Widget Root => _frame.Root;

    /// <inheritdoc />
    public void Sync()
    {
        _frame.Sync();
        _card.Sync(null, _model.statusText, _model.escapeNote);
        // The status text above is set in either state; the figures and both buttons depend on
        // this flag.
        _card.ShowFiguresAndActions(_model.jailedVisible);
        WidgetKit.Set(_time, _model.jailFinishTime);
        WidgetKit.Set(_price, _model.moneyText);
        // Separate from visibility: while jailed the escape button can be on show and still
        // disabled.
        WidgetKit.Enable(_escape, _model.escapeInteractable);
    }
}
