using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Corvaine.Client.Ui.Shell;

namespace Corvaine.Desktop.Views;

/// <summary>The view of every menu panel, built once when the window opens.</summary>
public static class MenuPanels
{
    /// <summary>Builds the view of each menu panel.</summary>
    public static Dictionary<UiPanel, IPanelView> Create(WidgetKit kit, UIManager shell, UiContext context)
    {
        var views = new Dictionary<UiPanel, IPanelView>();
        void Add(UiPanel panel, IPanelView view) => views[panel] = view;
        IPanelView Pending(string title, string hint) => new PlaceholderView(kit, context, title, hint);

        Add(UiPanel.MainMenuPanel, new MainMenuView(kit, shell, context));

        Add(UiPanel.CrimeMenuPanel, Pending("menuCrimes", "hintCrimes"));

        Add(UiPanel.StoryPanel, Pending("menuStory", "hintStory"));

        Add(UiPanel.RealEstateMenuPanel, Pending("menuRealEstate", "hintRealEstate"));

        Add(UiPanel.ManagementMenuPanel, Pending("menuBusinesses", "hintBusinesses"));

        Add(UiPanel.ShootingRangePanel, Pending("menuTraining", "hintTraining"));

        Add(UiPanel.PrisonPanel, Pending("menuPrison", "hintPrison"));

        Add(UiPanel.BankPanel, Pending("menuBank", "hintBank"));

        var items = new Corvaine.Client.Ui.Panels.ItemPanels(context);
        Add(UiPanel.ShopMenuPanel, new ShopView(kit, context, items));

        Add(UiPanel.InventoryMenuPanel, new InventoryView(kit, context, items));

        Add(UiPanel.SmugglingMenuPanel, Pending("menuSmuggling", "hintSmuggling"));

        Add(UiPanel.ArenaMenuPanel, Pending("menuArena", "hintArena"));

        Add(UiPanel.ProfileMenuPanel, Pending("menuProfile", "hintProfile"));

        Add(UiPanel.VIPMenuPanel, Pending("menuVip", "hintVip"));

        Add(UiPanel.AnnouncementsPanel, Pending("menuAnnouncements", "hintAnnouncements"));

        Add(UiPanel.RankingsMenuPanel, Pending("menuRankings", "hintRankings"));

        Add(UiPanel.GuildMenuPanel, new GuildView(kit, context));

        Add(UiPanel.ChatMenuPanel, new ChatView(kit, context.chat ?? new UIChat(context)));

        Add(UiPanel.MailMenuPanel, new MailView(kit, UIMail.instance = new UIMail(context, shell.UnreadMail)));

        Add(UiPanel.StealMenuPanel, new StealMoneyView(kit, UIStealMoney.instance = new UIStealMoney(context)));

        return views;
    }
}
