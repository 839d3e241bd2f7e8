/*
 * Creates the prison model and shows it on a single card inside a MenuFrame. Sync copies the
 * model's state to the card, and the two buttons call the model's GiveABribe and TryEscape. Model
 * exposes the prison model and the help together as one group.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The prison: free or jailed; while jailed the time left, the bribe price, the bribe and the escape.</summary>
public sealed class PrisonView : IPanelView
{
    private readonly UIPrison model;
    private readonly MenuFrame frame;
    private readonly CardView card;
    private readonly Label time;
    private readonly Label price;
    private readonly Button escape;

    /// <summary>A view of the prison.</summary>
    public PrisonView(WidgetKit kit, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        model = new UIPrison(context);
        var help = MenuFrame.Help(context, "cardHelpPrison");
        card = new CardView(kit, context, width: 420, withPicture: false, alone: true);
        time = card.AddFigure("RemainingTime", Theme.Danger);
        price = card.AddFigure("cardBribePrice", Theme.Danger);
        card.AddButton("cardBribe", model.GiveABribe);
        escape = card.AddButton("cardEscape", model.TryEscape, primary: false);
        // The help is a model of its own, so it joins the group; left out, it would not be
        // reachable through Model.
        Model = new ModelGroup([model, help]);
        frame = new MenuFrame(kit, context, "menuPrison", "hintPrison", help, card.Root);
    }

    /// <inheritdoc />
    public Widget Root => frame.Root;

    /// <inheritdoc />
    public IPanelModel Model { get; }

    /// <inheritdoc />
    public void Sync()
    {
        frame.Sync();
        card.Sync(null, model.statusText, model.escapeNote);
        // One switch for both figures and both buttons: they show only while jailed.
        card.ShowFiguresAndActions(model.jailedVisible);
        WidgetKit.Set(time, model.jailFinishTime);
        WidgetKit.Set(price, model.moneyText);
        // Escape has a condition of its own, so while jailed it can be shown yet disabled.
        WidgetKit.Enable(escape, model.escapeInteractable);
    }
}
