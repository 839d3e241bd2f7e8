/*
 * Shows one card per training kind, each pairing a UITrainShootingRange model with the labels that
 * display it. The constructor builds both cards through Add, which creates the model, lays out the
 * card and puts it in the flow. Sync then copies each model's texts into its card, and a press on
 * the card's button goes directly to the model's Train.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Rules;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>Training: a card for strength and one for intelligence, with the stat, its level and what the next training costs and gains.</summary>
public sealed class ShootingRangeView : IPanelView
{
    private readonly UiContext context;
    private readonly MenuFrame frame;
    private readonly CardFlow flow;
    private readonly List<(UITrainShootingRange model, CardView view, Label stat, Label health, Label money, Label gain)> cards = new();

    /// <summary>A view of both training kinds.</summary>
    public ShootingRangeView(WidgetKit kit, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        this.context = context;
        var help = MenuFrame.Help(context, "cardHelpTraining");
        // Created before the Add calls, which put their cards into it in call order: strength
        // first, then intelligence.
        flow = new CardFlow(kit.Theme.Px(CardView.DefaultWidth), kit.Theme.Px(12));
        Add(kit, Player.TrainStrength);
        Add(kit, Player.TrainIntelligence);
        // Built after both Add calls because it reads the models out of the cards list at this
        // moment; a card added later would be missing from the group.
        Model = new ModelGroup([.. cards.Select(c => (IPanelModel)c.model), help]);
        frame = new MenuFrame(kit, context, "menuTraining", "hintTraining", help, flow.Root);
    }

    /// <inheritdoc />
    public Widget Root => frame.Root;

    /// <inheritdoc />
    public IPanelModel Model { get; }

    /// <inheritdoc />
    public void Sync()
    {
        frame.Sync();
        // Follows frame.Sync so that the cards are wrapped to the body width the frame reports
        // after its own refresh.
        flow.Reflow(frame.BodyWidth);
        foreach (var (model, view, stat, health, money, gain) in cards)
        {
            // The picture argument is null because Add builds these cards with withPicture false.
            view.Sync(null, model.nameText, model.descText, model.tierText);
            WidgetKit.Set(stat, model.statText);
            WidgetKit.Set(health, model.healthText);
            WidgetKit.Set(money, model.moneyText);
            WidgetKit.Set(gain, model.gainText);
        }
    }

    private void Add(WidgetKit kit, string trainType)
    {
        var model = new UITrainShootingRange(context, trainType);
        var view = new CardView(kit, context, withPicture: false);
        var stat = view.AddFigure("cardStat");
        view.CaptionStatus("cardLevel");
        var health = view.AddFigure("cardHealth", Theme.Danger);
        var money = view.AddFigure("cardCost", Theme.Danger);
        var gain = view.AddFigure("cardGain", Theme.Gain);
        view.AddButton("cardTrain", model.Train);
        cards.Add((model, view, stat, health, money, gain));
        flow.Add(view.Root);
    }
}
