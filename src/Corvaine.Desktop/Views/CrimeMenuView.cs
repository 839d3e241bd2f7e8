/*
 * Builds one card per enemy definition of the content and pairs it with its own UICommitCrime
 * model. The cards are made once in the constructor; Sync then copies each model's texts and
 * visibility flags into its card and refits the flow to the frame's width. All the card models and
 * the help model are handed out as one group through Model, while clicks go from a card's action
 * straight to its own model.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The crime targets: one card per target of the content, with the odds, the costs and rewards, and the button or the cooldown.</summary>
public sealed class CrimeMenuView : IPanelView
{
    private readonly MenuFrame _frame;
    private readonly CardFlow _flow;
    private readonly EmptyNote _empty;
    /// <summary>
    /// Keeps each model beside the widgets it feeds, so that Sync needs no lookup by name or index.
    /// </summary>
    private readonly List<(UICommitCrime model, CardView view, Label health, Label money, Label points, Label locked, ButtonOrTimer action)> _cards = new();

    /// <summary>A view of every crime target of the content.</summary>
    public CrimeMenuView(WidgetKit kit, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(context);
        // The same help object goes into the model group and into the frame below, so both work on
        // one state.
        var help = MenuFrame.Help(context, "cardHelpCrimes");
        _flow = new CardFlow(kit.Theme.Px(CardView.DefaultWidth), kit.Theme.Px(12));
        foreach (var enemy in context.content.Enemies.Definitions)
        {
            var model = new UICommitCrime(context, enemy);
            var view = new CardView(kit, context);
            view.CaptionStatus("cardOdds");
            var health = view.AddFigure("cardHealth", Theme.Danger);
            var money = view.AddFigure("cardMoney", Theme.Gain);
            var points = view.AddFigure("cardCrimePoints");
            var locked = view.AddFigure("cardOpensAfter", Theme.Danger);
            var action = view.AddButtonOrTimer("cardCommit", model.CommitACrime, "cardReadyIn");
            _cards.Add((model, view, health, money, points, locked, action));
            _flow.Add(view.Root);
        }
        Model = new ModelGroup([.. _cards.Select(c => (IPanelModel)c.model), help]);
        // The card count is final here. EmptyNote chooses between the cards and the line once, so
        // a view built without targets keeps showing the line.
        _empty = new EmptyNote(kit, context, _flow.Root, _cards.Count);
        _frame = new MenuFrame(kit, context, "menuCrimes", "hintCrimes", help, _empty.Root);
    }

    /// <inheritdoc />
    public Widget Root => _frame.Root;

    /// <inheritdoc />
    public IPanelModel Model { get; }

    /// <inheritdoc />
    public void Sync()
    {
        _frame.Sync();
        _empty.Sync();
        // Uses the width of the frame at this moment, so a resized window rearranges the cards on
        // the next Sync.
        _flow.Reflow(_frame.BodyWidth);
        foreach (var (model, view, health, money, points, locked, action) in _cards)
        {
            view.Sync(model.image, model.nameText, model.descText, model.difficultyText);
            WidgetKit.Set(health, model.healthText);
            WidgetKit.Set(money, model.moneyText);
            WidgetKit.Set(points, model.crimePointText);
            WidgetKit.Set(locked, model.lockedText);
            // The text is set above even while the figure is hidden, so it is current when
            // lockedVisible turns true.
            view.ShowFigure(locked, model.lockedVisible);
            action.Sync(model.doJobButtonVisible, model.remainingTimeVisible, model.remainingTimeText);
        }
    }
}
