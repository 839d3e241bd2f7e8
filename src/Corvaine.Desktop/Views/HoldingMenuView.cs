/*
 * Builds a menu panel of cards from a sequence of holding models and keeps the widgets in step
 * with those models. The constructor makes a card per model, places the card flow inside the empty
 * note and that inside the frame, and groups the models with the help model as the panel's model.
 * Sync then copies texts and flags from the models into the widgets and computes none of them
 * itself. The two static factories differ in their text keys and in the definitions they wrap.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>Properties or businesses: one card per definition with price and income, the units owned, buy, and collect or the time until income is due.</summary>
public sealed class HoldingMenuView : IPanelView
{
    private readonly MenuFrame frame;
    private readonly CardFlow flow;
    private readonly EmptyNote empty;
    /// <summary>
    /// Filled in the constructor alone, so a definition that appears later gets no card until a new
    /// view is built.
    /// </summary>
    private readonly List<(HoldingCard model, CardView view, Label money, ButtonOrTimer collect)> cards = new();

    /// <summary>A view of <paramref name="models"/> under the title <paramref name="titleKey"/>.</summary>
    public HoldingMenuView(WidgetKit kit, UiContext context, string titleKey, string hintKey, string helpKey, IEnumerable<HoldingCard> models)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(models);
        var help = MenuFrame.Help(context, helpKey);
        flow = new CardFlow(kit.Theme.Px(CardView.DefaultWidth), kit.Theme.Px(12));
        // The factories pass a lazy Select, which creates its models while this loop runs. A
        // second pass over it would create different models, so later code goes through cards
        // instead.
        foreach (var model in models)
        {
            var view = new CardView(kit, context);
            var money = view.AddFigure("cardPriceIncome", Theme.Gain);
            view.AddButton("BUY", model.Buy);
            var collect = view.AddButtonOrTimer("cardCollect", model.GetIncome, "cardIncomeIn");
            cards.Add((model, view, money, collect));
            flow.Add(view.Root);
        }
        Model = new ModelGroup([.. cards.Select(c => (IPanelModel)c.model), help]);
        // Needs the final card count, so it has to come after the loop.
        empty = new EmptyNote(kit, context, flow.Root, cards.Count);
        frame = new MenuFrame(kit, context, titleKey, hintKey, help, empty.Root);
    }

    /// <summary>The properties of the content.</summary>
    public static HoldingMenuView RealEstates(WidgetKit kit, UiContext context) =>
        new(kit, context, "menuRealEstate", "hintRealEstate", "cardHelpRealEstate",
            context.content.RealEstates.Definitions.Select(definition => new UIBuyRealEstate(context, definition)));

    /// <summary>The businesses of the content.</summary>
    public static HoldingMenuView Managements(WidgetKit kit, UiContext context) =>
        new(kit, context, "menuBusinesses", "hintBusinesses", "cardHelpBusinesses",
            context.content.Managements.Definitions.Select(definition => new UIManagement(context, definition)));

    /// <inheritdoc />
    public Widget Root => frame.Root;

    /// <inheritdoc />
    public IPanelModel Model { get; }

    /// <inheritdoc />
    public void Sync()
    {
        frame.Sync();
        empty.Sync();
        flow.Reflow(frame.BodyWidth);
        // Each card is refreshed from the model it was built with, so the pairing does not depend
        // on list positions.
        foreach (var (model, view, money, collect) in cards)
        {
            view.Sync(model.image, model.nameText, model.descText, model.ownedText);
            WidgetKit.Set(money, model.moneyText);
            collect.Sync(model.getIncomeButtonVisible, model.incomeTimeVisible, model.incomeTimeText);
        }
    }
}
