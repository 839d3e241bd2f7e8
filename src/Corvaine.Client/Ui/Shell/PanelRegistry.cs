using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Shell;

/// <summary>The models of every menu panel of one shell, built once; each frame the shell updates those of the panel shown.</summary>
/// <remarks>
/// A view receives its models from here and only copies them into its widgets, so the headless client and the tests
/// hold the same model tree the window draws. Each panel's models update in the order its view draws them: the cards
/// or lists first, the help overlay last.
/// </remarks>
public sealed class PanelRegistry
{
    private readonly Dictionary<UiPanel, UIHelpPanel> _help = new();
    private readonly Dictionary<UiPanel, IPanelModel> _frames = new();

    /// <summary>The panels of <paramref name="shell"/> over <paramref name="context"/>.</summary>
    /// <param name="context">What the models read and send through.</param>
    /// <param name="shell">The shell the panels belong to.</param>
    /// <param name="serverFixed">Whether the game runs its own server, so the settings cannot point the client elsewhere.</param>
    /// <param name="scalePercent">The scale of the user interface the window runs at, in percent.</param>
    public PanelRegistry(UiContext context, UIManager shell, bool serverFixed, int scalePercent)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(shell);
        var content = context.content;

        Crimes = [.. content.Enemies.Definitions.Select(enemy => new UICommitCrime(context, enemy))];
        Cards(UiPanel.CrimeMenuPanel, context, "cardHelpCrimes", Crimes);

        Stories = [.. content.Stories.Definitions.OrderBy(s => s.storyNo).Select(story => new UIStory(context, story))];
        Cards(UiPanel.StoryPanel, context, "cardHelpStory", Stories);

        RealEstates = [.. content.RealEstates.Definitions.Select(definition => new UIBuyRealEstate(context, definition))];
        Cards(UiPanel.RealEstateMenuPanel, context, "cardHelpRealEstate", RealEstates);

        Managements = [.. content.Managements.Definitions.Select(definition => new UIManagement(context, definition))];
        Cards(UiPanel.ManagementMenuPanel, context, "cardHelpBusinesses", Managements);

        Trainings = [new UITrainShootingRange(context, Player.TrainStrength), new UITrainShootingRange(context, Player.TrainIntelligence)];
        Cards(UiPanel.ShootingRangePanel, context, "cardHelpTraining", Trainings);

        Prison = new UIPrison(context);
        Cards(UiPanel.PrisonPanel, context, "cardHelpPrison", [Prison]);

        Bank = new UIBank(context);
        Cards(UiPanel.BankPanel, context, "cardHelpBank", [Bank]);

        Items = new ItemPanels(context);
        _frames[UiPanel.ShopMenuPanel] = Items.ShopMenu;
        _frames[UiPanel.InventoryMenuPanel] = Items.InventoryMenu;

        Smuggling = new UISmuggling(context);
        PriceHistory = new UIPriceHistory(context);
        _frames[UiPanel.SmugglingMenuPanel] = new ModelGroup([Smuggling, PriceHistory]);

        Arena = new UIArena(context);
        _frames[UiPanel.ArenaMenuPanel] = Arena;

        // Without a VIP level the profile shows the picture of the lowest level, greyed out.
        string noVip = content.VIPs.Definitions.OrderBy(v => v.vipLvl).FirstOrDefault()?.image ?? "";
        Profile = new UIPlayerProfile(context, shell, noVip);
        DailyFigures = new UIDailyFigures(context);
        Cards(UiPanel.ProfileMenuPanel, context, "cardHelpProfile", [Profile, DailyFigures]);

        Vips = [.. content.VIPs.Definitions.OrderBy(v => v.vipLvl).Select(vip => new UIVip(context, vip))];
        VipOffer = new UIVipOffer(context);
        Cards(UiPanel.VIPMenuPanel, context, "cardHelpVip", [.. Vips, VipOffer]);

        Announcements = new UIAnnouncementList(context, shell);
        _frames[UiPanel.AnnouncementsPanel] = Announcements;

        Rankings = new UIRankings(context);
        _frames[UiPanel.RankingsMenuPanel] = Rankings;

