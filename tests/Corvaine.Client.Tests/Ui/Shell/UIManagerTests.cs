/*
 * Tests the shell's state through its public properties, with no window drawing it. A test builds
 * a ShellWorld, usually logs in, changes the mirrored player or presses something, and calls
 * Update where the top bar has to be recomputed. Results are read from the shell's texts and
 * flags, from the popup, from the preference stores, or from the messages the recording transport
 * kept. The panel tests share the MenuOperations table, which pairs each menu panel with the
 * method that opens or hides it and also supplies the theory's cases.
 */
using Corvaine.Client.Connection;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Shell;
using Corvaine.Game.Protocol;
using Corvaine.Game.Tuning;

namespace Corvaine.Client.Tests.Ui.Shell;

/// <summary>The shell without a window: remember-me, the forms, the top bar, free energy, the panel rule and the menu highlight.</summary>
public class UIManagerTests
{
    [Fact]
    public void Remember_me_on_shows_the_sent_mail_and_password_when_the_login_panel_opens_again_also_in_a_new_shell()
    {
        // One store serves both worlds below, so the second shell sees what the first one saved.
        var store = new MemoryPreferences();
        using var world = new ShellWorld(store);
        var shell = world.Shell;
        shell.OpenLoginRegisterPanel(true);
        shell.rememberMeToggle = true;
        shell.LoginMail = "vito@corvaine.test";
        shell.LoginPassword = "sixsix";
        // Sends the request and also saves the inputs. What is remembered is what was sent, not
        // what is typed later.
        shell.Login();
        Assert.Equal(NetMessageTypes.LoginRequest, Assert.Single(world.SentCodes));

        // Overwrites the inputs so that the next opening has to reload them from the store;
        // without this the old values would simply still be there.
        shell.LoginMail = shell.LoginPassword = "typed over";
        shell.OpenLoginRegisterPanel(false);
        shell.OpenLoginRegisterPanel(true);
        Assert.Equal(("vito@corvaine.test", "sixsix"), (shell.LoginMail, shell.LoginPassword));

        // The next start reads the switch from the store, and the inputs only when the panel shows.
        using var restarted = new ShellWorld(store);
        // The switch is already on although no panel has been opened, while both inputs are still
        // empty.
        Assert.True(restarted.Shell.rememberMeToggle);
        Assert.Equal(("", ""), (restarted.Shell.LoginMail, restarted.Shell.LoginPassword));
        restarted.Shell.OpenLoginRegisterPanel(true);
        Assert.Equal(("vito@corvaine.test", "sixsix"), (restarted.Shell.LoginMail, restarted.Shell.LoginPassword));
    }

