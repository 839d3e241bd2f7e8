using System.Globalization;
using Corvaine.Desktop.Tests.TestSupport;
using Corvaine.Game.Content;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Corvaine.Desktop.Tests;

/// <summary>
/// What a new player meets in the first hour, in the real window with real input: every dialog has a way out, a secret is
/// never drawn, and a dropped connection comes back by itself. The stand-alone client plays against a server process of its
/// own (started, killed and started again), on content whose first opponents always lose, so that every result shows.
/// </summary>
public sealed class FirstHourTests(ITestOutputHelper log) : IDisposable
{
    /// <summary>Two screens count as different when at least this many pixels of the compared area differ.</summary>
    private const int DifferentScreen = 150;

    /// <summary>The text caret blinks in a focused field; at most this many pixels may differ for it.</summary>
    private const int Caret = 40;

    private const string Mail = "first.hour@corvaine.test";
    private const string Password = "Sixsix-66";
    private const string Name = "FirstHour";

    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "corvaine-first-hour-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void Every_dialog_closes_with_Escape_and_with_a_click_beside_it_and_a_result_grants_nothing_that_way()
    {
        string shots = Shots("dialogs");
        string content = EasyContent.Write(_scratch);
        using var server = GameServerProcess.Start(Path.Combine(_scratch, "server"), content);
        server.CreateCharacter(content, Mail, Password, Name);
        using var display = VirtualDisplay.Start(1280, 800);
        using var game = GameWindow.StartClient(display, Path.Combine(_scratch, "client"), server.Port, content);
        try
        {
            game.AnswerConnectionQuestion();
            var steps = new List<(string dialog, string way)>();
            // A wrong password: an information box, closed both ways; the form keeps what was typed.
            game.LogIn(Mail, "Wrong-password", rememberMe: false);
            game.WaitForLayout(l => l.Widgets.ContainsKey("popup:yes"), "the refused login");
            Close(game, "dialog:popup", "Escape", shots, "login-refused", steps);
            game.Key("Return");
            game.WaitForLayout(l => l.Widgets.ContainsKey("popup:yes"), "the refused login again");
            Close(game, "dialog:popup", "beside", shots, "login-refused", steps);
            game.Click(game.ReadLayout()!.Widgets["login:password"]);
            game.Key("End");
            game.Repeat("BackSpace", "Wrong-password".Length);
            game.Type(Password);
            game.Key("Return");
            game.AnswerInfoBoxesUntilTheMenuShows();

            // Each kind twice: once closed with Escape, once with a click beside its box.
            // The character played the first mission already; the next two are played here.
            foreach (var (way, mission) in new[] { ("Escape", "DebtCollector"), ("beside", "TheDocksideDeal") })
            {
                game.Click(game.ReadLayout()!.Widgets["topbar:freeEnergy"]);
                game.WaitForLayout(l => l.Widgets.ContainsKey("popup:no"), "the free-energy question");
                Close(game, "dialog:popup", way, shots, "question", steps);
                Assert.False(game.ReadLayout()!.Widgets.ContainsKey("video:close"), "closing the question started a video");

                game.OpenMenuPanel("CrimeMenuPanel");
                var crimes = game.WaitForSteadyLayout(l => l.Widgets.ContainsKey("crime:Pickpocketing"), "the first crime ready");
                game.Click(crimes.Widgets["crime:Pickpocketing"]);
                game.WaitForLayout(l => l.Widgets.ContainsKey("popup:no"), "the crime's question");
                game.Key("Return");
                game.WaitForLayout(l => l.Widgets.ContainsKey("dialog:result"), "the crime's result");
                Close(game, "dialog:result", way, shots, "crime-result", steps);
                Assert.False(game.ReadLayout()!.Widgets.ContainsKey("video:close"), "closing the result started the double-reward video");

                game.OpenMenuPanel("StoryPanel");
                var stories = game.WaitForSteadyLayout(l => l.Widgets.ContainsKey("story:" + mission), "the mission " + mission);
                game.Click(stories.Widgets["story:" + mission]);
                var story = game.WaitForLayout(l => l.DialogShown, "the story's question or result");
                if (!story.Widgets.ContainsKey("dialog:result"))
                {
                    game.Key("Return");
                    game.WaitForLayout(l => l.Widgets.ContainsKey("dialog:result"), "the story's result");
                }
                Close(game, "dialog:result", way, shots, "story-result", steps);

                // The help overlay over a panel: Escape closes the overlay first, the panel stays.
                game.Click(game.ReadLayout()!.Widgets["help:open"]);
                game.WaitForLayout(l => l.Widgets.ContainsKey("help:overlay"), "the help overlay");
                if (way == "Escape")
                {
                    game.Key("Escape");
                }
                else
                {
                    game.Click(game.ReadLayout()!.Widgets["help:close"]);
                }
                game.WaitForLayout(l => !l.Widgets.ContainsKey("help:overlay") && l.Open == "StoryPanel", "the story panel without its help");
                steps.Add(("help", way));
            }
            log.WriteLine(string.Join(", ", steps.Select(s => s.dialog + " by " + s.way)));
            Assert.Equal(0, game.Terminate());
        }
        finally
        {
            File.WriteAllText(Path.Combine(shots, "game.log"), game.Output + "\n--- server ---\n" + server.Output);
        }
    }

