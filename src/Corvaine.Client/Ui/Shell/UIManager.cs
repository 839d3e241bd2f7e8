using Corvaine.Client.Services;
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Tuning;

namespace Corvaine.Client.Ui.Shell;

/// <summary>The user-interface shell: which panels are open, the login, registration and name forms, the top bar, the rise indicators, the language, free energy and the announcement rows.</summary>
/// <remarks>
/// It holds no game state: every figure is read from the mirror and the game clock each frame, every action is a request
/// of the client or a dialog. The window draws this model and forwards its input here.
/// </remarks>
public sealed class UIManager : IUIManager, IPanelModel
{
    /// <summary>The key of the remembered remember-me switch (secure store).</summary>
    public const string RememberMeKey = "rememberMePF";

    /// <summary>The key of the remembered login mail (secure store).</summary>
    public const string UserNameKey = "userNameStringPF";

    /// <summary>The key of the remembered password (secure store).</summary>
    public const string PasswordKey = "passwordStringPF";

    /// <summary>The regeneration countdown shows while current health is below this fixed number.</summary>
    public const int RegenerationShownBelow = 100;

    private readonly UiContext _context;
    private readonly HashSet<UiPanel> _open = new();
    private readonly UITopMenuButton _mailButton;

    /// <summary>The process's shell, set by the window's wiring; no rule reads it.</summary>
    public static UIManager? instance;

    /// <summary>The top-menu button last marked, if any.</summary>
    public UITopMenuButton? lastClickedTopMenuButton;

    /// <summary>A shell over <paramref name="context"/>; the remember-me switch starts as stored.</summary>
    public UIManager(UiContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _context = context;
        rememberMeToggle = context.securePreferences.GetString(RememberMeKey) == bool.TrueString;
        UnreadMail = new UnreadMail(context.preferences);
        _mailButton = Button(UiPanel.MailMenuPanel, "menuMail");
        MainMenuButton = new UITopMenuButton(UiPanel.MainMenuPanel, "menuHome");
        MenuGroups =
        [
            new("menuStreet", [Button(UiPanel.CrimeMenuPanel, "menuCrimes"), Button(UiPanel.StoryPanel, "menuStory"), Button(UiPanel.ArenaMenuPanel, "menuArena"), Button(UiPanel.StealMenuPanel, "menuSteal"), Button(UiPanel.PrisonPanel, "menuPrison")]),
            new("menuBusiness", [Button(UiPanel.RealEstateMenuPanel, "menuRealEstate"), Button(UiPanel.ManagementMenuPanel, "menuBusinesses"), Button(UiPanel.SmugglingMenuPanel, "menuSmuggling"), Button(UiPanel.BankPanel, "menuBank")]),
            new("menuSelf", [Button(UiPanel.ShootingRangePanel, "menuTraining"), Button(UiPanel.InventoryMenuPanel, "menuInventory"), Button(UiPanel.ShopMenuPanel, "menuShop"), Button(UiPanel.ProfileMenuPanel, "menuProfile"), Button(UiPanel.VIPMenuPanel, "menuVip")]),
            new("menuSocial", [Button(UiPanel.GuildMenuPanel, "menuGuild"), Button(UiPanel.ChatMenuPanel, "menuChat"), _mailButton, Button(UiPanel.RankingsMenuPanel, "menuRankings"), Button(UiPanel.AnnouncementsPanel, "menuAnnouncements")]),
            new("menuGame", [Button(UiPanel.SettingsMenuPanel, "menuSettings")]),
        ];
        notices = new UINotices(context, this);
    }

    /// <summary>Which mails are new, for the marker on the mail button and the mail panel.</summary>
    public UnreadMail UnreadMail { get; }

    /// <summary>The menu panels' models, once <see cref="BuildPanels"/> made them.</summary>
    public PanelRegistry? Panels { get; private set; }

    /// <summary>The corner notices.</summary>
    public readonly UINotices notices;

