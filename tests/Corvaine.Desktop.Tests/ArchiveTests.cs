/*
 * Publishes the linux-x64 archive, unpacks it into a scratch folder and runs the programs from
 * that copy: the version option, a headless play session, then a server with the windowed client
 * against it. StartServer launches the server and hands back the port it reports, which the test
 * writes into the unpacked corvaine.json before launching the client, since the client gets no
 * port argument. The player registers through the window, the client and then the server are
 * stopped, and only then is the server's database read. Dispose removes the scratch folder, while
 * screenshots and the game log go to the repository's screenshot folder.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Corvaine.Desktop.Tests.TestSupport;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Corvaine.Desktop.Tests;

/// <summary>
/// The archive a player downloads: scripts/publish.sh builds the linux-x64 one, it is unpacked into an empty folder and
/// started as a player would, through its launcher, against a server started from the same archive.
/// </summary>
public sealed partial class ArchiveTests(ITestOutputHelper log) : IDisposable
{
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "corvaine-archive-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void The_unpacked_archive_opens_the_login_screen_against_a_server_and_a_player_registers()
    {
        string shots = Path.Combine(Repository.ScreenshotFolder, "archive");
        // Pictures left by an earlier run would otherwise mix with those of this one.
        if (Directory.Exists(shots))
        {
            Directory.Delete(shots, recursive: true);
        }
        Directory.CreateDirectory(shots);

        // Build and unpack, in folders of the test's own.
        string published = Tool.Run("bash", [Path.Combine(Repository.Root, "scripts", "publish.sh"), "--out", Path.Combine(_scratch, "dist"), "linux-x64"],
            timeout: TimeSpan.FromMinutes(10));
        // The archive's path is the last line the script prints; without Trim the final newline
        // would make that last element empty.
        string archive = published.Trim().Split('\n')[^1];
        Assert.Matches(@"corvaine-[0-9.]+-linux-x64\.tar\.gz$", archive);
        string unpacked = Directory.CreateDirectory(Path.Combine(_scratch, "unpacked")).FullName;
        Tool.Run("tar", ["-xzf", archive, "-C", unpacked]);
        // Fails unless the archive unpacks to exactly one top-level folder, which is then the
        // game's folder.
        string game = Assert.Single(Directory.GetDirectories(unpacked));
        Assert.True(Directory.Exists(Path.Combine(game, "content")) && Directory.Exists(Path.Combine(game, "Fonts")), "content and fonts beside the program");
        Assert.Matches(@"^corvaine [0-9]+\.[0-9]+\.[0-9]+ \(commit [0-9a-f]{12}\)$", Tool.Run(Path.Combine(game, "corvaine"), ["--version"]).Trim());

        // The scripted player plays a session on a server of its own from the archive, as corvaine play does.
        string played = Directory.CreateDirectory(Path.Combine(_scratch, "play")).FullName;
        // After the script, "play" becomes $0, the folder $1 and the program $2, so paths with
        // spaces stay whole; exec replaces the shell with the game.
        string session = Tool.Run("sh", ["-c", "cd \"$1\" && exec \"$2\" play --headless --Server:PasswordIterations=1000", "play", played, Path.Combine(game, "corvaine")],
            timeout: TimeSpan.FromMinutes(2));
        // The session reaches its crime; whether the crime is won is the game's chance, not the archive's.
        Assert.Matches(@"crime \S+: (Try)?CommitCrime(Succeed|Failed)", session);
        Assert.True(File.Exists(Path.Combine(played, "corvaine.db")), "play keeps its database in the working folder");

        // The server from the archive on a free port; the archive's corvaine.json then names it, as an operator's would.
        string serverFolder = Directory.CreateDirectory(Path.Combine(_scratch, "server")).FullName;
        string database = Path.Combine(serverFolder, "corvaine.db");
        using var server = StartServer(Path.Combine(game, "corvaine"), serverFolder, database, out int port);
        string settings = Path.Combine(game, "corvaine.json");
        // With port 40123, a setting "Port": 7000 becomes "Port": 40123. Each match in the file is
        // replaced.
        File.WriteAllText(settings, PortSetting().Replace(File.ReadAllText(settings), "\"Port\": " + port));

        using var display = VirtualDisplay.Start(1280, 800);
        using var window = GameWindow.Launch(display, Path.Combine(_scratch, "player"), Path.Combine(game, "corvaine-client"), []);
        try
        {
            var question = window.ScreenshotAfterChange(Path.Combine(shots, "00-connect.png"), null, null, 0, "the first screen");
            var loginForm = window.AnswerConnectionQuestion();
            // At least 150 pixels inside the form's area must differ from the connection
            // question's picture.
            window.ScreenshotAfterChange(Path.Combine(shots, "01-login.png"), question, loginForm.Widgets["form:LoginRegisterPanel"], 150, "the login screen drawn");
            window.Register("archive.tester@corvaine.test", "Sixsix-66");
            window.NameCharacter("ArchiveTester");
            var home = window.AnswerInfoBoxesUntilTheMenuShows();
            var menu = window.ScreenshotAfterChange(Path.Combine(shots, "02-menu.png"), null, null, 0, "the game after registering");
            // The settings name the build the player runs.
            var settingsPanel = home.MenuPanels.Single(p => p.Contains("Settings", StringComparison.Ordinal));
            var opened = window.OpenMenuPanel(settingsPanel);
            window.ScreenshotAfterChange(Path.Combine(shots, "03-settings.png"), menu, opened.Widgets["panel:" + settingsPanel], 150, "the settings drawn");
            Assert.Equal(0, window.Terminate());
        }
        finally
        {
            // Written in the finally block so that a failed step still leaves the game's output
            // beside its screenshots.
            File.WriteAllText(Path.Combine(shots, "game.log"), window.Output);
        }

        Signals.Send(server.Id, Signals.Terminate);
        // Reading ExitCode throws while the process still runs, so the exit is asserted first.
        Assert.True(server.WaitForExit(TimeSpan.FromSeconds(60)), "the server did not stop after SIGTERM");
        Assert.Equal(0, server.ExitCode);
        // ReadOnly makes a missing database fail on opening instead of creating an empty one;
        // without pooling, the file is released with the connection, before the scratch folder is
        // deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT mail, charName FROM users";
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read(), "no account in the server's database");
        Assert.Equal(("archive.tester@corvaine.test", "ArchiveTester"), (reader.GetString(0), reader.GetString(1)));
    }

    public void Dispose()
    {
        if (Directory.Exists(_scratch))
        {
            Directory.Delete(_scratch, recursive: true);
        }
    }

    /// <summary>
    /// Blocks until the server reports its port, and throws if it exits first or
    /// GameWindow.StartTimeout passes. The caller owns the returned process.
    /// </summary>
    private Process StartServer(string program, string folder, string database, out int port)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (var argument in new[] { "server", "--Server:Port=0", "--Server:PasswordIterations=1000", "--Server:Database:File=" + database, "--Server:AdminSocket=" })
        {
            start.ArgumentList.Add(argument);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the server");
        var lines = new StringBuilder();
        // Completed by the listening line or by the server's exit, whichever comes first; the Try
        // methods ignore the later one.
        var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // Data is null when the stream ends. "Listening on port 40123" yields 40123.
            if (e.Data is { } line && ListeningLine().Match(line) is { Success: true } match)
            {
                listening.TrySetResult(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            }
        };
        process.ErrorDataReceived += (_, e) => log.WriteLine("server: " + e.Data);
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("the server ended before it listened"));
        // Exited is raised only with this set, so its handler is attached beforehand.
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // A method with an out parameter cannot be async, hence the blocking wait; GetResult
        // rethrows the original exception, not an AggregateException.
        port = listening.Task.WaitAsync(GameWindow.StartTimeout).GetAwaiter().GetResult();
        return process;
    }

    [GeneratedRegex(@"Listening on port (\d+)")]
    private static partial Regex ListeningLine();

    /// <summary>
    /// The opening quote keeps a longer key that merely ends in Port from matching.
    /// </summary>
    [GeneratedRegex(@"""Port"":\s*\d+")]
    private static partial Regex PortSetting();
}
