/*
 * Shows one card per VIP level and, after them, one card with the offer. The constructor builds
 * the cards once and hands their roots to a CardMenu, which supplies the root widget, the probes
 * and the closing of overlays. Sync then copies each model's texts into its card and ten figures,
 * matched by position, and refreshes the offer card. The offer's button calls OpenOffer on the
 * offer model.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Vip;

/// <summary>The VIP levels in their order: one card per level with every bonus, the level held marked; then how a level is obtained on this server.</summary>
public sealed class VipMenuView : IPanelView
{
    private readonly CardMenu _menu;
    private readonly List<(UIVip model, CardView view, Label[] figures)> _cards = new();
    private readonly UIVipOffer _offer;
    private readonly CardView _offerCard;
    private readonly Button _offerLink;

    /// <summary>A view of the VIP levels' <paramref name="models"/> in their order, then the <paramref name="offer"/>.</summary>
    public VipMenuView(WidgetKit kit, UiContext context, IReadOnlyList<UIVip> models, UIVipOffer offer, UIHelpPanel help)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(models);
        foreach (var model in models)
        {
            var view = new CardView(kit, context);
            // The order is a contract with the values array in Sync, which is matched by index:
            // figures[1], the inventory figure, receives values[1], textInventorySize. Add, remove
            // or move an entry in both places together.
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
                view.AddFigure("cardVipStrength", Theme.Gain),
                view.AddFigure("cardVipIntelligence", Theme.Gain),
            ];
            view.WithoutActions();
            _cards.Add((model, view, figures));
        }
        _offer = offer;
        _offerCard = new CardView(kit, context, withPicture: false);
        _offerLink = _offerCard.AddButton("vipOfferLink", _offer.OpenOffer);
        // Select keeps the order of _cards, so the levels stay in the order of the models and the
        // offer comes last.
        _menu = new CardMenu(kit, context, "menuVip", "hintVip", help,
            [.. _cards.Select(c => c.view.Root), _offerCard.Root]);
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
        foreach (var (model, view, figures) in _cards)
        {
            view.Sync(model.image, model.nameText, model.descText, model.heldText);
            string[] values =
            [
                model.textVipDay, model.textInventorySize, model.textAttackTimeDecreaser, model.textArenaAttackTimeDecreaser,
                model.textStealMoneyAttackTimeDecreaser, model.incomeIncreaser, model.jailTimeDecreaser, model.maxMoneyBankIncreaser,
                model.textStrengthBonus, model.textIntelligenceBonus,
            ];
            // Runs over the figures, so a values array that is too short throws here, while a
            // surplus value is dropped without notice.
            for (int i = 0; i < figures.Length; i++)
            {
                WidgetKit.Set(figures[i], values[i]);
            }
        }
        // The offer text follows the how text after a blank line; when it is empty the how text
        // stands alone, without trailing line breaks.
        string text = _offer.offerText.Length == 0 ? _offer.howText : _offer.howText + "\n\n" + _offer.offerText;
        _offerCard.Sync(null, _offer.title, text);
        // Only the link is hidden; the card with its text stays.
        WidgetKit.Show(_offerLink, _offer.linkVisible);
    }
}