    /// <summary>The home button of the menu.</summary>
    public UITopMenuButton MainMenuButton { get; }

    /// <summary>The menu rail's buttons in groups, each with the term key of its heading.</summary>
    public IReadOnlyList<(string heading, IReadOnlyList<UITopMenuButton> buttons)> MenuGroups { get; }

    // Login and registration.

    /// <summary>The login mail input.</summary>
    public string LoginMail = "";

    /// <summary>The login password input.</summary>
    public string LoginPassword = "";

    /// <summary>The remember-me switch.</summary>
    public bool rememberMeToggle;

    /// <summary>The registration mail input.</summary>
    public string RegisterMail = "";

    /// <summary>The registration mail repeated.</summary>
    public string RegisterMailRe = "";

    /// <summary>The registration password input.</summary>
    public string RegisterPassword = "";

    /// <summary>The registration password repeated.</summary>
    public string RegisterPasswordRe = "";

    /// <summary>The character-name input.</summary>
    public string CharacterNameSet = "";

    /// <summary>Counts every time the login panel or the name form is shown, so the window can put the focus in its first field.</summary>
    public int formsShown;

    // Top bar.

    /// <summary>The grade's name.</summary>
    public string gradeText = "";

    /// <summary>Crime points over the next threshold (the window clamps it to 0..1).</summary>
    public float gradeSlider;

    /// <summary>"points/threshold".</summary>
    public string crimePointsText = "";

    /// <summary>Current over maximum health.</summary>
    public float healthSlider;

    /// <summary>Current health.</summary>
    public string healthText = "";

    /// <summary>The regeneration countdown "m s".</summary>
    public string healthRegenerationtimeText = "";

    /// <summary>Whether the regeneration countdown shows.</summary>
    public bool healthRegenerationtimeVisible;

    /// <summary>Strength, bonuses included.</summary>
    public string strenghtText = "";

    /// <summary>Intelligence, bonuses included.</summary>
    public string intelligenceText = "";

    /// <summary>Money in hand.</summary>
    public string moneyText = "";

    /// <summary>Attack.</summary>
    public string attackText = "";

    /// <summary>Defense.</summary>
    public string defenseText = "";

    /// <summary>Whether the free-energy button shows.</summary>
    public bool buttonFreeEnergyVisible;

    /// <summary>Whether the mirror is jailed, for the prison button's highlight.</summary>
    public bool jailed;

    /// <summary>The connection's state in words: connecting, connected or lost.</summary>
    public string connectionText = "";

    /// <summary>Whether the connection is up.</summary>
    public bool connected;

    /// <summary>Flashes when money rises.</summary>
    public readonly RiseIndicator moneyAnimator = new();

    /// <summary>Flashes when crime points rise.</summary>
    public readonly RiseIndicator crimePointsAnimator = new();

    /// <summary>Flashes when strength rises.</summary>
    public readonly RiseIndicator strAnimator = new();

    /// <summary>Flashes when intelligence rises.</summary>
    public readonly RiseIndicator intAnimator = new();

    /// <summary>The announcement rows, one per announcement of the mirror.</summary>
    public readonly List<UIAnnouncement> announcementRows = new();

    /// <summary>Whether a panel is shown.</summary>
    public bool IsOpen(UiPanel panel) => _open.Contains(panel);

    /// <summary>The menu panel shown now, if any.</summary>
    public UiPanel? OpenMenuPanel => _open.Where(p => p != UiPanel.TopBarPanel).Cast<UiPanel?>().FirstOrDefault();

    // Panels.

    /// <inheritdoc />
    public void OpenLoginRegisterPanel(bool open)
    {
        Show(UiPanel.LoginRegisterPanel, open);
        if (!open)
        {
            return;
        }
        if (rememberMeToggle)
        {
            LoginMail = _context.securePreferences.GetString(UserNameKey);
            LoginPassword = _context.securePreferences.GetString(PasswordKey);
        }
        else
        {
            LoginMail = "";
            LoginPassword = "";
        }
        RegisterMail = RegisterMailRe = RegisterPassword = RegisterPasswordRe = "";
        formsShown++;
    }

