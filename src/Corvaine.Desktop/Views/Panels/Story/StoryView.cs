/*
 * Shows one card per story mission inside a CardMenu, which supplies the root widget, the overlay
 * handling and its own probes. The constructor builds the cards in the order of the models it is
 * given and keeps each card's widgets beside its model. Sync refreshes the menu and then copies
 * each model into its card; a click on a card's button goes straight to that model's DoStory.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Story;

/// <summary>The story missions in story order: the next one has its button, the others say whether they are won or locked.</summary>
public sealed class StoryView : IPanelView
{
    private readonly CardMenu _menu;
    /// <summary>
    /// Order matters here: the menu receives the card roots in this sequence. The list is filled
    /// once, so a model added to the source list later gets no card.
    /// </summary>
    private readonly List<(UIStory model, CardView view, Label health, Label money, Label points, ButtonOrTimer action)> _cards = new();

    /// <summary>A view of the story missions' <paramref name="models"/>, in story order.</summary>
    public StoryView(WidgetKit kit, UiContext context, IReadOnlyList<UIStory> models, UIHelpPanel help)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(models);
        foreach (var model in models)
        {
            var view = new CardView(kit, context);
            view.CaptionStatus("cardOdds");
            var health = view.AddFigure("cardHealth", Theme.Danger);
            var money = view.AddFigure("cardMoney", Theme.Gain);
            var points = view.AddFigure("cardCrimePoints");
            var action = view.AddButtonOrTimer("cardPlay", model.DoStory, null);
            _cards.Add((model, view, health, money, points, action));
        }
        // Created after the loop because it takes the finished card roots.
        _menu = new CardMenu(kit, context, "menuStory", "hintStory", help, [.. _cards.Select(c => c.view.Root)]);
    }

    /// <inheritdoc />
    public bool CloseOverlay() => _menu.CloseOverlay();

    /// <inheritdoc />
    public IEnumerable<(string name, Widget widget)> Probes =>
        _menu.Probes.Concat(_cards.Select(c => ("story:" + c.model.story.name, (Widget)c.action.Button)));

    /// <inheritdoc />
    public Widget Root => _menu.Root;

    /// <inheritdoc />
    public void Sync()
    {
        _menu.Sync();
        foreach (var (model, view, health, money, points, action) in _cards)
        {
            view.Sync(model.image, model.nameText, model.descText, model.difficultyText);
            view.ColourStatus(Theme.Of(model.difficultyMeaning));
            WidgetKit.Set(health, model.healthText);
            WidgetKit.Set(money, model.moneyText);
            WidgetKit.Set(points, model.crimePointText);
            // The two flags are opposites, so exactly one is true: with doJobButtonVisible false,
            // the card asks for progressText in place of the button.
            action.Sync(model.doJobButtonVisible, !model.doJobButtonVisible, model.progressText);
        }
    }
}
