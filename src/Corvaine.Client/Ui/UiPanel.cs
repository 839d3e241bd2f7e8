namespace Corvaine.Client.Ui;

/// <summary>The shell's full-screen panels: the top bar, the two forms and the menu panels, in the order they are closed.</summary>
public enum UiPanel
{
    /// <summary>The top bar (and the menu rail beside the main area).</summary>
    TopBarPanel,
    /// <summary>Login and registration.</summary>
    LoginRegisterPanel,
    /// <summary>The character-name form.</summary>
    SetCharacterNamePanel,
    /// <summary>The home panel after login.</summary>
    MainMenuPanel,
    /// <summary>Crime targets.</summary>
    CrimeMenuPanel,
    /// <summary>Properties.</summary>
    RealEstateMenuPanel,
    /// <summary>Businesses.</summary>
    ManagementMenuPanel,
    /// <summary>Training.</summary>
    ShootingRangePanel,
    /// <summary>Prison.</summary>
    PrisonPanel,
    /// <summary>Bank.</summary>
    BankPanel,
    /// <summary>Announcements.</summary>
    AnnouncementsPanel,
    /// <summary>Story missions.</summary>
    StoryPanel,
    /// <summary>Inventory and equipment.</summary>
    InventoryMenuPanel,
    /// <summary>Shop.</summary>
    ShopMenuPanel,
    /// <summary>Smuggling market.</summary>
    SmugglingMenuPanel,
    /// <summary>Arena.</summary>
    ArenaMenuPanel,
    /// <summary>Chat.</summary>
    ChatMenuPanel,
    /// <summary>Player profile.</summary>
    ProfileMenuPanel,
    /// <summary>Guild.</summary>
    GuildMenuPanel,
    /// <summary>Mail.</summary>
    MailMenuPanel,
    /// <summary>Stealing money.</summary>
    StealMenuPanel,
    /// <summary>VIP levels.</summary>
    VIPMenuPanel,
    /// <summary>Rankings (beyond the menu panels the game started with).</summary>
    RankingsMenuPanel,
    /// <summary>Settings: language, UI scale, server, remember-me and notices.</summary>
    SettingsMenuPanel,
}
