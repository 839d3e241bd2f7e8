using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The VIP levels in their order: one card per level with every bonus; the level held is marked.</summary>
public sealed class VipMenuView : IPanelView
{
    private readonly MenuFrame frame;
    private readonly CardFlow flow;
    private readonly EmptyNote empty;
    private readonly List<(UIVip model, CardView view, Label[] figures)> cards = new();

    /// <summary>A view of every VIP level of the content.</summary>
    public VipMenuView(WidgetKit kit, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(context);
        var help = MenuFrame.Help(context, "cardHelpVip");
        flow = new CardFlow(kit.Theme.Px(CardView.DefaultWidth), kit.Theme.Px(12));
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
            cards.Add((model, view, figures));
            flow.Add(view.Root);
        }
        Model = new ModelGroup([.. cards.Select(c => (IPanelModel)c.model), help]);
        empty = new EmptyNote(kit, context, flow.Root, cards.Count);
        frame = new MenuFrame(kit, context, "menuVip", "hintVip", help, empty.Root);
    }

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
        foreach (var (model, view, figures) in cards)
        {
            view.Sync(model.image, model.nameText, model.descText, model.heldText);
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