    /// <inheritdoc />
    public bool LoginWithRememberedAccount()
    {
        if (_context.Client is not { } client || !rememberMeToggle)
        {
            return false;
        }
        string mail = _context.securePreferences.GetString(UserNameKey);
        string password = _context.securePreferences.GetString(PasswordKey);
        if (mail.Length == 0 || password.Length == 0)
        {
            return false;
        }
        LoginMail = mail;
        LoginPassword = password;
        client.LoginRequest(mail, password);
        return true;
    }

    /// <inheritdoc />
    public void Notify(string text) => notices.Show(NoticeKind.Granted, text);

    /// <inheritdoc />
    public void OpenLoginFormAfterDrop()
    {
        string mail = LoginMail.Length > 0 ? LoginMail : RegisterMail;
        OpenLoginRegisterPanel(true);
        if (!rememberMeToggle)
        {
            LoginMail = mail;
        }
    }

    /// <inheritdoc />
    public void OpenSetCharacterNamePanel(bool open)
    {
        Show(UiPanel.SetCharacterNamePanel, open);
        if (open)
        {
            CharacterNameSet = "";
            formsShown++;
        }
    }

    /// <inheritdoc />
    public void OpenTopBarPanel(bool open) => Show(UiPanel.TopBarPanel, open);

    /// <inheritdoc />
    public void OpenMainMenuPanel(bool open)
    {
        OpenMenu(UiPanel.MainMenuPanel, open);
        Mark(MainMenuButton);
    }

    /// <summary>Closes the menu panels, then shows or hides the crime targets.</summary>
    public void OpenCrimeMenuPanel(bool open) => OpenMenu(UiPanel.CrimeMenuPanel, open);

    /// <summary>Closes the menu panels, then shows or hides the properties.</summary>
    public void OpenRealEstateMenuPanel(bool open) => OpenMenu(UiPanel.RealEstateMenuPanel, open);

    /// <summary>Closes the menu panels, then shows or hides the businesses.</summary>
    public void OpenManagementMenuPanel(bool open) => OpenMenu(UiPanel.ManagementMenuPanel, open);

    /// <inheritdoc />
    public void OpenShootingRangePanel(bool open) => OpenMenu(UiPanel.ShootingRangePanel, open);

    /// <summary>Closes the menu panels, then shows or hides the prison.</summary>
    public void OpenPrisonPanel(bool open) => OpenMenu(UiPanel.PrisonPanel, open);

    /// <summary>Closes the menu panels, then shows or hides the bank.</summary>
    public void OpenBankPanel(bool open) => OpenMenu(UiPanel.BankPanel, open);

    /// <summary>Closes the menu panels, then shows or hides the announcements.</summary>
    public void OpenAnnouncementPanel(bool open) => OpenMenu(UiPanel.AnnouncementsPanel, open);

    /// <summary>Closes the menu panels, then shows or hides the story missions.</summary>
    public void OpenStoryPanel(bool open) => OpenMenu(UiPanel.StoryPanel, open);

    /// <inheritdoc />
    public void OpenInventoryMenuPanel(bool open) => OpenMenu(UiPanel.InventoryMenuPanel, open);

    /// <inheritdoc />
    public void OpenShopMenuPanel(bool open) => OpenMenu(UiPanel.ShopMenuPanel, open);

    /// <summary>Closes the menu panels, then shows or hides the smuggling market.</summary>
    public void OpenSmugglingMenuPanel(bool open) => OpenMenu(UiPanel.SmugglingMenuPanel, open);