    [WindowFact]
    public void The_connection_heals_on_the_login_screen_and_after_a_server_restart_the_game_comes_back_by_itself()
    {
        string shots = Shots("reconnect");
        string content = EasyContent.Write(_scratch);
        // The server closes a connection without a player after six seconds (a minute when shipped): the login form must ride it out.
        using var server = GameServerProcess.Start(Path.Combine(_scratch, "server"), content, "--Server:LoginTimeoutSeconds=6");
        server.CreateCharacter(content, Mail, Password, Name);
        using var display = VirtualDisplay.Start(1280, 800);
        using var game = GameWindow.StartClient(display, Path.Combine(_scratch, "client"), server.Port, content);
        try
        {
            game.AnswerConnectionQuestion();
            game.Type(Mail);
            // Several time-outs pass while the player thinks: no question, no dialog, the typed mail stays.
            var until = DateTime.UtcNow.AddSeconds(14);
            while (DateTime.UtcNow < until)
            {
                Assert.False(game.ReadLayout()!.DialogShown, "a dialog interrupted the login form");
                Thread.Sleep(Deadline.PollInterval);
            }
            Assert.Contains("Disconnected", game.Output, StringComparison.Ordinal);
            game.WaitForLoginScreen();
            game.ScreenshotAfterChange(Path.Combine(shots, "00-login-after-drops.png"), null, null, 0, "the login form");
            // The rest of the form, and remember-me so that the game can log in again by itself.
            game.Key("Tab");
            game.Type(Password);
            game.Key("Tab", "space", "Return");
            game.AnswerInfoBoxesUntilTheMenuShows();
            var bank = game.OpenMenuPanel("BankPanel");
            var area = bank.Widgets["panel:BankPanel"];
            var before = game.ScreenshotAfterChange(Path.Combine(shots, "01-bank-before.png"), null, null, 0, "the bank");

            server.Kill();
            game.WaitForLayout(l => l.DialogShown, "the reconnecting state");
            var waiting = game.ScreenshotAfterChange(Path.Combine(shots, "02-reconnecting.png"), before, null, DifferentScreen, "the reconnecting state drawn");
            // While it is down a letter with an attachment arrives for the character.
            SendLetter(server.DatabaseFile);
            server.StartAgain();

            // No input: the window logs in again and shows the bank as it was.
            game.WaitForLayout(l => l.Open == "BankPanel" && !l.DialogShown && l.Widgets.ContainsKey("menu:MainMenuPanel"), "the bank again",
                TimeSpan.FromSeconds(60));
            var after = game.ScreenshotAfterChange(Path.Combine(shots, "03-bank-after.png"), waiting, null, DifferentScreen, "the bank drawn again");
            Assert.True(after.DifferingPixels(before, area) < Caret, "the bank's figures changed over the restart");

            // The letter: collected attachments leave it at once, and no second Collect is offered.
            var mail = game.OpenMenuPanel("MailMenuPanel");
            game.Click(mail.Widgets["mail:row:0"]);
            var letter = game.WaitForLayout(l => l.Widgets.ContainsKey("mail:collect"), "the letter with its Collect button");
            var open = game.ScreenshotAfterChange(Path.Combine(shots, "04-letter.png"), after, null, DifferentScreen, "the letter drawn");
            game.Click(letter.Widgets["mail:collect"]);
            game.WaitForLayout(l => !l.Widgets.ContainsKey("mail:collect") && !l.Widgets.ContainsKey("mail:attachments") && !l.DialogShown,
                "the letter without attachments");
            game.ScreenshotAfterChange(Path.Combine(shots, "05-letter-collected.png"), open, null, DifferentScreen, "the letter redrawn");
            Assert.Equal(0, game.Terminate());
        }
        finally
        {
            File.WriteAllText(Path.Combine(shots, "game.log"), game.Output + "\n--- server ---\n" + server.Output);
        }
    }

