/*
 * Creates the view of each menu panel over that panel's models and returns them in a dictionary
 * keyed by UiPanel. All view constructors run in this one call and share the same kit, while the
 * models come from the panel registry. The views are neither synced nor disposed here; that stays
 * with the holder of the dictionary, which matters for AnnouncementsView because it is disposable.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Shell;
using Corvaine.Desktop.Views.Panels.Announcements;
using Corvaine.Desktop.Views.Panels.Arena;
using Corvaine.Desktop.Views.Panels.Bank;
using Corvaine.Desktop.Views.Panels.Chat;
using Corvaine.Desktop.Views.Panels.Crimes;
using Corvaine.Desktop.Views.Panels.Guild;
using Corvaine.Desktop.Views.Panels.Holdings;
using Corvaine.Desktop.Views.Panels.Items;
using Corvaine.Desktop.Views.Panels.Mail;
using Corvaine.Desktop.Views.Panels.MainMenu;
using Corvaine.Desktop.Views.Panels.Prison;
using Corvaine.Desktop.Views.Panels.Profile;
using Corvaine.Desktop.Views.Panels.Rankings;
using Corvaine.Desktop.Views.Panels.Settings;
using Corvaine.Desktop.Views.Panels.Smuggling;
using Corvaine.Desktop.Views.Panels.StealMoney;
using Corvaine.Desktop.Views.Panels.Story;
using Corvaine.Desktop.Views.Panels.Training;
using Corvaine.Desktop.Views.Panels.Vip;

namespace Corvaine.Desktop.Views;

/// <summary>The view of every menu panel, built once when the window opens.</summary>
public static class MenuPanels
{
    /// <summary>Builds the view of each menu panel over its models in <paramref name="panels"/>.</summary>
    public static Dictionary<UiPanel, IPanelView> Create(WidgetKit kit, UIManager shell, PanelRegistry panels, UiContext context)
    {
        // Only the registry is checked here; MainMenuView, the first view built, rejects a null
        // kit or shell.
        ArgumentNullException.ThrowIfNull(panels);
        var views = new Dictionary<UiPanel, IPanelView>();
        // The indexer overwrites, so a second view added for the same panel would replace the
        // first without an exception.
        void Add(UiPanel panel, IPanelView view) => views[panel] = view;

        // Gets the shell itself because its tiles are made from the shell's menu groups and press
        // the shell's buttons.
        Add(UiPanel.MainMenuPanel, new MainMenuView(kit, shell, context));

        // The key of the view and the key passed to panels.Help must name the same panel, or the
        // view would get another panel's help.
        Add(UiPanel.CrimeMenuPanel, new CrimeMenuView(kit, context, panels.Crimes, panels.Help(UiPanel.CrimeMenuPanel)));

        Add(UiPanel.StoryPanel, new StoryView(kit, context, panels.Stories, panels.Help(UiPanel.StoryPanel)));

        // Real estate and businesses use the same view class; the term keys, the help and the
        // models passed in make the difference.
        Add(UiPanel.RealEstateMenuPanel, new HoldingMenuView(kit, context, "menuRealEstate", "hintRealEstate", panels.Help(UiPanel.RealEstateMenuPanel), panels.RealEstates));

        Add(UiPanel.ManagementMenuPanel, new HoldingMenuView(kit, context, "menuBusinesses", "hintBusinesses", panels.Help(UiPanel.ManagementMenuPanel), panels.Managements));

        Add(UiPanel.ShootingRangePanel, new ShootingRangeView(kit, context, panels.Trainings, panels.Help(UiPanel.ShootingRangePanel)));

        Add(UiPanel.PrisonPanel, new PrisonView(kit, context, panels.Prison, panels.Help(UiPanel.PrisonPanel)));

        Add(UiPanel.BankPanel, new BankView(kit, context, panels.Bank, panels.Help(UiPanel.BankPanel)));

        // Shop and inventory are two views over the one panels.Items model, so a change to that
        // model concerns both.
        Add(UiPanel.ShopMenuPanel, new ShopView(kit, context, panels.Items));

        Add(UiPanel.InventoryMenuPanel, new InventoryView(kit, context, panels.Items));

        Add(UiPanel.SmugglingMenuPanel, new SmugglingView(kit, context, panels.Smuggling, panels.PriceHistory));

        Add(UiPanel.ArenaMenuPanel, new ArenaView(kit, context, panels.Arena));

        Add(UiPanel.ProfileMenuPanel, new ProfileView(kit, context, panels.Profile, panels.DailyFigures, panels.Help(UiPanel.ProfileMenuPanel)));

        Add(UiPanel.VIPMenuPanel, new VipMenuView(kit, context, panels.Vips, panels.VipOffer, panels.Help(UiPanel.VIPMenuPanel)));

        Add(UiPanel.AnnouncementsPanel, new AnnouncementsView(kit, context, panels.Announcements));

        Add(UiPanel.RankingsMenuPanel, new RankingsView(kit, context, panels.Rankings));

        Add(UiPanel.GuildMenuPanel, new GuildView(kit, context, panels.Guild));

        Add(UiPanel.ChatMenuPanel, new ChatView(kit, panels.Chat));

        // Needs no context, since MailView takes its texts ready from the model.
        Add(UiPanel.MailMenuPanel, new MailView(kit, panels.Mail));

        Add(UiPanel.StealMenuPanel, new StealMoneyView(kit, panels.StealMoney));

        Add(UiPanel.SettingsMenuPanel, new SettingsView(kit, context, panels.Settings));

        return views;
    }
}