    /// <summary>Closes the menu panels, then shows or hides the arena; the arena list is requested either way.</summary>
    public void OpenArenaMenuPanel(bool open)
    {
        OpenMenu(UiPanel.ArenaMenuPanel, open);
        _context.Client?.GetArenaListRequest();
    }

    /// <summary>Closes the menu panels, then shows or hides the chat.</summary>
    public void OpenChatMenuPanel(bool open) => OpenMenu(UiPanel.ChatMenuPanel, open);

    /// <summary>Closes the menu panels, then shows or hides the profile.</summary>
    public void OpenProfileMenuPanel(bool open) => OpenMenu(UiPanel.ProfileMenuPanel, open);

    /// <summary>Closes the menu panels, then shows or hides the guild.</summary>
    public void OpenGuildMenuPanel(bool open) => OpenMenu(UiPanel.GuildMenuPanel, open);

    /// <summary>Closes the menu panels, then shows or hides the mail.</summary>
    public void OpenMailMenuPanel(bool open) => OpenMenu(UiPanel.MailMenuPanel, open);

    /// <summary>Closes the menu panels, then shows or hides stealing money.</summary>
    public void OpenStealMoneyMenuPanel(bool open) => OpenMenu(UiPanel.StealMenuPanel, open);

    /// <inheritdoc />
    public void OpenVIPMenuPanel(bool open) => OpenMenu(UiPanel.VIPMenuPanel, open);

    /// <summary>Closes the menu panels, then shows or hides the rankings; opening asks for the first page of the crime-point ranking.</summary>
    public void OpenRankingsMenuPanel(bool open)
    {
        OpenMenu(UiPanel.RankingsMenuPanel, open);
        if (open)
        {
            _context.Send((client, _) => client.GetRankRequest(0, 1, UIRankings.UserPerPage));
        }
    }

    /// <summary>Opens the menu panel <paramref name="panel"/> through its own operation.</summary>
    public void Open(UiPanel panel)
    {
        switch (panel)
        {
            case UiPanel.TopBarPanel: OpenTopBarPanel(true); break;
            case UiPanel.LoginRegisterPanel: OpenLoginRegisterPanel(true); break;
            case UiPanel.SetCharacterNamePanel: OpenSetCharacterNamePanel(true); break;
            case UiPanel.MainMenuPanel: OpenMainMenuPanel(true); break;
            case UiPanel.ArenaMenuPanel: OpenArenaMenuPanel(true); break;
            case UiPanel.RankingsMenuPanel: OpenRankingsMenuPanel(true); break;
            default: OpenMenu(panel, true); break;
        }
    }

    /// <summary>A press on a menu button: its panel opens, then the button becomes the marked one and the previous one plain.</summary>
    public void PressTopMenuButton(UITopMenuButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Open(button.panel);
        Mark(button);
    }

    /// <inheritdoc />
    public void CloseMenuPanels()
    {
        _open.RemoveWhere(p => p != UiPanel.TopBarPanel);
        lastClickedTopMenuButton?.RefreshSprite();
    }

    /// <inheritdoc />
    public void CloseAllPanels()
    {
        _open.Remove(UiPanel.TopBarPanel);
        CloseMenuPanels();
    }

    // Forms.

    /// <summary>Sends the login with the two inputs, then remembers them or forgets what was remembered, at sending time.</summary>
    public void Login()
    {
        if (_context.Client is not { } client || !ConnectedOrSaySo(client))
        {
            return;
        }
        client.LoginRequest(LoginMail, LoginPassword);
        SaveUserNameAndPasswordToPlayerPrefs(rememberMeToggle, LoginMail, LoginPassword);
    }

    // A request sent while the connection is down would be lost without a word: the player is told, and a client that
    // keeps its connection tries at once. The form keeps what was typed.
    private bool ConnectedOrSaySo(CorvaineClient client)
    {
        if (client.isConnected || !client.HealsConnection)
        {
            return true;
        }
        client.TryConnectNow();
        _context.popup.ShowInfo(_context.T("Info"), _context.T("notConnected"), "OK", _context.popup.Hide);
        return false;
    }

