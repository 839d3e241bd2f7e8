using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>deploy/corvaine.service: its command line, run as systemd runs it, tells readiness and stops cleanly on SIGTERM.</summary>
public sealed class ServiceUnitTests
{
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_unit_s_command_line_notifies_readiness_logs_for_the_journal_and_stops_cleanly_on_sigterm()
    {
        var unit = Unit();
        Assert.Equal("notify", unit.Single(e => e.key == "Type").value);

        var state = Directory.CreateTempSubdirectory("cv-unit-").FullName;
        var notifyPath = Path.Combine(state, "notify.sock");
        using var notify = new Socket(AddressFamily.Unix, SocketType.Dgram, ProtocolType.Unspecified);
        notify.Bind(new UnixDomainSocketEndPoint(notifyPath));
        try
        {
            var start = StartInfo(unit, state);
            // systemd is the service's parent: here a shell under that name starts the command and waits for it.
            var systemd = Path.Combine(state, "systemd");
            File.Copy("/bin/sh", systemd);
            File.SetUnixFileMode(systemd, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            start.ArgumentList.Insert(0, start.FileName);
            start.ArgumentList.Insert(0, "\"$0\" \"$@\"; exit $?");
            start.ArgumentList.Insert(0, "-c");
            start.FileName = systemd;
            // What systemd hands a notify service; a free port beside other tests.
            start.Environment["NOTIFY_SOCKET"] = notifyPath;
            start.Environment["CORVAINE_Server__Port"] = "0";
            start.Environment["CORVAINE_Server__PasswordIterations"] = "1000";

            using var manager = Process.Start(start)!;
            using var program = ChildOf(manager);
            var output = new StringBuilder();
            var reading = Task.Run(async () =>
            {
                while (await manager.StandardOutput.ReadLineAsync() is { } line)
                {
                    lock (output)
                    {
                        output.AppendLine(line);
                    }
                }
            });
            var errors = manager.StandardError.ReadToEndAsync();

            Assert.Equal("READY=1", await ReceiveAsync(notify));
            // Ready means listening: a player can register at once.
            int port = PortOf(output);
            using (var client = await TestClient.ConnectAsync(port))
            {
                await client.RegisterWithNameAsync("unit@example.com", "Unit");
            }
            Assert.True(File.Exists(Path.Combine(state, "corvaine.db")));
            Assert.True(File.Exists(Path.Combine(state, "corvaine-admin", "admin.sock")));

            using (var kill = Process.Start("kill", ["-TERM", program.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }
            Assert.Equal("STOPPING=1", await ReceiveAsync(notify));
            using var exited = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await manager.WaitForExitAsync(exited.Token);
            await reading;

            // The shell ends with the service's exit code.
            Assert.True(manager.ExitCode == 0, await errors);
            string log = output.ToString();
            // The journal's form: a priority prefix per line (<6> information), no colours.
            Assert.Contains("<6>Corvaine.Server.Server[0] Listening on port", log, StringComparison.Ordinal);
            Assert.DoesNotContain("\u001b[", log, StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(state, "corvaine-admin", "admin.sock")), "the operator socket is removed at stop");
        }
        finally
        {
            Directory.Delete(state, recursive: true);
        }
    }

    [Fact]
    public async Task A_wrong_setting_ends_the_unit_s_command_with_the_exit_code_the_unit_does_not_restart()
    {
        var unit = Unit();
        var state = Directory.CreateTempSubdirectory("cv-unit-").FullName;
        try
        {
            var start = StartInfo(unit, state);
            start.Environment["CORVAINE_Server__Port"] = "70000";
            using var program = Process.Start(start)!;
            var errors = program.StandardError.ReadToEndAsync();
            _ = program.StandardOutput.ReadToEndAsync();
            using var exited = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await program.WaitForExitAsync(exited.Token);

            Assert.Equal(unit.Single(e => e.key == "RestartPreventExitStatus").value, program.ExitCode.ToString(CultureInfo.InvariantCulture));
            Assert.Equal("on-failure", unit.Single(e => e.key == "Restart").value);
            Assert.Contains("Server:Port must be a whole number from 0 to 65535, not \"70000\"", await errors, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(state, recursive: true);
        }
    }

    // The unit's settings in order, as key and value.
    private static List<(string key, string value)> Unit() =>
        File.ReadAllLines(Path.Combine(RepositoryRoot(), "deploy", "corvaine.service"))
            .Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#') && l.Contains('=', StringComparison.Ordinal))
            .Select(l => (key: l[..l.IndexOf('=', StringComparison.Ordinal)], value: l[(l.IndexOf('=', StringComparison.Ordinal) + 1)..])).ToList();

    // The unit's command, environment and working folder as systemd starts them, with the unit's folders moved: the
    // install folder to the built program's, the state folder to a temporary one.
    private static ProcessStartInfo StartInfo(List<(string key, string value)> unit, string state)
    {
        string programFolder = Path.GetDirectoryName(ProgramQuitTests.ProgramPath())!;
        string Map(string text) => text.Replace("/opt/corvaine", programFolder, StringComparison.Ordinal).Replace("/var/lib/corvaine", state, StringComparison.Ordinal);
        var command = Map(unit.Single(e => e.key == "ExecStart").value).Split(' ');
        var start = new ProcessStartInfo(command[0])
        {
            WorkingDirectory = Map(unit.Single(e => e.key == "WorkingDirectory").value),
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in command.Skip(1))
        {
            start.ArgumentList.Add(argument);
        }
        foreach (var (_, assignment) in unit.Where(e => e.key == "Environment"))
        {
            int equals = assignment.IndexOf('=', StringComparison.Ordinal);
            start.Environment[assignment[..equals]] = Map(assignment[(equals + 1)..]);
        }
        return start;
    }

    // The one process the shell started, once it has.
    private static Process ChildOf(Process parent)
    {
        string children = $"/proc/{parent.Id}/task/{parent.Id}/children";
        using var deadline = new CancellationTokenSource(TestClient.Deadline);
        while (!deadline.IsCancellationRequested)
        {
            if (File.ReadAllText(children).Split(' ', StringSplitOptions.RemoveEmptyEntries) is [var child])
            {
                return Process.GetProcessById(int.Parse(child, CultureInfo.InvariantCulture));
            }
            Thread.Yield();
        }
        throw new TimeoutException("the shell started no program");
    }

    private static async Task<string> ReceiveAsync(Socket socket)
    {
        var buffer = new byte[512];
        using var deadline = new CancellationTokenSource(TestClient.Deadline);
        int length = await socket.ReceiveAsync(buffer, SocketFlags.None, deadline.Token);
        return Encoding.UTF8.GetString(buffer, 0, length).Trim();
    }

    private static int PortOf(StringBuilder output)
    {
        lock (output)
        {
            var match = System.Text.RegularExpressions.Regex.Match(output.ToString(), @"Listening on port (\d+)");
            Assert.True(match.Success, "no port line before readiness: " + output);
            return int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        }
    }

    private static string RepositoryRoot() =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(ProgramQuitTests.ProgramPath())!, "..", "..", "..", "..", ".."));
}
