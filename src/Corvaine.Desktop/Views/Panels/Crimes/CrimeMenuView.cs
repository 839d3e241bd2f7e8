using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Crimes;

/// <summary>The crime targets: one card per target of the content, with the odds, the costs and rewards, and the button or the cooldown.</summary>
public sealed class CrimeMenuView : IPanelView
{
    private readonly CardMenu _menu;
    private readonly List<(UICommitCrime model, CardView view, Label health, Label money, Label points, Label locked, ButtonOrTimer action)> _cards = new();

    /// <summary>A view of the crime targets' <paramref name="models"/>, in their order.</summary>
    public CrimeMenuView(WidgetKit kit, UiContext context, IReadOnlyList<UICommitCrime> models, UIHelpPanel help)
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
            var locked = view.AddFigure("cardOpensAfter", Theme.Danger);
            var action = view.AddButtonOrTimer("cardCommit", model.CommitACrime, "cardReadyIn");
            _cards.Add((model, view, health, money, points, locked, action));
        }
        _menu = new CardMenu(kit, context, "menuCrimes", "hintCrimes", help, [.. _cards.Select(c => c.view.Root)]);
    }

    /// <inheritdoc />
    public bool CloseOverlay() => _menu.CloseOverlay();

    /// <inheritdoc />
    public IEnumerable<(string name, Widget widget)> Probes =>
        _menu.Probes.Concat(_cards.Select(c => ("crime:" + c.model.enemy.name, (Widget)c.action.Button)));

    /// <inheritdoc />
    public Widget Root => _menu.Root;

    /// <inheritdoc />
    public void Sync()
    {
        _menu.Sync();
        foreach (var (model, view, health, money, points, locked, action) in _cards)
        {
            view.Sync(model.image, model.nameText, model.descText, model.difficultyText);
            view.ColourStatus(Theme.Of(model.difficultyMeaning));
            WidgetKit.Set(health, model.healthText);
            WidgetKit.Set(money, model.moneyText);
            WidgetKit.Set(points, model.crimePointText);
            WidgetKit.Set(locked, model.lockedText);
            view.ShowFigure(locked, model.lockedVisible);
            action.Sync(model.doJobButtonVisible, model.remainingTimeVisible, model.remainingTimeText);
        }
    }
}