    [Fact]
    public void Remember_me_off_empties_both_inputs_and_stores_empty_values_over_what_was_remembered()
    {
        var store = new MemoryPreferences();
        store.SetString(UIManager.RememberMeKey, bool.TrueString);
        store.SetString(UIManager.UserNameKey, "old@corvaine.test");
        store.SetString(UIManager.PasswordKey, "oldpass");
        using var world = new ShellWorld(store);
        var shell = world.Shell;
        shell.OpenLoginRegisterPanel(true);
        // Shows that the stored login was really loaded, so the empty inputs checked later come
        // from switching remember-me off.
        Assert.Equal("old@corvaine.test", shell.LoginMail);

        shell.rememberMeToggle = false;
        shell.LoginMail = "vito@corvaine.test";
        shell.LoginPassword = "sixsix";
        // The request still goes out with the typed values, but empty text is what gets stored.
        shell.Login();
        shell.OpenLoginRegisterPanel(true);

        Assert.Equal(("", ""), (shell.LoginMail, shell.LoginPassword));
        Assert.Equal(bool.FalseString, store.GetString(UIManager.RememberMeKey));
        // The fallback "absent" would come back for a missing key, so this tells a stored empty
        // value from a removed one.
        Assert.Equal("", store.GetString(UIManager.UserNameKey, "absent"));
        Assert.Equal("", store.GetString(UIManager.PasswordKey, "absent"));
        Assert.Equal(NetMessageTypes.LoginRequest, Assert.Single(world.SentCodes));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_registration_inputs_are_empty_every_time_the_login_panel_shows(bool rememberMe)
    {
        using var world = new ShellWorld();
        var shell = world.Shell;
        shell.rememberMeToggle = rememberMe;
        // The second round opens a panel that is already open and has been typed into again, so
        // the clearing cannot depend on the panel having been hidden.
        for (int shown = 0; shown < 2; shown++)
        {
            shell.RegisterMail = shell.RegisterMailRe = "vito@corvaine.test";
            shell.RegisterPassword = shell.RegisterPasswordRe = "sixsix";
            shell.OpenLoginRegisterPanel(true);
            Assert.Equal(("", "", "", ""), (shell.RegisterMail, shell.RegisterMailRe, shell.RegisterPassword, shell.RegisterPasswordRe));
        }
        // Registering does not touch what is remembered.
        shell.Register();
        // This world has its own fresh store, so the key could only come from opening the panel or
        // registering. Neither writes it, even with remember-me on.
        Assert.False(world.SecurePreferences.HasKey(UIManager.UserNameKey));
    }

    [Theory]
    [InlineData(99, 100, true)]
    [InlineData(100, 100, false)]
    [InlineData(100, 250, false)]
    public void The_regeneration_countdown_shows_below_the_fixed_100_health_only(int current, int maximum, bool shown)
    {
        using var world = new ShellWorld();
        var mirror = world.Login(p => p.curHealth = current);
        mirror.health = maximum;
        // 600 seconds read as "10 0", minutes then seconds without padding.
        mirror.healthRegenerationTime = 600;
        world.Shell.healthRegenerationtimeText = "untouched";
        world.Shell.Update();

        Assert.Equal(shown, world.Shell.healthRegenerationtimeVisible);
        // When the countdown is hidden its text is not rewritten, so the marker set above survives
        // the update.
        Assert.Equal(shown ? "10 0" : "untouched", world.Shell.healthRegenerationtimeText);
        Assert.Equal(current.ToString(System.Globalization.CultureInfo.InvariantCulture), world.Shell.healthText);
        // The slider does use the real maximum: 100 of 250 gives 0.4, although the countdown
        // already counts 100 as full.
        Assert.Equal(current / (float)maximum, world.Shell.healthSlider);
    }

    [Fact]
    public void Crime_points_450_at_grade_2_read_against_the_next_threshold_600()
    {
        using var world = new ShellWorld();
        world.Login(p => (p.crimePoints, p.playerGrade) = (450, PlayerGrade.Grade2));
        world.Shell.Update();
        // Grade2 begins at 300 and Grade3 at 600. The text and slider use the upper threshold and
        // count from zero: 450 / 600 = 0.75, not 150 / 300.
        Assert.Equal("450/600", world.Shell.crimePointsText);
        Assert.Equal(0.75f, world.Shell.gradeSlider);
        Assert.Equal("Grade2", world.Shell.gradeText);
    }

    [Fact]
    public void The_last_grade_reads_the_last_threshold()
    {
        using var world = new ShellWorld();
        world.Login(p => (p.crimePoints, p.playerGrade) = (900, PlayerGrade.Grade3));
        world.Shell.Update();
        // No grade follows Grade3, so its own threshold of 600 stays the divisor, and 900 / 600
        // gives 1.5 because the slider value is not clamped.
        Assert.Equal("900/600", world.Shell.crimePointsText);
        Assert.Equal(1.5f, world.Shell.gradeSlider);
    }

    [Fact]
    public void Without_a_mirror_the_top_bar_is_left_as_it_was()
    {
        using var world = new ShellWorld();
        // No login has taken place, so these hand-set texts are kept only if Update leaves the top
        // bar alone.
        world.Shell.crimePointsText = "450/600";
        world.Shell.moneyText = "12";
        world.Shell.Update();
        Assert.Equal(("450/600", "12"), (world.Shell.crimePointsText, world.Shell.moneyText));
    }

    [Fact]
    public void Free_energy_not_yet_available_shows_the_time_left_as_days_hours_minutes_seconds()
    {
        using var world = new ShellWorld();
        // Collected at the start of the 12:00 block; at 13:57:56 the next block is 1 h 2 min 4 s away.
        var mirror = world.Login(p => p.lastEnergyCollected = ClientHarness.Start);
        world.Time.Advance(new TimeSpan(1, 57, 56));
        world.Shell.Update();
        Assert.False(world.Shell.buttonFreeEnergyVisible);

        world.Shell.GetFreeEnergyRequest();
        Assert.Equal(("Info", "Time left - 0:1:2:4", "OK"), (world.Popup.Header, world.Popup.Description, world.Popup.YesButtonText));
        Assert.False(world.Popup.NoButton.visible);
        // In this popup the yes button is a plain OK: it closes the popup, and the check below
        // shows that the waiting time is still running.
        world.Popup.YesButton.Click();
        Assert.False(world.Popup.panelVisible);
        Assert.True(mirror.GetEnergyTimeRemaining() > 0);
    }

    [Fact]
    public void Free_energy_available_asks_the_question_and_no_hides_it()
    {
        using var world = new ShellWorld();
        // Three hours before the 12:00 start falls outside the current block, so the energy is
        // available at once without moving the clock.
        world.Login(p => p.lastEnergyCollected = ClientHarness.Start.AddHours(-3));
        world.Shell.Update();
        Assert.True(world.Shell.buttonFreeEnergyVisible);

        world.Shell.GetFreeEnergyRequest();
        Assert.True(world.Popup.NoButton.visible);
        // The description is the bare key because the test term table has no entry for it.
        Assert.Equal(("showRewardedAdFreeEnergy", "YES", "NO"), (world.Popup.Description, world.Popup.YesButtonText, world.Popup.NoButtonText));
        world.Popup.NoButton.Click();
        Assert.False(world.Popup.panelVisible);
    }

    /// <summary>
    /// The keys are read when the runner asks for the cases, so a new MenuOperations entry becomes
    /// a new case by itself.
    /// </summary>
    public static TheoryData<UiPanel> MenuPanels => new(MenuOperations.Keys);

    [Theory]
    [MemberData(nameof(MenuPanels))]
    public void Opening_a_menu_panel_leaves_only_it_visible_and_the_top_bar_as_it_is(UiPanel panel)
    {
        using var world = new ShellWorld();
        world.Login();
        var shell = world.Shell;
        Assert.True(shell.IsOpen(UiPanel.MainMenuPanel));
        // Another menu panel first, so that the one opened last replaces an open one.
        (panel == UiPanel.BankPanel ? MenuOperations[UiPanel.PrisonPanel] : MenuOperations[UiPanel.BankPanel])(shell, true);

        MenuOperations[panel](shell, true);

        // Enum.GetValues yields ascending values, so the list comparison also relies on
        // TopBarPanel coming before each menu panel in the enum.
        Assert.Equal([UiPanel.TopBarPanel, panel], Enum.GetValues<UiPanel>().Where(shell.IsOpen));
        Assert.Equal(panel, shell.OpenMenuPanel);

        // Hiding hides it and the rest of the menu panels; the top bar stays.
        MenuOperations[panel](shell, false);
        Assert.Equal([UiPanel.TopBarPanel], Enum.GetValues<UiPanel>().Where(shell.IsOpen));
    }

    [Fact]
    public void Closing_the_menu_panels_also_hides_the_forms_and_closing_all_hides_the_top_bar()
    {
        using var world = new ShellWorld();
        var shell = world.Shell;
        // The shell is not logged in; the top bar and both forms are opened by hand to have a
        // panel of each sort visible.
        shell.OpenTopBarPanel(true);
        shell.OpenLoginRegisterPanel(true);
        shell.OpenSetCharacterNamePanel(true);
        shell.CloseMenuPanels();
        Assert.Equal([UiPanel.TopBarPanel], Enum.GetValues<UiPanel>().Where(shell.IsOpen));
        shell.CloseAllPanels();
        Assert.DoesNotContain(Enum.GetValues<UiPanel>(), shell.IsOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_arena_panel_requests_the_arena_list_also_when_it_is_hidden(bool open)
    {
        using var world = new ShellWorld();
        world.Login();
        // Drops what was recorded up to and including the login, so the list checked below holds
        // only what the panel call sends.
        world.Transport.Frames.Clear();

        world.Shell.OpenArenaMenuPanel(open);

        Assert.Equal(open, world.Shell.IsOpen(UiPanel.ArenaMenuPanel));
        // Hiding the arena panel also leaves the main menu closed; the shell does not fall back to
        // it.
        Assert.False(world.Shell.IsOpen(UiPanel.MainMenuPanel));
        Assert.Equal([NetMessageTypes.GetArenaListRequest], world.SentCodes);
    }

    [Fact]
    public void The_pressed_menu_button_is_marked_the_previous_one_plain_and_the_mark_survives_closing_the_panels()
    {
        using var world = new ShellWorld();
        world.Login();
        var shell = world.Shell;
        // Keyed by panel, so two rail buttons for one panel would throw here. The main menu button
        // is not in the groups and is added separately where all buttons are checked.
        var buttons = shell.MenuGroups.SelectMany(g => g.buttons).ToDictionary(b => b.panel);
        // Login opens the main menu, and its button counts as the last clicked one without any
        // press.
        Assert.Same(shell.MainMenuButton, shell.lastClickedTopMenuButton);
        Assert.True(shell.MainMenuButton.active);

        var crimes = buttons[UiPanel.CrimeMenuPanel];
        shell.PressTopMenuButton(crimes);
        Assert.True(shell.IsOpen(UiPanel.CrimeMenuPanel));
        Assert.True(crimes.active);
        Assert.False(shell.MainMenuButton.active);

        shell.CloseMenuPanels();
        // Closing clears the button's active flag but keeps the reference to it, so the shell
        // still knows which button was pressed last.
        Assert.False(crimes.active);
        Assert.Same(crimes, shell.lastClickedTopMenuButton);

        var bank = buttons[UiPanel.BankPanel];
        shell.PressTopMenuButton(bank);
        Assert.Equal((false, true), (crimes.active, bank.active));

        // Pressing the marked button again keeps it marked.
        shell.PressTopMenuButton(bank);
        Assert.True(bank.active);
        // Looks over all buttons, the main menu's included, so a flag left on anywhere would show.
        Assert.Equal([bank], buttons.Values.Append(shell.MainMenuButton).Where(b => b.active));
    }

    [Fact]
    public void Every_menu_panel_has_exactly_one_rail_button()
    {
        using var world = new ShellWorld();
        var panels = world.Shell.MenuGroups.SelectMany(g => g.buttons).Select(b => b.panel).Append(world.Shell.MainMenuButton.panel).ToList();
        Assert.Equal(panels.Count, panels.Distinct().Count());
        // Rankings and settings have a button but no entry in MenuOperations, so they are added
        // here. Both sides are sorted, which makes the order of the rail irrelevant.
        Assert.Equal(MenuOperations.Keys.Append(UiPanel.RankingsMenuPanel).Append(UiPanel.SettingsMenuPanel).Order(), panels.Order());
    }

    [Fact]
    public void Money_rising_in_the_mirror_flashes_the_money_indicator_for_a_second()
    {
        using var world = new ShellWorld();
        // The login's own rise from nothing to 100 flashes too; frames run past its second.
        var mirror = world.Login(p => p.money = 100);
        // Moves past the flash that the login started at 0, so that the checks below see only what
        // SetMoney causes.
        world.Now = 2;
        world.Shell.Update();
        Assert.False(world.Shell.moneyAnimator.visible);

        world.Now = 10;
        // A fall from 100 to 90 must not flash. The rise to 150 is then measured against 90, the
        // amount seen in the last update.
        mirror.SetMoney(90);
        world.Shell.Update();
        Assert.False(world.Shell.moneyAnimator.visible);
        mirror.SetMoney(150);
        world.Shell.Update();
        Assert.True(world.Shell.moneyAnimator.visible);
        Assert.False(world.Shell.crimePointsAnimator.visible);

        // The flash began at 10 and lasts one second, so at exactly 11 it is already over.
        world.Now = 11;
        world.Shell.Update();
        Assert.False(world.Shell.moneyAnimator.visible);
    }

    [Fact]
    public void Set_language_switches_the_terms_and_is_stored_for_later_starts()
    {
        using var world = new ShellWorld();
        world.Shell.SetLanguage("DE");
        Assert.Equal("Verbleibend", world.Context.T("RemainingTime"));
        // The language goes to the ordinary preferences, not to the secure store that holds the
        // login.
        Assert.Equal("DE", world.Preferences.GetString(CorvaineClient.CurrentLanguageCodeKey));
    }

    [Fact]
    public void The_name_form_starts_empty_and_submitting_hides_it_and_sends_the_name()
    {
        using var world = new ShellWorld();
        var shell = world.Shell;
        shell.CharacterNameSet = "left over";
        // The counter's starting value is not assumed; only its growth by one for each showing is
        // checked.
        int shownBefore = shell.formsShown;
        shell.OpenSetCharacterNamePanel(true);
        Assert.Equal("", shell.CharacterNameSet);
        Assert.Equal(shownBefore + 1, shell.formsShown);

        shell.CharacterNameSet = "Vito";
        shell.SetCharacterName();
        Assert.False(shell.IsOpen(UiPanel.SetCharacterNamePanel));
        // The name travels as plain text in a single message, and the form is hidden without
        // waiting for a reply.
        var sent = Assert.Single(world.Transport.Sent);
        Assert.Equal((NetMessageTypes.SetCharnameRequest, "Vito"), (sent.netMessageType, sent.message));
    }

    /// <summary>
    /// Pairs each panel with its own open method, so a method that opens the wrong panel fails its
    /// case. A new menu panel needs an entry here, since both the panel rule test and the rail
    /// button test take their expectations from these keys.
    /// </summary>
    private static readonly Dictionary<UiPanel, Action<UIManager, bool>> MenuOperations = new()
    {
        [UiPanel.MainMenuPanel] = (s, open) => s.OpenMainMenuPanel(open),
        [UiPanel.CrimeMenuPanel] = (s, open) => s.OpenCrimeMenuPanel(open),
        [UiPanel.RealEstateMenuPanel] = (s, open) => s.OpenRealEstateMenuPanel(open),
        [UiPanel.ManagementMenuPanel] = (s, open) => s.OpenManagementMenuPanel(open),
        [UiPanel.ShootingRangePanel] = (s, open) => s.OpenShootingRangePanel(open),
        [UiPanel.PrisonPanel] = (s, open) => s.OpenPrisonPanel(open),
        [UiPanel.BankPanel] = (s, open) => s.OpenBankPanel(open),
        [UiPanel.AnnouncementsPanel] = (s, open) => s.OpenAnnouncementPanel(open),
        [UiPanel.StoryPanel] = (s, open) => s.OpenStoryPanel(open),
        [UiPanel.InventoryMenuPanel] = (s, open) => s.OpenInventoryMenuPanel(open),
        [UiPanel.ShopMenuPanel] = (s, open) => s.OpenShopMenuPanel(open),
        [UiPanel.SmugglingMenuPanel] = (s, open) => s.OpenSmugglingMenuPanel(open),
        [UiPanel.ArenaMenuPanel] = (s, open) => s.OpenArenaMenuPanel(open),
        [UiPanel.ChatMenuPanel] = (s, open) => s.OpenChatMenuPanel(open),
        [UiPanel.ProfileMenuPanel] = (s, open) => s.OpenProfileMenuPanel(open),
        [UiPanel.GuildMenuPanel] = (s, open) => s.OpenGuildMenuPanel(open),
        [UiPanel.MailMenuPanel] = (s, open) => s.OpenMailMenuPanel(open),
        [UiPanel.StealMenuPanel] = (s, open) => s.OpenStealMoneyMenuPanel(open),
        [UiPanel.VIPMenuPanel] = (s, open) => s.OpenVIPMenuPanel(open),
    };
}
