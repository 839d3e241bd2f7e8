/*
 * Builds the menu views one after another and returns them keyed by panel, passing each the shared
 * kit and context and, where needed, the shell. Building also has side effects: the mail and
 * steal-money models are stored in static instance members, so a second call replaces both.
 */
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
        // Assigns through the indexer, so a panel added twice keeps the later view, where
        // Dictionary.Add would throw.
        void Add(UiPanel panel, IPanelView view) => views[panel] = view;

        Add(UiPanel.MainMenuPanel, new MainMenuView(kit, shell, context));

        Add(UiPanel.CrimeMenuPanel, new CrimeMenuView(kit, context));

        Add(UiPanel.StoryPanel, new StoryView(kit, context));

        Add(UiPanel.RealEstateMenuPanel, HoldingMenuView.RealEstates(kit, context));

        Add(UiPanel.ManagementMenuPanel, HoldingMenuView.Managements(kit, context));

        Add(UiPanel.ShootingRangePanel, new ShootingRangeView(kit, context));

        Add(UiPanel.PrisonPanel, new PrisonView(kit, context));

        Add(UiPanel.BankPanel, new BankView(kit, context));

        // The shop and the inventory view get this same object, so what one changes in it the
        // other sees.
        var items = new Corvaine.Client.Ui.Panels.ItemPanels(context);
        Add(UiPanel.ShopMenuPanel, new ShopView(kit, context, items));

        Add(UiPanel.InventoryMenuPanel, new InventoryView(kit, context, items));

        Add(UiPanel.SmugglingMenuPanel, new SmugglingView(kit, context));

        Add(UiPanel.ArenaMenuPanel, new ArenaView(kit, context));

        Add(UiPanel.ProfileMenuPanel, new ProfileView(kit, shell, context));

        Add(UiPanel.VIPMenuPanel, new VipMenuView(kit, context));

        Add(UiPanel.AnnouncementsPanel, new AnnouncementsView(kit, shell, context));

        Add(UiPanel.RankingsMenuPanel, new RankingsView(kit, context));

        Add(UiPanel.GuildMenuPanel, new GuildView(kit, context));

        // A chat model made here as the fallback goes only to the view; the context's own member
        // stays unset.
        Add(UiPanel.ChatMenuPanel, new ChatView(kit, context.chat ?? new UIChat(context)));

        // The assignment yields the assigned object, so the static instance and the view hold the
        // same model.
        Add(UiPanel.MailMenuPanel, new MailView(kit, UIMail.instance = new UIMail(context, shell.UnreadMail)));

        Add(UiPanel.StealMenuPanel, new StealMoneyView(kit, UIStealMoney.instance = new UIStealMoney(context)));

        return views;
    }
}
