using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Holdings;

/// <summary>Properties or businesses: one card per definition with price and income, the units owned, buy, and collect or the time until income is due.</summary>
public sealed class HoldingMenuView : IPanelView
{
    private readonly CardMenu _menu;
    private readonly List<(HoldingCard model, CardView view, Label money, ButtonOrTimer collect)> _cards = new();

    /// <summary>A view of <paramref name="models"/> under the title <paramref name="titleKey"/>.</summary>
    public HoldingMenuView(WidgetKit kit, UiContext context, string titleKey, string hintKey, UIHelpPanel help, IEnumerable<HoldingCard> models)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(models);
        foreach (var model in models)
        {
            var view = new CardView(kit, context);
            var money = view.AddFigure("cardPriceIncome", Theme.Gain);
            view.AddButton("BUY", model.Buy);
            var collect = view.AddButtonOrTimer("cardCollect", model.GetIncome, "cardIncomeIn");
            _cards.Add((model, view, money, collect));
        }
        _menu = new CardMenu(kit, context, titleKey, hintKey, help, [.. _cards.Select(c => c.view.Root)]);
    }

    /// <inheritdoc />
    public bool CloseOverlay() => _menu.CloseOverlay();

    /// <inheritdoc />
    public IEnumerable<(string name, Widget widget)> Probes => _menu.Probes;

    /// <inheritdoc />
    public Widget Root => _menu.Root;

    /// <inheritdoc />
    public void Sync()
    {
        _menu.Sync();
        foreach (var (model, view, money, collect) in _cards)
        {
            view.Sync(model.image, model.nameText, model.descText, model.ownedText);
            WidgetKit.Set(money, model.moneyText);
            collect.Sync(model.getIncomeButtonVisible, model.incomeTimeVisible, model.incomeTimeText);
        }
    }
}
