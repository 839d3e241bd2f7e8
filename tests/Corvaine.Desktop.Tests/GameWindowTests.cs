using Corvaine.Desktop.Tests.TestSupport;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Corvaine.Desktop.Tests;

/// <summary>
/// The game window for real: `corvaine play` on a virtual display, driven with X keyboard and mouse events only, checked
/// through screenshots (kept under the screenshot folder) and the server's database.
/// </summary>
public sealed class GameWindowTests(ITestOutputHelper log) : IDisposable
{
    /// <summary>Two screens count as different when at least this many pixels of the compared area differ.</summary>
    /// <remarks>Well above the text caret's blinking (about 20 pixels), well below a changed line of text.</remarks>
    private const int DifferentScreen = 150;

    private const int ScreenWidth = 1280;
    private const int ScreenHeight = 800;
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "corvaine-window-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void A_player_registers_names_a_character_and_opens_every_menu_panel_with_keyboard_and_mouse()
    {
        const string mail = "vito.tester@corvaine.test";
        const string password = "Sixsix-66";
        const string name = "VitoTester";
        string shots = ScreenshotFolder("register-and-menus");
        using var display = VirtualDisplay.Start(ScreenWidth, ScreenHeight);
        log.WriteLine("display " + display.Name);
        using var game = GameWindow.Start(display, Path.Combine(_scratch, "register"));
        try
        {
            // The game runs its own server: nothing to ask, the login screen comes first.
            game.WaitForLoginScreen();
            var login = game.ScreenshotAfterChange(Path.Combine(shots, "01-login.png"), null, null, 0, "the login screen");

            game.Register(mail, password);
            game.NameCharacter(name);
            var home = game.AnswerInfoBoxesUntilTheMenuShows();
            Assert.Equal(21, home.MenuPanels.Count);

            var screens = new List<(string panel, Screenshot shot, Box area)>();
            var previous = login;
            int index = 2;
            foreach (string panel in home.MenuPanels)
            {
                var opened = game.OpenMenuPanel(panel);
                var area = opened.Widgets["panel:" + panel];
                string path = Path.Combine(shots, $"{index++:00}-{panel}.png");
                var shot = game.ScreenshotAfterChange(path, previous, area, DifferentScreen, "the " + panel + " panel drawn");
                screens.Add((panel, shot, area));
                previous = shot;
                log.WriteLine($"{panel}: {path}");
            }

            foreach (var (panel, shot, area) in screens)
            {
                Assert.True(shot.DifferingPixels(login) >= DifferentScreen, panel + " looks like the login screen");
                foreach (var (other, otherShot, _) in screens.Where(s => s.panel != panel))
                {
                    int differing = shot.DifferingPixels(otherShot, area);
                    Assert.True(differing >= DifferentScreen, $"{panel} and {other} look the same ({differing} pixels differ)");
                }
            }

            // SIGTERM closes the window; the server stops after it and saves the player.
            Assert.Equal(0, game.Terminate());
        }
        finally
        {
            File.WriteAllText(Path.Combine(shots, "game.log"), game.Output);
        }

        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = game.DatabaseFile, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT mail, password, charName FROM users";
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read(), "no account in the database");
        Assert.Equal(mail, reader.GetString(0));
        Assert.NotEqual(password, reader.GetString(1));
        Assert.Equal(name, reader.GetString(2));
        Assert.False(reader.Read(), "more than one account in the database");
    }

    [WindowFact]
    public void Free_energy_plays_a_stand_in_video_over_the_window_whose_close_button_ends_it_without_reward()
    {
        string shots = ScreenshotFolder("video");
        using var display = VirtualDisplay.Start(ScreenWidth, ScreenHeight);
        using var game = GameWindow.Start(display, Path.Combine(_scratch, "video"), "--Client:Ads:VideoSeconds=60");
        try
        {
            game.WaitForLoginScreen();
            game.Register("video.tester@corvaine.test", "Sixsix-66");
            game.NameCharacter("VideoTester");
            var home = game.AnswerInfoBoxesUntilTheMenuShows();
            var before = game.ScreenshotAfterChange(Path.Combine(shots, "00-game.png"), null, null, 0, "the game");

            // A new character may take free energy at once: the top bar offers it, the question asks, Enter says yes.
            game.Click(home.Widgets["topbar:freeEnergy"]);
            game.WaitForLayout(l => l.DialogShown && l.Widgets.ContainsKey("popup:no"), "the free-energy question");
            game.Key("Return");
            var playing = game.WaitForLayout(l => l.Widgets.ContainsKey("video:close"), "the video overlay");
            var video = game.ScreenshotAfterChange(Path.Combine(shots, "01-video.png"), before, null, DifferentScreen * 10, "the video drawn over the window");
            Assert.True(video.DifferingPixels(before) >= DifferentScreen * 10, "the overlay covers the window");

            game.Click(playing.Widgets["video:close"]);
            game.WaitForLayout(l => !l.Widgets.ContainsKey("video:close") && l.Widgets.ContainsKey("topbar:freeEnergy"), "the window after the video closed early");
            game.ScreenshotAfterChange(Path.Combine(shots, "02-closed.png"), video, null, DifferentScreen, "the game again");
            Assert.Equal(0, game.Terminate());
        }
        finally
        {
            File.WriteAllText(Path.Combine(shots, "game.log"), game.Output);
        }
    }

    [WindowFact]
    public void German_can_be_chosen_on_the_login_screen_and_every_text_changes_at_once()
    {
        string shots = ScreenshotFolder("language");
        using var display = VirtualDisplay.Start(ScreenWidth, ScreenHeight);
        using var game = GameWindow.Start(display, Path.Combine(_scratch, "language"));
        try
        {
            var layout = game.WaitForLoginScreen();
            var form = layout.Widgets["form:LoginRegisterPanel"];
            var german = layout.Widgets["language:DE"];
            // The texts above the language buttons; the buttons themselves also change colour, which is not what is tested.
            // (The layout gives a button's inside; its padding above is left out too, as the pointer's hover lights it.)
            var texts = form with { Height = german.Y - form.Y - 12 };
            var english = game.ScreenshotWhenSettled(Path.Combine(shots, "01-login-english.png"), texts, DifferentScreen / 4);

            game.Click(german);
            game.ScreenshotAfterChange(Path.Combine(shots, "02-login-german.png"), english, texts, DifferentScreen, "the login screen in German");
            var deutsch = game.ScreenshotWhenSettled(Path.Combine(shots, "02-login-german.png"), texts, DifferentScreen / 4);
            Assert.Contains("\"DE\"", File.ReadAllText(game.PreferencesFile), StringComparison.Ordinal);

            game.Click(game.ReadLayout()!.Widgets["language:EN"]);
            game.ScreenshotAfterChange(Path.Combine(shots, "03-login-english-again.png"), deutsch, texts, DifferentScreen, "the login screen in English again");
            var back = game.ScreenshotWhenSettled(Path.Combine(shots, "03-login-english-again.png"), texts, DifferentScreen / 4);
            // Back in English the texts are drawn as before; only the blinking caret may differ.
            Assert.True(back.DifferingPixels(english, texts) < DifferentScreen, "English again differs from English at first");
            Assert.Equal(0, game.Terminate());
        }
        finally
        {
            File.WriteAllText(Path.Combine(shots, "game.log"), game.Output);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_scratch))
        {
            Directory.Delete(_scratch, recursive: true);
        }
    }

    private static string ScreenshotFolder(string test)
    {
        string folder = Path.Combine(Repository.ScreenshotFolder, test);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        Directory.CreateDirectory(folder);
        return folder;
    }
}
