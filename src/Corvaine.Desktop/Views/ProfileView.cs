/*
 * Creates the profile model and shows it on one card inside a MenuFrame: the VIP picture and
 * level, the character's name, four kill and death counts and the VIP time left. Sync copies the
 * model's values to the card, and the card's button calls the model's VIPButtonClick. Model
 * exposes the profile model and the help as one group.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The profile: the character's name and record, and the VIP level held with its picture and time left.</summary>
public sealed class ProfileView : IPanelView
{
    private readonly UIPlayerProfile _model;
    private readonly MenuFrame _frame;
    private readonly CardView _card;
    private readonly Label _pveKill;
    private readonly Label _pveDeath;
    private readonly Label _arenaKill;
    private readonly Label _arenaDeath;
    private readonly Label _vipTime;

    /// <summary>A view of the profile; without a VIP level it shows the picture of the lowest level, greyed out.</summary>
    public ProfileView(WidgetKit kit, IUIManager shell, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(context);
        // Picks the image of the smallest vipLvl, whatever the order of the definitions: with
        // levels 3, 1 and 2 it is the image of level 1. No definitions, or a null image, give an
        // empty name.
        string noVip = context.content.VIPs.Definitions.OrderBy(v => v.vipLvl).FirstOrDefault()?.image ?? "";
        _model = new UIPlayerProfile(context, shell, noVip);
        var help = MenuFrame.Help(context, "cardHelpProfile");
        _card = new CardView(kit, context, width: 420, alone: true);
        _pveKill = _card.AddFigure("cardPvEKill", Theme.Gain);
        _pveDeath = _card.AddFigure("cardPvEDeath", Theme.Danger);
        _arenaKill = _card.AddFigure("cardArenaKill", Theme.Gain);
        _arenaDeath = _card.AddFigure("cardArenaDeath", Theme.Danger);
        _vipTime = _card.AddFigure("cardVipTime", Theme.Accent);
        _card.AddButton("cardVipButton", _model.VIPButtonClick);
        Model = new ModelGroup([_model, help]);
        _frame = new MenuFrame(kit, context, "menuProfile", "hintProfile", help, _card.Root);
    }

    /// <inheritdoc />
    public bool CloseOverlay() => _frame.CloseOverlay();

    /// <inheritdoc />
    public IEnumerable<(string name, Widget widget)> Probes => _frame.Probes;

    /// <inheritdoc />
    public Widget Root => _frame.Root;

    /// <inheritdoc />
    public IPanelModel Model { get; }

    /// <inheritdoc />
    public void Sync()
    {
        _frame.Sync();
        // The description stays empty; the VIP name goes where other cards show their status.
        _card.Sync(_model.vipImage, _model.charName, "", _model.vipName);
        // Set on each Sync in both directions, so the picture brightens again once a level is
        // held.
        _card.Dim(!_model.hasVip);
        WidgetKit.Set(_pveKill, _model.totalPvEKill);
        WidgetKit.Set(_pveDeath, _model.totalPvEDeath);
        WidgetKit.Set(_arenaKill, _model.totalArenaKill);
        WidgetKit.Set(_arenaDeath, _model.totalArenaDeath);
        WidgetKit.Set(_vipTime, _model.vipTimeRemaining);
        // The time has its own flag, apart from hasVip, and is hidden without touching the other
        // figures.
        _card.ShowFigure(_vipTime, _model.vipTimeRemainingVisible);
    }
}
