/*
 * Checks when the shell raises and drops its corner notices, and how the settings panel changes
 * and stores what the shell and client use. The fields share one UiWorld per test: its client
 * harness, context and shell all belong to it, and Dispose releases it. Notice tests log in,
 * change the mirror directly, step time with Frame and read Shown. Settings tests build a
 * UISettings over the same shell and context, then compare its state with the stored preferences.
 */
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Corvaine.Client.Ui.Shell;
using Corvaine.Game.Payloads;
using Corvaine.Game.Records;
using Corvaine.Game.Tuning;

namespace Corvaine.Client.Tests.Ui.Shell;

/// <summary>The corner notices: once per occurrence, none at login, switchable, and a click opens their panel.</summary>
public sealed class NoticesTests : IDisposable
{
    private readonly UiWorld _world = new();
    private readonly ClientHarness _h;
    private readonly UiContext _context;
    private readonly UIManager _shell;

    public NoticesTests()
    {
        _h = _world.Harness;
        _context = _world.Context;
        _h.Game.gradePoints.Add(new GradePoint { point = 0 });
        _shell = _world.Shell;
    }

    public void Dispose() => _world.Dispose();

    private List<NoticeKind> Shown => _shell.notices.shown.Select(n => n.kind).ToList();

    private void Frame(double seconds = 0.1)
    {
        // Both clocks move by the same amount before the shell updates: the app time in seconds
        // and the harness clock that dates such as lastAttackTime are set against. Moving just one
        // would let them drift apart.
        _world.Now += seconds;
        _h.Time.Advance(TimeSpan.FromSeconds(seconds));
        _shell.Update();
    }

    [Fact]
    public void A_cooldown_that_ends_shows_once_and_a_click_opens_the_crimes()
    {
        var mirror = _h.Login();
        mirror.lastAttackTime = ClientHarness.Start.AddSeconds(2);
        Frame();
        Assert.Empty(Shown);
        // The first frame, at 0.1 seconds, saw the cooldown still running; this one reaches 2.1
        // seconds and passes its end at 2. The two frames after it show that the ended cooldown is
        // not announced again.
        Frame(2);
        Assert.Equal([NoticeKind.CrimesReady], Shown);
        Frame();
        Frame();
        Assert.Equal([NoticeKind.CrimesReady], Shown);

        _shell.notices.Click(0);
        Assert.Empty(Shown);
        Assert.True(_shell.IsOpen(UiPanel.CrimeMenuPanel));
    }

    [Fact]
    public void Logging_in_with_everything_ready_shows_nothing_but_later_occurrences_do()
    {
        var mirror = _h.Login(p =>
        {
            p.jailFinishTime = ClientHarness.Start.AddSeconds(-5);
            p.realEstates.Add(new RealEstate(ClientHarness.Flat, ClientHarness.Start.AddDays(-1), 1));
            p.mails.Add(new Mail { id = 1, subject = "old" });
        });
        // Jail, estate and mail were all due before login, so the first frame must take them as
        // already known and announce none of them.
        Frame();
        Assert.Empty(Shown);

        mirror.jailFinishTime = ClientHarness.Start.AddSeconds(3);
        mirror.mails.Add(new Mail { id = 2, subject = "new" });
        Frame();
        Assert.Equal([NoticeKind.NewMail], Shown);
        // The time goes from 0.2 to 4.2 seconds and passes the jail's end at 3. The mail notice is
        // 4 seconds old by then and still showing, ahead of the newer one.
        Frame(4);
        Assert.Equal([NoticeKind.NewMail, NoticeKind.JailOver], Shown);

        // Notices go away by themselves after a while.
        Frame(UINotices.ShowSeconds);
        // The jail notice is just ShowSeconds old here, so a notice is already gone on reaching
        // that age.
        Assert.Empty(Shown);
    }

    [Fact]
    public void A_kind_switched_off_in_the_settings_is_not_shown_and_the_switch_is_kept()
    {
        var settings = new UISettings(_context, _shell, _shell.notices, serverFixed: true, scaleRunning: 100);
        settings.SetNotice(NoticeKind.CrimesReady, false);
        var mirror = _h.Login();
        mirror.lastAttackTime = ClientHarness.Start.AddSeconds(1);
        Frame();
        Frame(2);
        Assert.Empty(Shown);
        Assert.Equal(bool.FalseString, _context.preferences.GetString(UINotices.SwitchKey(NoticeKind.CrimesReady)));
        settings.Update();
        Assert.Contains((NoticeKind.CrimesReady, "noticeCrimesReady", false), settings.noticeSwitches);
    }

    /// <summary>
    /// Ports 0 and 65536 lie directly outside the range 1 to 65535; the other refused rows have a
    /// blank address and a port that is not a number.
    /// </summary>
    [Theory]
    [InlineData("game.example", "50901", true)]
    [InlineData("game.example", "0", false)]
    [InlineData("game.example", "65536", false)]
    [InlineData(" ", "50901", false)]
    [InlineData("game.example", "port", false)]
    public void The_server_of_the_settings_is_used_from_the_next_connection_when_it_is_valid(string address, string port, bool saved)
    {
        var settings = new UISettings(_context, _shell, _shell.notices, serverFixed: false, scaleRunning: 100);
        settings.Update();
        settings.serverAddress = address;
        settings.serverPort = port;
        settings.SaveServer();
        // A refused entry must neither reach the client as this address and port nor leave an
        // address key in the preferences, so both checks compare with the same flag.
        Assert.Equal(saved, _h.Client.ipAdress == "game.example" && _h.Client.port == 50901);
        Assert.Equal(saved, _context.preferences.HasKey(UISettings.ServerAddressKey));
        Assert.Equal(saved ? "settingsServerSaved" : "settingsServerInvalid", settings.serverMessage);
    }

    [Fact]
    public void Remember_me_switched_off_in_the_settings_forgets_the_stored_login()
    {
        _shell.rememberMeToggle = true;
        _shell.SaveUserNameAndPasswordToPlayerPrefs(true, "me@x.test", "secret");
        var settings = new UISettings(_context, _shell, _shell.notices, serverFixed: true, scaleRunning: 100);
        settings.SetRememberMe(false);
        Assert.Equal(("", "", bool.FalseString), (_context.securePreferences.GetString(UIManager.UserNameKey),
            _context.securePreferences.GetString(UIManager.PasswordKey), _context.securePreferences.GetString(UIManager.RememberMeKey)));
    }

    [Fact]
    public void The_settings_start_on_the_scale_the_window_runs_with_and_store_a_new_choice_for_the_next_start()
    {
        // A command line runs 150 % over a stored 100 %.
        _context.preferences.SetString(UISettings.UiScaleKey, "100");
        var settings = new UISettings(_context, _shell, _shell.notices, serverFixed: true, scaleRunning: 150);
        settings.Update();
        Assert.Equal((150, 150), (settings.uiScale, settings.runningScale));

        // A new choice changes the chosen and the stored scale to 125, while runningScale stays at
        // 150 because the window keeps its scale until the next start.
        settings.ChooseScale(125);
        settings.Update();
        Assert.Equal((125, 150, "125"), (settings.uiScale, settings.runningScale, _context.preferences.GetString(UISettings.UiScaleKey)));
    }
}
