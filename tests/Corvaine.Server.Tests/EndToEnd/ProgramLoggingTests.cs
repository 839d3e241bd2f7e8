/*
 * Runs the built server program through ProgramQuitTests.StartProgram and checks what it logs
 * during one registration. The console lines are parsed as JSON until one gives the port, a client
 * registers with a recognisable password, and SIGTERM ends the program. Only after the exit are
 * the log file and the remaining console output searched.
 */
using System.Diagnostics;
using System.Text.Json;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Tests.Database;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>The real <c>corvaine server</c> program's logs: JSON on the console when asked, and the rolling file, with no password in either.</summary>
public sealed class ProgramLoggingTests
{
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_console_writes_json_and_the_file_gets_the_same_lines_without_any_password()
    {
        using var database = TestDatabase.Create(DatabaseSettings.SqliteProvider);
        var folder = Path.GetDirectoryName(database.Settings.File)!;
        // Placed beside the test's own database file, so the folder holds the logs of this run
        // alone.
        var logFile = Path.Combine(folder, "logs", "corvaine.log");
        using var program = ProgramQuitTests.StartProgram("server", ["--Server:Port=0", "--Server:PasswordIterations=1000",
            $"--Server:Database:File={database.Settings.File}", "--Logging:Console:FormatterName=json", $"--Logging:File:Path={logFile}"]);

        int port = 0;
        using (var deadline = new CancellationTokenSource(TestClient.Deadline))
        {
            // Parse throws on a line that is not JSON, which makes each line up to the port a
            // check of the formatter. If the output ends first, the port stays 0 and the assertion
            // below fails.
            while (port == 0 && await program.StandardOutput.ReadLineAsync(deadline.Token) is { } line)
            {
                using var entry = JsonDocument.Parse(line);
                var message = entry.RootElement.GetProperty("Message").GetString()!;
                if (message.StartsWith("Listening on port ", StringComparison.Ordinal))
                {
                    port = int.Parse(message["Listening on port ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                }
            }
        }
        Assert.NotEqual(0, port);
        using (var client = await TestClient.ConnectAsync(port))
        {
            await client.RegisterWithNameAsync("logged@example.com", "Logged", "very-secret-pw");
        }
        // Reading starts before the signal, so the program cannot block on a full pipe while it
        // shuts down.
        var stdout = program.StandardOutput.ReadToEndAsync();
        using (var kill = Process.Start("kill", ["-TERM", program.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            await kill.WaitForExitAsync();
        }
        using (var exited = new CancellationTokenSource(TimeSpan.FromSeconds(30)))
        {
            await program.WaitForExitAsync(exited.Token);
        }

        // The pattern allows for a rolling suffix in the name; Assert.Single then demands exactly
        // one file.
        var written = Directory.GetFiles(Path.GetDirectoryName(logFile)!, "corvaine*.log");
        // Owner and group read it, others do not.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead, File.GetUnixFileMode(Assert.Single(written)));
        var text = File.ReadAllText(Assert.Single(written));
        Assert.Contains("Listening on port", text);
        Assert.Contains("RegisterRequest", text);
        Assert.DoesNotContain("very-secret-pw", text);
        Assert.DoesNotContain("very-secret-pw", await stdout);
    }
}
