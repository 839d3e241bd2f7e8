/*
 * Starts the built program as a child process, sends it SIGTERM and checks its exit code and what
 * it left behind: saved rows in one test, a clean end during a stuck database open in the other.
 * StartProgram locates the binary with ProgramPath and redirects both outputs, which other test
 * classes rely on too. ReadPortAsync then learns the port from the log and takes over both
 * streams, so a test that wants to read the output itself must not call it.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>The real `corvaine server` program: SIGTERM takes the quit path and saves every logged-in player.</summary>
public sealed partial class ProgramQuitTests
{
    [Fact]
    public async Task Sigterm_saves_every_logged_in_player_and_leaves_their_logout_unchanged()
    {
        // The test creates the database and outlives the program with it, so the rows can be read
        // after the exit.
        using var database = TestDatabase.Create(DatabaseSettings.SqliteProvider);
        using var program = StartProgram(database.Settings.File);
        int port = await ReadPortAsync(program);

        using var a = await TestClient.ConnectAsync(port);
        using var b = await TestClient.ConnectAsync(port);
        await a.RegisterWithNameAsync("quit-a@example.com", "QuitA");
        await b.RegisterWithNameAsync("quit-b@example.com", "QuitB");
        // Health lives in memory until a full save: only the quit path can bring these 100s to the rows.
        await a.RequestAsync(NetMessageTypes.GetFreeEnergyRequest, null, NetMessageTypes.GetFreeEnergySucceed);
        await b.RequestAsync(NetMessageTypes.GetFreeEnergyRequest, null, NetMessageTypes.GetFreeEnergySucceed);

        // Process.Kill would send SIGKILL on Unix and skip the quit path, hence the kill command.
        // Its own exit only means that the signal was sent; the program's exit is awaited
        // separately.
        using (var kill = Process.Start("kill", ["-TERM", program.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            await kill.WaitForExitAsync();
        }
        using var exited = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await program.WaitForExitAsync(exited.Token);

        Assert.Equal(0, program.ExitCode);
        var db = database.Open();
        var rows = db.ExecuteReader("SELECT charName, curHealth, lastLogout FROM users ORDER BY charName");
        Assert.Equal([("QuitA", 100), ("QuitB", 100)], rows.Select(r => ((string)r[0], (int)r[1])));
        // Both players were still connected when the program ended, and the save on quitting must
        // not record that as a logout.
        Assert.All(rows, r => Assert.IsType<DBNull>(r[2]));
    }

    [Fact]
    public async Task Sigterm_while_the_database_is_still_being_opened_ends_the_program_cleanly()
    {
        // A database server that accepts the connection and never greets: the first frame waits in its open.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        // Port 0 lets the system choose a free port, which is known only after Start.
        int databasePort = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
        using var program = StartProgram("server", ["--Server:Port=0", "--Server:Database:Provider=mysql", "--Server:Database:Host=127.0.0.1",
            $"--Server:Database:Port={databasePort}", "--Server:Database:Name=corvaine_test_none", "--Server:Database:User=nobody"]);
        var stderr = program.StandardError.ReadToEndAsync(CancellationToken.None);
        // An accepted connection proves that the program has reached its database open, so the
        // signal below cannot come too early.
        using var waiting = await silent.AcceptTcpClientAsync().WaitAsync(TestClient.Deadline);

        using (var kill = Process.Start("kill", ["-TERM", program.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            await kill.WaitForExitAsync();
        }
        // The stop request is seen while the open still waits; then the database answers by going away.
        var output = new System.Text.StringBuilder();
        // Reads line by line up to the shutdown message, since closing the connection sooner could
        // make the open fail before the stop request was seen.
        using (var deadline = new CancellationTokenSource(TestClient.Deadline))
        {
            while (await program.StandardOutput.ReadLineAsync(deadline.Token) is { } line)
            {
                output.AppendLine(line);
                if (line.Contains("Application is shutting down", StringComparison.Ordinal))
                {
                    break;
                }
            }
        }
        waiting.Close();
        var stdout = program.StandardOutput.ReadToEndAsync(CancellationToken.None);
        using var exited = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await program.WaitForExitAsync(exited.Token);

        // Joins the lines already consumed by the loop with the rest of the output and the error
        // stream, so the search covers everything the program wrote.
        string errors = output + await stdout + await stderr;
        Assert.DoesNotContain("Hosting failed to start", errors, StringComparison.Ordinal);
        Assert.Equal(0, program.ExitCode);
    }

    /// <summary>
    /// Port 0 avoids clashes between servers running side by side; the port chosen is read back
    /// with ReadPortAsync.
    /// </summary>
    private static Process StartProgram(string databaseFile) =>
        StartProgram("server", ["--Server:Port=0", "--Server:PasswordIterations=1000",
            "--Server:Database:Provider=sqlite", $"--Server:Database:File={databaseFile}"]);

    /// <summary>The built program's corvaine.dll, of the same configuration as the tests.</summary>
    internal static string ProgramPath()
    {
        // tests/Corvaine.GameServer.Tests/bin/<configuration>/<framework>/ → the program's output of the same configuration.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name;
        string configuration = here.Parent!.Name;
        // From the configuration folder the parents are bin, the test project, tests and then the
        // root. Moving the test project to another depth breaks this count.
        string root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        string program = Path.Combine(root, "src", "Corvaine", "bin", configuration, framework, "corvaine.dll");
        Assert.True(File.Exists(program), $"the program is not built at {program}");
        return program;
    }

    /// <summary>Starts the built program with a subcommand and switches, its output redirected.</summary>
    internal static Process StartProgram(string subcommand, string[] switches)
    {
        string program = ProgramPath();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so a path with spaces needs no quoting.
        // The dll comes first because dotnet is the process started.
        foreach (var argument in new[] { program, subcommand }.Concat(switches))
        {
            start.ArgumentList.Add(argument);
        }
        return Process.Start(start)!;
    }

    /// <summary>
    /// Returns the port from the first matching line, for example 40123 from "Listening on port
    /// 40123". If the output ends first it throws with the error text, and if the deadline passes
    /// the read is cancelled with an exception.
    /// </summary>
    internal static async Task<int> ReadPortAsync(Process program)
    {
        using var deadline = new CancellationTokenSource(TestClient.Deadline);
        while (await program.StandardOutput.ReadLineAsync(deadline.Token) is { } line)
        {
            if (PortLine().Match(line) is { Success: true } match)
            {
                // Keep draining the output so that the program never blocks on a full pipe.
                _ = program.StandardOutput.ReadToEndAsync(CancellationToken.None);
                _ = program.StandardError.ReadToEndAsync(CancellationToken.None);
                return int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        throw new InvalidOperationException("The program ended before it listened: " + await program.StandardError.ReadToEndAsync());
    }

    /// <summary>
    /// Group 1 holds the digits alone. The body is generated at build time, which is why the class
    /// is partial.
    /// </summary>
    [GeneratedRegex(@"Listening on port (\d+)")]
    private static partial Regex PortLine();
}