    /// <summary>Stores the remember-me switch and, when on, the mail and password; otherwise empties both.</summary>
    public void SaveUserNameAndPasswordToPlayerPrefs(bool rememberMe, string username, string password)
    {
        var store = _context.securePreferences;
        store.SetString(RememberMeKey, rememberMe ? bool.TrueString : bool.FalseString);
        store.SetString(UserNameKey, rememberMe ? username : "");
        store.SetString(PasswordKey, rememberMe ? password : "");
    }

    /// <summary>Sends the registration with the four inputs (the client checks them first); once sent, remember-me keeps or forgets the new account as a login does.</summary>
    public void Register()
    {
        if (_context.Client is { } client && !ConnectedOrSaySo(client))
        {
            return;
        }
        if (_context.Client?.RegisterRequest(RegisterMail, RegisterMailRe, RegisterPassword, RegisterPasswordRe) == true)
        {
            SaveUserNameAndPasswordToPlayerPrefs(rememberMeToggle, RegisterMail, RegisterPassword);
        }
    }

    /// <summary>Sends the character name and hides the form at once; a refusal opens it again.</summary>
    public void SetCharacterName()
    {
        if (_context.Client is not { } client)
        {
            return;
        }
        if (string.IsNullOrWhiteSpace(CharacterNameSet))
        {
            // Nothing typed is nothing to ask the server about; the form stays open for the name.
            _context.popup.ShowInfo(_context.T("Info"), _context.T("charnameEmpty"), "OK", _context.popup.Hide);
            return;
        }
        client.SetCharnameRequest(CharacterNameSet);
        OpenSetCharacterNamePanel(false);
    }

    // Language.

    /// <summary>Makes <paramref name="languageCode"/> the display language and stores it for every later start.</summary>
    public void SetLanguage(string languageCode)
    {
        if (_context.Client is { } client)
        {
            client.SetLanguage(languageCode);
        }
        else
        {
            _context.terms.SetCurrentLanguage(languageCode);
            _context.preferences.SetString(CorvaineClient.CurrentLanguageCodeKey, languageCode);
        }
    }

    // Free energy.

    /// <summary>The free-energy button: offers a rewarded video when energy is available, else shows how long is left.</summary>
    public void GetFreeEnergyRequest()
    {
        if (_context.Mirror is not { } mirror)
        {
            return;
        }
        var popup = _context.popup;
        float remaining = mirror.GetEnergyTimeRemaining();
        if (remaining <= 0)
        {
            popup.ShowQuestion(_context.T("Info"), _context.T("showRewardedAdFreeEnergy"), _context.T("YES"), () =>
            {
                popup.Hide();
                _context.ads?.ShowRewardedAds(rewardedAdsTypes.freeEnergy);
            }, _context.T("NO"), popup.Hide);
        }
        else
        {
            popup.ShowInfo(_context.T("Info"), _context.T("RemainingTime") + " - " + UIUtils.DurationWithDays(remaining), "OK", popup.Hide);
        }
    }

    // Indicators.

    /// <inheritdoc />
    public void AnimateMoney() => moneyAnimator.Play(_context.appTime());

    /// <inheritdoc />
    public void AnimateCrimePoints() => crimePointsAnimator.Play(_context.appTime());

    /// <inheritdoc />
    public void AnimateSTR() => strAnimator.Play(_context.appTime());

    /// <inheritdoc />
    public void AnimateINT() => intAnimator.Play(_context.appTime());

    // Announcements.

    /// <inheritdoc />
    public void RefreshAnnouncements()
    {
        int amount = _context.Mirror?.announcements.Count ?? 0;
        UIUtils.BalancePrefabs(announcementRows, amount, () => new UIAnnouncement(_context));
        for (int i = 0; i < announcementRows.Count; i++)
        {
            announcementRows[i].announcementNo = i;
        }
    }

