namespace Corvaine.Client.Ui.Panels;

/// <summary>The profile: the character's name, fight counters, and the VIP level held with its time left.</summary>
/// <param name="context">What the panel reads and calls.</param>
/// <param name="ui">The shell, which opens the VIP panel.</param>
/// <param name="noVipSprite">The picture shown without a VIP level (content path).</param>
public sealed class UIPlayerProfile(UiContext context, IUIManager ui, string noVipSprite) : IPanelModel
{
    /// <summary>The picture shown without a VIP level.</summary>
    public readonly string noVipSprite = noVipSprite;

    /// <summary>The character name.</summary>
    public string charName = "";

    /// <summary>Story missions won.</summary>
    public string totalPvEKill = "";

    /// <summary>Missions lost and crimes that ended in jail.</summary>
    public string totalPvEDeath = "";

    /// <summary>Arena fights won.</summary>
    public string totalArenaKill = "";

    /// <summary>Arena fights lost.</summary>
    public string totalArenaDeath = "";

    /// <summary>The picture of the level held, or <see cref="noVipSprite"/>.</summary>
    public string vipImage = "";

    /// <summary>Whether a VIP level is held, so the picture of none can be drawn as such.</summary>
    public bool hasVip;

    /// <summary>The level's definition name, or "VIP".</summary>
    public string vipName = "";

    /// <summary>The level held in words, "VIP level: Capo", or "No VIP level".</summary>
    public string vipLevelText = "";

    /// <summary>The level's time left, d:h:m:s.</summary>
    public string vipTimeRemaining = "";

    /// <summary>Whether the time left shows.</summary>
    public bool vipTimeRemainingVisible;

    /// <inheritdoc />
    public void Update()
    {
        if (context.Mirror is not { } mirror)
        {
            return;
        }
        charName = mirror.charName;
        totalPvEKill = FigureText.Grouped(context, mirror.totalPvEKill);
        totalPvEDeath = FigureText.Grouped(context, mirror.totalPvEDeath);
        totalArenaKill = FigureText.Grouped(context, mirror.totalArenaKill);
        totalArenaDeath = FigureText.Grouped(context, mirror.totalArenaDeath);
        hasVip = mirror.vip.hash != 0 && context.content.VIPs.TryGet(mirror.vip.hash, out _);
        if (!hasVip)
        {
            vipImage = noVipSprite;
            vipName = "VIP";
            vipLevelText = context.T("profileNoVip");
            vipTimeRemainingVisible = false;
            return;
        }
        var level = mirror.vip.Data(context.content);
        vipImage = level.image;
        vipName = level.name;
        vipLevelText = context.T("profileVipLevel").Replace("{level}", context.T(level._name), StringComparison.Ordinal);
        vipTimeRemaining = UIUtils.DurationWithDays(mirror.vip.VIPTimeRemaining(context.gameManager));
        vipTimeRemainingVisible = true;
    }

    /// <summary>The VIP button: closes the menu panels and opens the VIP levels.</summary>
    public void VIPButtonClick()
    {
        ui.CloseMenuPanels();
        ui.OpenVIPMenuPanel(true);
    }
}