    [WindowFact]
    public void A_password_is_never_drawn_whatever_fills_it_and_remember_me_from_registration_holds()
    {
        string shots = Shots("password");
        string folder = Path.Combine(_scratch, "play");
        using var display = VirtualDisplay.Start(1280, 800);
        using (var first = GameWindow.Start(display, folder))
        {
            try
            {
                first.WaitForLoginScreen();
                // Remember-me ticked with Space on its box, then the registration form.
                first.Key("Tab", "Tab", "space", "Tab", "Tab");
                first.Type(Mail);
                first.Key("Tab");
                first.Type(Mail);
                first.Key("Tab");
                first.Type(Password);
                first.Key("Tab");
                first.Type("Abcdef-12");
                // Out of both password fields and back: both stay masked, so fields of the same length look alike.
                first.Key("shift+Tab", "shift+Tab", "shift+Tab");
                var form = first.ReadLayout()!;
                var typed = first.ScreenshotWhenSettled(Path.Combine(shots, "00-registration.png"), Field(form, "register:passwordRe"), Caret);
                Assert.True(typed.DifferingPixels(Field(form, "register:password"), typed, Field(form, "register:passwordRe")) < Caret,
                    "two passwords of the same length look different: one is drawn");
                first.Key("Tab", "Tab", "Tab", "End");
                first.Repeat("BackSpace", 9);
                first.Type(Password);
                first.Key("Return");
                first.NameCharacter(Name);
                first.AnswerInfoBoxesUntilTheMenuShows();
                Assert.Equal(0, first.Terminate());
            }
            finally
            {
                File.WriteAllText(Path.Combine(shots, "first.log"), first.Output);
            }
        }

        using var game = GameWindow.Start(display, folder);
        try
        {
            var login = game.WaitForLoginScreen();
            var remembered = game.ScreenshotWhenSettled(Path.Combine(shots, "01-remembered.png"), Field(login, "login:password"), Caret);
            // Into the remembered field and out again, then the same field with other characters of the same number.
            game.Key("Tab");
            game.ScreenshotAfterChange(Path.Combine(shots, "02-focused.png"), remembered, Field(login, "login:password"), Caret, "the field focused");
            var focused = game.ScreenshotWhenSettled(Path.Combine(shots, "02-focused.png"), Field(login, "login:password"), Caret);
            game.Key("End");
            game.Repeat("BackSpace", 9);
            game.Type("Abcdef-12");
            var other = game.ScreenshotWhenSettled(Path.Combine(shots, "03-other.png"), Field(login, "login:password"), Caret);
            Assert.True(focused.DifferingPixels(other, Field(login, "login:password")) < Caret, "the focused field draws its characters");
            game.Key("shift+Tab");
            game.ScreenshotAfterChange(Path.Combine(shots, "04-left.png"), other, Field(login, "login:mail"), Caret, "the focus back in the mail");
            var left = game.ScreenshotWhenSettled(Path.Combine(shots, "04-left.png"), Field(login, "login:password"), Caret);
            Assert.True(left.DifferingPixels(remembered, Field(login, "login:password")) < Caret, "the remembered password was drawn");

            // The remembered account logs in: remember-me chosen at registration held over the restart.
            game.Key("Tab", "End");
            game.Repeat("BackSpace", 9);
            game.Type(Password);
            game.Key("Return");
            game.AnswerInfoBoxesUntilTheMenuShows();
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

    // Closes the dialog shown with Escape or a click beside its box, and waits until it is gone.
    private void Close(GameWindow game, string dialog, string way, string shots, string kind, List<(string, string)> steps)
    {
        var layout = game.ReadLayout()!;
        game.ScreenshotAfterChange(Path.Combine(shots, $"{steps.Count:00}-{kind}-{way}.png"), null, null, 0, "the " + kind);
        if (way == "Escape")
        {
            game.Key("Escape");
        }
        else
        {
            string box = dialog == "dialog:result" ? "result:box" : "popup:box";
            game.ClickBeside(layout.Widgets[box]);
        }
        game.WaitForLayout(l => !l.Widgets.ContainsKey(dialog), $"the {kind} closed by {way}");
        steps.Add((kind, way));
        log.WriteLine($"{kind} closed by {way}");
    }

    // A field's inside, where its text is drawn.
    private static Box Field(Layout layout, string name) => layout.Widgets[name];

    private static void SendLetter(string databaseFile)
    {
        string items = "[{\"item\":{\"hash\":" + "EnergyDrink".GetStableHashCode().ToString(CultureInfo.InvariantCulture)
            + ",\"name\":\"EnergyDrink\",\"hideFlags\":0},\"amount\":2}]";
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databaseFile, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO mails (sender, getter, subject, message, items, deleted) VALUES ('Fence', @getter, 'delivery', 'as agreed', @items, 0)";
        command.Parameters.AddWithValue("@getter", Name);
        command.Parameters.AddWithValue("@items", items);
        command.ExecuteNonQuery();
    }

    private static string Shots(string test)
    {
        string folder = Path.Combine(Repository.ScreenshotFolder, "first-hour", test);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        Directory.CreateDirectory(folder);
        return folder;
    }
}
