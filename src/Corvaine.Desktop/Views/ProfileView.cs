using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The profile: the character's name and record, and the VIP level held with its picture and time left.</summary>
public sealed class ProfileView : IPanelView
{
    private readonly UIPlayerProfile model;
    private readonly MenuFrame frame;
    private readonly CardView card;
    private readonly Label pveKill;
    private readonly Label pveDeath;
    private readonly Label arenaKill;
    private readonly Label arenaDeath;
    private readonly Label vipTime;

    /// <summary>A view of the profile; without a VIP level it shows the picture of the lowest level, greyed out.</summary>
    public ProfileView(WidgetKit kit, IUIManager shell, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(context);
        string noVip = context.content.VIPs.Definitions.OrderBy(v => v.vipLvl).FirstOrDefault()?.image ?? "";
        model = new UIPlayerProfile(context, shell, noVip);
        var help = MenuFrame.Help(context, "cardHelpProfile");
        card = new CardView(kit, context, width: 420, alone: true);
        pveKill = card.AddFigure("cardPvEKill", Theme.Gain);
        pveDeath = card.AddFigure("cardPvEDeath", Theme.Danger);
        arenaKill = card.AddFigure("cardArenaKill", Theme.Gain);
        arenaDeath = card.AddFigure("cardArenaDeath", Theme.Danger);
        vipTime = card.AddFigure("cardVipTime", Theme.Accent);
        card.AddButton("cardVipButton", model.VIPButtonClick);
        Model = new ModelGroup([model, help]);
        frame = new MenuFrame(kit, context, "menuProfile", "hintProfile", help, card.Root);
    }

    /// <inheritdoc />
    public Widget Root => frame.Root;

    /// <inheritdoc />
    public IPanelModel Model { get; }

    /// <inheritdoc />
    public void Sync()
    {
        frame.Sync();
        card.Sync(model.vipImage, model.charName, "", model.vipName);
        card.Dim(!model.hasVip);
        WidgetKit.Set(pveKill, model.totalPvEKill);
        WidgetKit.Set(pveDeath, model.totalPvEDeath);
        WidgetKit.Set(arenaKill, model.totalArenaKill);
        WidgetKit.Set(arenaDeath, model.totalArenaDeath);
        WidgetKit.Set(vipTime, model.vipTimeRemaining);
        card.ShowFigure(vipTime, model.vipTimeRemainingVisible);
    }
}