    // Every frame.

    /// <summary>Builds the models of every menu panel, once per shell; the views receive theirs from <see cref="Panels"/>.</summary>
    /// <param name="serverFixed">Whether the game runs its own server, so the settings cannot point the client elsewhere.</param>
    /// <param name="scalePercent">The scale of the user interface the window runs at, in percent.</param>
    /// <exception cref="InvalidOperationException">The panels were built before.</exception>
    public PanelRegistry BuildPanels(bool serverFixed, int scalePercent)
    {
        if (Panels != null)
        {
            throw new InvalidOperationException("The panels of this shell are built already.");
        }
        Panels = new PanelRegistry(_context, this, serverFixed, scalePercent);
        return Panels;
    }

    /// <summary>One frame: the models of the panel shown, then the top bar and the indicators.</summary>
    /// <remarks>The shell's own part runs after the panels, as the last per-frame work.</remarks>
    public void Update()
    {
        Panels?.Update(IsOpen);
        double now = _context.appTime();
        moneyAnimator.Update(now);
        crimePointsAnimator.Update(now);
        strAnimator.Update(now);
        intAnimator.Update(now);
        notices.Update();
        var client = _context.Client;
        connected = client?.isConnected == true;
        // A live connection is a quiet dot; only a connection that is not up spells out its state.
        connectionText = connected ? "●" : _context.T(client?.isConnecting == true ? "connectionConnecting" : "connectionLost");
        if (_context.Mirror is not { } mirror)
        {
            return;
        }
        var points = _context.gameManager.gradePoints;
        int threshold = points[Math.Min((int)mirror.playerGrade + 1, points.Count - 1)].point;
        // The grade's definition name is its term key, as an item's is.
        gradeText = _context.T(mirror.playerGrade.ToString());
        gradeSlider = mirror.crimePoints / (float)threshold;
        crimePointsText = FigureText.Grouped(_context, mirror.crimePoints) + "/" + FigureText.Grouped(_context, threshold);
        healthSlider = mirror.curHealth / (float)mirror.health;
        healthText = FigureText.Grouped(_context, mirror.curHealth);
        healthRegenerationtimeVisible = mirror.curHealth < RegenerationShownBelow;
        if (healthRegenerationtimeVisible)
        {
            var left = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(mirror.healthRegenerationTime)));
            healthRegenerationtimeText = UIUtils.Decimal(left.Minutes) + " " + UIUtils.Decimal(left.Seconds);
        }
        strenghtText = FigureText.Fraction(_context, mirror.strength);
        intelligenceText = FigureText.Fraction(_context, mirror.intelligence);
        moneyText = FigureText.Grouped(_context, mirror.money);
        attackText = FigureText.Grouped(_context, mirror.attack);
        defenseText = FigureText.Grouped(_context, mirror.defense);
        // Free energy is earned with a video: without an advertising service it is not offered.
        buttonFreeEnergyVisible = _context.ads != null && mirror.GetEnergyTimeRemaining() <= 0;
        jailed = mirror.bJailed;
        _mailButton.marked = UnreadMail.Any(mirror);
    }

    private void OpenMenu(UiPanel panel, bool show)
    {
        CloseMenuPanels();
        Show(panel, show);
    }

    private void Show(UiPanel panel, bool show)
    {
        if (show)
        {
            _open.Add(panel);
        }
        else
        {
            _open.Remove(panel);
        }
    }

    private void Mark(UITopMenuButton button)
    {
        if (lastClickedTopMenuButton != null && !ReferenceEquals(lastClickedTopMenuButton, button))
        {
            lastClickedTopMenuButton.RefreshSprite();
        }
        lastClickedTopMenuButton = button;
        button.active = true;
    }

    private static UITopMenuButton Button(UiPanel panel, string label) => new(panel, label);
}
