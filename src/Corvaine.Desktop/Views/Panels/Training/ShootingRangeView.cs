/*
 * Builds one card per training model in the constructor and keeps the card's labels beside the
 * model, so that Sync can copy the model's texts into them. The cards sit in a CardFlow, which is
 * the body of a MenuFrame; the frame supplies the root widget, the probes and the closing of
 * overlays. Data runs from model to labels in Sync, while a click on a card's button goes straight
 * to the model's Train.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Training;

/// <summary>Training: a card for strength and one for intelligence, with the stat, its level and what the next training costs and gains.</summary>
public sealed class ShootingRangeView : IPanelView
{
    private readonly MenuFrame _frame;
    private readonly CardFlow _flow;
    private readonly List<(UITrainShootingRange model, CardView view, Label stat, Label health, Label money, Label gain)> _cards = new();

    /// <summary>A view of the training kinds' <paramref name="models"/>, in their order.</summary>
    public ShootingRangeView(WidgetKit kit, UiContext context, IReadOnlyList<UITrainShootingRange> models, UIHelpPanel help)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(models);
        // Must exist before the loop, because Add puts each card into it.
        _flow = new CardFlow(kit.Theme.Px(CardView.DefaultWidth), kit.Theme.Px(12));
        foreach (var model in models)
        {
            Add(kit, context, model);
        }
        _frame = new MenuFrame(kit, context, "menuTraining", "hintTraining", help, _flow.Root);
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
        // Done on each Sync, so a changed body width is picked up without a resize event.
        _flow.Reflow(_frame.BodyWidth);
        foreach (var (model, view, stat, health, money, gain) in _cards)
        {
            // The picture is null because these cards are made with withPicture: false.
            view.Sync(null, model.nameText, model.descText, model.tierText);
            WidgetKit.Set(stat, model.statText);
            WidgetKit.Set(health, model.healthText);
            WidgetKit.Set(money, model.moneyText);
            WidgetKit.Set(gain, model.gainText);
        }
    }

    /// <summary>
    /// Stores the labels with their model, since Sync reaches them only through _cards.
    /// </summary>
    private void Add(WidgetKit kit, UiContext context, UITrainShootingRange model)
    {
        var view = new CardView(kit, context, withPicture: false);
        var stat = view.AddFigure("cardStat");
        view.CaptionStatus("cardLevel");
        var health = view.AddFigure("cardHealth", Theme.Danger);
        var money = view.AddFigure("cardCost", Theme.Danger);
        var gain = view.AddFigure("cardGain", Theme.Gain);
        view.AddButton("cardTrain", model.Train);
        _cards.Add((model, view, stat, health, money, gain));
        _flow.Add(view.Root);
    }
}