        Guild = new UIGuild(context);
        _frames[UiPanel.GuildMenuPanel] = Guild;

        // The chat keeps the lines received while its panel is closed, so the window may have made it before the client.
        Chat = context.chat ?? new UIChat(context);
        _frames[UiPanel.ChatMenuPanel] = Chat;

        Mail = UIMail.instance = new UIMail(context, shell.UnreadMail);
        _frames[UiPanel.MailMenuPanel] = Mail;

        StealMoney = UIStealMoney.instance = new UIStealMoney(context);
        _frames[UiPanel.StealMenuPanel] = StealMoney;

        Settings = new UISettings(context, shell, shell.notices, serverFixed, scalePercent);
        // The languages and the stored choices are read once, before the view lays out its buttons.
        Settings.Update();
        _frames[UiPanel.SettingsMenuPanel] = Settings;
    }

    /// <summary>The crime targets' cards, in the content's order.</summary>
    public IReadOnlyList<UICommitCrime> Crimes { get; }

    /// <summary>The story missions' cards, in story order.</summary>
    public IReadOnlyList<UIStory> Stories { get; }

    /// <summary>The properties' cards, in the content's order.</summary>
    public IReadOnlyList<UIBuyRealEstate> RealEstates { get; }

    /// <summary>The businesses' cards, in the content's order.</summary>
    public IReadOnlyList<UIManagement> Managements { get; }

    /// <summary>The two training cards: strength, then intelligence.</summary>
    public IReadOnlyList<UITrainShootingRange> Trainings { get; }

    /// <summary>The prison.</summary>
    public UIPrison Prison { get; }

    /// <summary>The bank.</summary>
    public UIBank Bank { get; }

    /// <summary>The shop, the inventory and the two detail panels they share.</summary>
    public ItemPanels Items { get; }

    /// <summary>The smuggling market.</summary>
    public UISmuggling Smuggling { get; }

    /// <summary>The smuggling market's price history.</summary>
    public UIPriceHistory PriceHistory { get; }

    /// <summary>The arena.</summary>
    public UIArena Arena { get; }

    /// <summary>The profile card.</summary>
    public UIPlayerProfile Profile { get; }

    /// <summary>The profile's daily figures.</summary>
    public UIDailyFigures DailyFigures { get; }

    /// <summary>The VIP levels' cards, lowest level first.</summary>
    public IReadOnlyList<UIVip> Vips { get; }

    /// <summary>How a VIP level is obtained on this server.</summary>
    public UIVipOffer VipOffer { get; }

    /// <summary>The announcements.</summary>
    public UIAnnouncementList Announcements { get; }

    /// <summary>The rankings.</summary>
    public UIRankings Rankings { get; }

    /// <summary>The guild.</summary>
    public UIGuild Guild { get; }

    /// <summary>The chat.</summary>
    public UIChat Chat { get; }

    /// <summary>The mail.</summary>
    public UIMail Mail { get; }

    /// <summary>Stealing money.</summary>
    public UIStealMoney StealMoney { get; }

    /// <summary>The settings.</summary>
    public UISettings Settings { get; }

    /// <summary>The help overlay of <paramref name="panel"/>.</summary>
    /// <exception cref="KeyNotFoundException">The panel has no help.</exception>
    public UIHelpPanel Help(UiPanel panel) => _help[panel];

    /// <summary>What <paramref name="panel"/> updates each frame while it is shown, if it has a model.</summary>
    public IPanelModel? FrameOf(UiPanel panel) => _frames.GetValueOrDefault(panel);

    /// <summary>One frame: the models of every panel <paramref name="isOpen"/> says is shown.</summary>
    public void Update(Func<UiPanel, bool> isOpen)
    {
        ArgumentNullException.ThrowIfNull(isOpen);
        foreach (var (panel, frame) in _frames)
        {
            if (isOpen(panel))
            {
                frame.Update();
            }
        }
    }

    private void Cards(UiPanel panel, UiContext context, string helpKey, IEnumerable<IPanelModel> cards)
    {
        var help = new UIHelpPanel(context, helpKey);
        _help[panel] = help;
        _frames[panel] = new ModelGroup([.. cards, help]);
    }
}
