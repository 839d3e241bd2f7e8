/*
 * Sends operator commands through the admin socket of a running server and checks their effect on
 * connected players, on the database and on later logins. AdminServer supplies the server and its
 * Send method, while game clients connected to the same server see what is pushed to them. Logging
 * out saves a player, so tests that look at stored rows first close the client and wait until the
 * server holds no players. The last tests cover the socket itself: its file modes, and a second
 * server given the same path.
 */
using System.Diagnostics;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Accounts;
using Corvaine.GameServer.Operations;
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.GameServer.Tests.Operations;

/// <summary>The operator commands through a running server's socket: they run on its loop and reach the players it holds.</summary>
public sealed class OnlineAdminTests
{
    /// <summary>
    /// Runs the commands against a player who is offline: the inner block closes the client, and
    /// the wait ensures the logout is finished first. Unknown players and accounts must give exit
    /// code 1, while the commands that find their target give 0.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public async Task Every_command_answers_through_the_socket_of_a_running_server(string provider)
    {
        await using var admin = await AdminServer.StartAsync(provider);
        using (var client = await admin.Server.ConnectAsync())
        {
            await client.RegisterWithNameAsync("sock@example.com", "Socket");
        }
        await admin.Server.WaitUntil(s => s.players.Count == 0, "the player logged out");

        Assert.Equal(0, admin.Send("schema").ExitCode);
        Assert.Contains("sock@example.com", admin.Send("players", "Sock%").Output);
        Assert.Equal(0, admin.Send("vip", "Socket", "GoldVIP").ExitCode);
        Assert.Equal(0, admin.Send("buff", "Socket", "Shield").ExitCode);
        Assert.Equal(1, admin.Send("vip", "Nobody", "GoldVIP").ExitCode);
        Assert.Equal(0, admin.Send("ban", "sock@example.com").ExitCode);
        Assert.Equal(0, admin.Send("unban", "sock@example.com").ExitCode);
        Assert.Equal(1, admin.Send("unban", "none@example.com").ExitCode);
        // The new password travels in Secret and not among the arguments. The log line repeats the
        // arguments, so this is what keeps the password out of the log, as the last two checks
        // confirm.
        Assert.Equal(0, admin.Send(new AdminRequest { Command = "password", Arguments = ["sock@example.com"], Secret = "changed-7" }).ExitCode);
        Assert.Equal(0, admin.Send("announce", "add", "Header", "Text", "", "https://example.com").ExitCode);
        Assert.Contains("https://example.com", admin.Send("announce", "list").Output);

        using var again = await admin.Server.ConnectAsync();
        // One login proves several commands: the new password works, the ban is lifted, and the
        // level and buff granted while offline were stored. The level comes as the hash of its
        // name, the buffs as text that contains such hashes.
        var snapshot = await again.LoginAsync("sock@example.com", "changed-7");
        Assert.Equal(TestContent.Gold.name.GetStableHashCode(), snapshot.vip);
        Assert.Contains(OperationsContent.Shield.name.GetStableHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture), snapshot.buffs);
        Assert.Contains(admin.Server.Log.Lines, l => l.Text == "Operator command: password sock@example.com");
        Assert.DoesNotContain(admin.Server.Log.Lines, l => l.Text.Contains("changed-7", StringComparison.Ordinal));
    }

    /// <summary>
    /// Tries the same deposit before and after the grant, so that the level alone explains the
    /// different answer. It then follows the level through the save at logout to a new login.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public async Task A_VIP_level_granted_online_acts_at_the_next_request_reaches_the_client_and_survives_the_logout(string provider)
    {
        await using var admin = await AdminServer.StartAsync(provider);
        // Declared without using, because the test disposes the client halfway through to cause
        // the logout.
        var client = await admin.Server.ConnectAsync();
        await client.RegisterWithNameAsync("banker@example.com", "Banker");
        var deposit = WireJson.Write(new PlayerMoneyBankMoney { money = 1000, fromBankToInventory = false });
        // 1500 in hand: without a level the bank takes at most half of it.
        await client.RequestAsync(NetMessageTypes.MoneyBankTransferRequest, deposit, NetMessageTypes.TryMoneyBankTransferFailed);

        // The failed deposit of 1000 was above half of the 1500 in hand, which is 750. Silver's
        // increaser of 50 lifts the share from half to all, so 1000 fits within 1500.
        Assert.Equal(0, admin.Send("vip", "Banker", "SilverVIP").ExitCode);
        // The server sends the changed player data unasked, as another LoginSucceed message.
        var pushed = WireJson.Read<PlayerDatas>((await client.ExpectAsync(NetMessageTypes.LoginSucceed)).message);
        Assert.Equal(OperationsContent.Silver.name.GetStableHashCode(), pushed.vip);
        await client.RequestAsync(NetMessageTypes.MoneyBankTransferRequest, deposit, NetMessageTypes.MoneyBankTransferSucceed);

        client.Dispose();
        await admin.Server.WaitUntil(s => s.players.Count == 0, "the player was saved and removed");
        // The row is read only after the player has left the server, since the save at logout must
        // have kept the granted level and not written back the old one.
        using (var db = admin.Server.Database.Open())
        {
            Assert.Equal(OperationsContent.Silver.name.GetStableHashCode(), db.ExecuteScalar("SELECT VIP FROM users WHERE charName=@name", ("@name", "Banker")));
        }
        using var back = await admin.Server.ConnectAsync();
        Assert.Equal(OperationsContent.Silver.name.GetStableHashCode(), (await back.LoginAsync("banker@example.com")).vip);
    }

    /// <summary>
    /// Checks the buff in two places: in the live player on the loop, then in the stored row after
    /// the logout.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public async Task A_buff_granted_online_is_held_by_the_live_player_and_kept_by_its_save(string provider)
    {
        await using var admin = await AdminServer.StartAsync(provider);
        var client = await admin.Server.ConnectAsync();
        await client.RegisterWithNameAsync("guard@example.com", "Guard");

        Assert.Equal(0, admin.Send("buff", "Guard", "Shield").ExitCode);
        await client.ExpectAsync(NetMessageTypes.LoginSucceed);
        // Index 0 is the first place in the list, as a newly registered player holds no other
        // buff.
        Assert.Equal(0, await admin.Server.OnPlayer("Guard", p => p.GetBuffIndexByName("Shield")));

        client.Dispose();
        await admin.Server.WaitUntil(s => s.players.Count == 0, "the player was saved and removed");
        using var db = admin.Server.Database.Open();
        Assert.Contains(OperationsContent.Shield.name.GetStableHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture),
            (string)db.ExecuteScalar("SELECT buffs FROM users WHERE charName=@name", ("@name", "Guard"))!);
    }

    /// <summary>
    /// The ban has to end the running session as well as block new ones. The refused login gets
    /// LoginFailed with the reason key as its message.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public async Task A_banned_online_player_is_disconnected_at_once_and_refused_at_login(string provider)
    {
        await using var admin = await AdminServer.StartAsync(provider);
        using var client = await admin.Server.ConnectAsync();
        await client.RegisterWithNameAsync("rogue@example.com", "Rogue");

        Assert.Equal(0, admin.Send("ban", "rogue@example.com").ExitCode);
        await client.ExpectClosedAsync();
        await admin.Server.WaitUntil(s => s.players.Count == 0, "the banned player was removed");

        using var retry = await admin.Server.ConnectAsync();
        retry.SendLogin("rogue@example.com", "secret1");
        Assert.Equal(ReasonKeys.YouAreBanned, (await retry.ExpectAsync(NetMessageTypes.LoginFailed)).message);
    }

    /// <summary>
    /// The server answers logins from announcements it holds in memory. A change made directly in
    /// the database stays unseen until the timed refresh, while a command through the socket
    /// updates the running server at once. The fake clock lets the test decide when the refresh
    /// comes.
    /// </summary>
    [Fact]
    public async Task An_announcement_activated_on_the_database_reaches_logins_after_the_next_refresh_and_one_activated_online_at_once()
    {
        var time = TestServer.FakeClock();
        await using var admin = await AdminServer.StartAsync(DatabaseSettings.SqliteProvider, time);
        using (var db = admin.Server.Database.Open())
        {
            // These commands run on their own database connection, past the socket, so the server
            // is not told of the change. Adding and activating are separate steps, and id 1 is the
            // first row of a fresh database.
            var offline = new AdminCommands(db, OperationsContent.Create(), admin.Server.GameManager, new PasswordHasher(1000), null,
                Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
            Assert.Equal(0, offline.Run(new AdminRequest { Command = "announce", Arguments = ["add", "Quiet", "Added beside the server", "", ""] }).ExitCode);
            Assert.Equal(0, offline.Run(new AdminRequest { Command = "announce", Arguments = ["activate", "1"] }).ExitCode);
        }
        Assert.Empty(await Announcements(admin, "first@example.com"));

        // Moving the fake clock 300 seconds makes the refresh due. It runs on the server's side,
        // so the test waits for the count before logging in again.
        time.Advance(TimeSpan.FromSeconds(300));
        await admin.Server.WaitUntil(s => s.AnnouncementCount == 1, "the refresh read the active row");
        Assert.Equal(["Quiet"], (await Announcements(admin, "second@example.com")).Select(a => a.header));

        // The clock stands still from here on, so Loud can reach the third login only through the
        // command itself. It is the second row, hence id 2.
        Assert.Equal(0, admin.Send("announce", "add", "Loud", "Added through the server", "", "").ExitCode);
        Assert.Equal(0, admin.Send("announce", "activate", "2").ExitCode);
        Assert.Equal(["Quiet", "Loud"], (await Announcements(admin, "third@example.com")).Select(a => a.header));
    }

    /// <summary>
    /// Unix file modes cannot be read on Windows, so the attribute marks the test as unsupported
    /// there.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_socket_is_a_local_socket_only_its_owner_can_enter_and_another_user_is_refused()
    {
        await using var admin = await AdminServer.StartAsync(DatabaseSettings.SqliteProvider);

        Assert.Equal(AdminSocket.SocketMode, File.GetUnixFileMode(admin.SocketPath));
        Assert.Equal(AdminSocket.FolderMode, File.GetUnixFileMode(Path.GetDirectoryName(admin.SocketPath)!));
        // A file-system socket: it has no network address at all.
        Assert.Equal("socket", await Run("stat", "-c", "%F", admin.SocketPath));

        // The test runs as root, whom file modes do not stop; an ordinary user must be.
        if (Environment.UserName == "root" && File.Exists("/usr/bin/setpriv") && File.Exists("/usr/bin/python3"))
        {
            // JSON encoding puts the path in quotes and escapes it, which gives a string literal
            // that Python reads as well.
            var script = $"import socket; s = socket.socket(socket.AF_UNIX); s.connect({System.Text.Json.JsonSerializer.Serialize(admin.SocketPath)}); print('connected')";
            // Clearing the supplementary groups matters, since the child would otherwise keep
            // those of root. Python writes its PermissionError to standard error, which
            // RunWithExit includes in the output.
            var (exit, output) = await RunWithExit("setpriv", "--reuid=nobody", "--regid=nogroup", "--clear-groups", "/usr/bin/python3", "-c", script);
            Assert.NotEqual(0, exit);
            Assert.Contains("PermissionError", output);
        }
    }

    /// <summary>
    /// The second server must start without an admin socket, log the failure and leave the socket
    /// file alone. The last command shows that the first server still answers on it.
    /// </summary>
    [Fact]
    public async Task A_second_server_on_the_same_socket_leaves_the_first_one_answering()
    {
        await using var admin = await AdminServer.StartAsync(DatabaseSettings.SqliteProvider);
        await using var second = await TestServer.StartAsync(configure: settings => settings.AdminSocket = admin.SocketPath);

        Assert.Null(second.Server.AdminSocketPath);
        Assert.Contains(second.Log.Lines, e => e.Text.Contains("could not start", StringComparison.Ordinal));
        Assert.Equal(0, admin.Send("schema").ExitCode);
    }

    /// <summary>
    /// Registers a new account and returns the announcements the server sends after the login. Each
    /// call within a test needs an unused mail address, or the registration would not succeed.
    /// </summary>
    private static async Task<List<AnnouncementDatas>> Announcements(AdminServer admin, string mail)
    {
        using var client = await admin.Server.ConnectAsync();
        client.SendRegister(mail, "secret1");
        await client.ExpectAsync(NetMessageTypes.LoginSucceed);
        return WireJson.Read<List<AnnouncementDatas>>((await client.ExpectAsync(NetMessageTypes.GetAnnouncementsSucceed)).message);
    }

    /// <summary>
    /// Trims the line break that programs such as stat print at the end. The exit code is dropped,
    /// so a failure shows only through the text.
    /// </summary>
    private static async Task<string> Run(string program, params string[] arguments) => (await RunWithExit(program, arguments)).output.Trim();

    /// <summary>
    /// Runs a program without a shell, so each argument arrives as written and needs no quoting.
    /// Returns the exit code with standard output followed by standard error.
    /// </summary>
    private static async Task<(int exit, string output)> RunWithExit(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        // Both streams are read while the program runs. If they were read only after its exit, a
        // full pipe could block the program and the wait would not end.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // A program that runs past the deadline makes the wait throw, which fails the test instead
        // of hanging it.
        using var deadline = new CancellationTokenSource(TestClient.Deadline);
        await process.WaitForExitAsync(deadline.Token);
        return (process.ExitCode, await output + await error);
    }
}
