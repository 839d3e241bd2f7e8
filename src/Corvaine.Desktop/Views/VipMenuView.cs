/*
 * Shows one card for each VIP definition of the content. The constructor creates a model, a card
 * and its figure labels per level, keeps them together in `_cards`, and nests the card flow in the
 * empty note and that in the menu frame. The set of cards is fixed from then on; `Sync` refreshes
 * the frame and the note, reflows the cards to the frame's width and copies each model's texts
 * into its card.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The VIP levels in their order: one card per level with every bonus; the level held is marked.</summary>
public sealed class VipMenuView : IPanelView
{
    private readonly MenuFrame _frame;
    private readonly CardFlow _flow;
    private readonly EmptyNote _empty;
    /// <summary>
    /// `figures` holds the labels in the order they were added to the card; `Sync` fills them by
    /// position.
    /// </summary>
    private readonly List<(UIVip model, CardView view, Label[] figures)> _cards = new();

    /// <summary>A view of every VIP level of the content.</summary>
    public VipMenuView(WidgetKit kit, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(context);
        var help = MenuFrame.Help(context, "cardHelpVip");
        _flow = new CardFlow(kit.Theme.Px(CardView.DefaultWidth), kit.Theme.Px(12));
        // The sort is stable, so definitions with an equal `vipLvl` keep the content's order.
        foreach (var vip in context.content.VIPs.Definitions.OrderBy(v => v.vipLvl))
        {
            var model = new UIVip(context, vip);
            var view = new CardView(kit, context);
            Label[] figures =
            [
                view.AddFigure("cardVipDays", Theme.Accent),
                view.AddFigure("cardVipInventory", Theme.Gain),
                view.AddFigure("cardVipCrime", Theme.Gain),
                view.AddFigure("cardVipArena", Theme.Gain),
                view.AddFigure("cardVipSteal", Theme.Gain),
                view.AddFigure("cardVipIncome", Theme.Gain),
                view.AddFigure("cardVipJail", Theme.Gain),
                view.AddFigure("cardVipBank", Theme.Gain),
            ];
            view.WithoutActions();
            _cards.Add((model, view, figures));
            _flow.Add(view.Root);
        }
        // Built after the loop, so the group holds the model of each card, with the help model
        // last.
        Model = new ModelGroup([.. _cards.Select(c => (IPanelModel)c.model), help]);
        _empty = new EmptyNote(kit, context, _flow.Root, _cards.Count);
        _frame = new MenuFrame(kit, context, "menuVip", "hintVip", help, _empty.Root);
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
        // Uses the body width as it stands after the frame's own `Sync` above.
        _flow.Reflow(_frame.BodyWidth);
        foreach (var (model, view, figures) in _cards)
        {
            view.Sync(model.image, model.nameText, model.descText, model.heldText);
            // Must list the texts in the order of the `AddFigure` calls, as only the index links
            // the two: index 2 puts `textAttackTimeDecreaser` into the "cardVipCrime" figure. A
            // new figure needs its text at the same index; with one text too few the loop would
            // run past the end of this array.
            string[] values =
            [
                model.textVipDay, model.textInventorySize, model.textAttackTimeDecreaser, model.textArenaAttackTimeDecreaser,
                model.textStealMoneyAttackTimeDecreaser, model.incomeIncreaser, model.jailTimeDecreaser, model.maxMoneyBankIncreaser,
            ];
            for (int i = 0; i < figures.Length; i++)
            {
                WidgetKit.Set(figures[i], values[i]);
            }
        }
    }
}
