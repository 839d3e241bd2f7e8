/*
 * Builds one card and one model per story mission in the constructor, and afterwards only
 * refreshes them. Sync copies each model's texts into its card and never adds or removes cards, so
 * the set of missions is fixed for the life of the view. The card models and the help model are
 * joined into one group, which is what the panel exposes as its model.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The story missions in story order: the next one has its button, the others say whether they are won or locked.</summary>
public sealed class StoryView : IPanelView
{
    private readonly MenuFrame _frame;
    private readonly CardFlow _flow;
    private readonly EmptyNote _empty;
    private readonly List<(UIStory model, CardView view, Label health, Label money, Label points, ButtonOrTimer action)> _cards = new();

    /// <summary>A view of every story mission of the content.</summary>
    public StoryView(WidgetKit kit, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(context);
        var help = MenuFrame.Help(context, "cardHelpStory");
        _flow = new CardFlow(kit.Theme.Px(CardView.DefaultWidth), kit.Theme.Px(12));
        // Sorted by storyNo because the flow receives the cards in this order; missions with equal
        // numbers keep the order of the content.
        foreach (var story in context.content.Stories.Definitions.OrderBy(s => s.storyNo))
        {
            var model = new UIStory(context, story);
            var view = new CardView(kit, context);
            view.CaptionStatus("cardOdds");
            var health = view.AddFigure("cardHealth", Theme.Danger);
            var money = view.AddFigure("cardMoney", Theme.Gain);
            var points = view.AddFigure("cardCrimePoints");
            var action = view.AddButtonOrTimer("cardPlay", model.DoStory, null);
            _cards.Add((model, view, health, money, points, action));
            _flow.Add(view.Root);
        }
        Model = new ModelGroup([.. _cards.Select(c => (IPanelModel)c.model), help]);
        // Needs the finished loop: the card count is passed once, as a number.
        _empty = new EmptyNote(kit, context, _flow.Root, _cards.Count);
        _frame = new MenuFrame(kit, context, "menuStory", "hintStory", help, _empty.Root);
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
        _flow.Reflow(_frame.BodyWidth);
        foreach (var (model, view, health, money, points, action) in _cards)
        {
            view.Sync(model.image, model.nameText, model.descText, model.difficultyText);
            WidgetKit.Set(health, model.healthText);
            WidgetKit.Set(money, model.moneyText);
            WidgetKit.Set(points, model.crimePointText);
            // The two flags are opposites, so the action is told to show either the button or the
            // progress text, not both.
            action.Sync(model.doJobButtonVisible, !model.doJobButtonVisible, model.progressText);
        }
    }
}
