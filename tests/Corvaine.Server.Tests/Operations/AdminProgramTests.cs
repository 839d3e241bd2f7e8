/*
 * Starts the built corvaine.dll as a child process and judges it as a shell would, by exit code,
 * standard output and standard error. The tests go through the Admin helper; Switches adds the
 * options that lead the program to the test's own database and turn the socket off, while the
 * online test names a live server's socket instead. Each call is a new process, so only the
 * database, the files or the server carry anything from one call to the next. The tests prepare
 * and check rows over a connection of their own.
 */
using System.Diagnostics;
using Corvaine.GameServer.Accounts;
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Tests.Database;

namespace Corvaine.GameServer.Tests.Operations;

/// <summary>The real <c>corvaine admin</c> program: help, exit codes, the password from standard input, the database offline and the socket online.</summary>
public sealed class AdminProgramTests
{
    [Theory]
    [InlineData("schema")]
    [InlineData("ban")]
    [InlineData("unban")]
    [InlineData("vip")]
    [InlineData("buff")]
    [InlineData("announce")]
    [InlineData("announce add")]
    [InlineData("announce activate")]
    [InlineData("players")]
    [InlineData("password")]
    [InlineData("money")]
    [InlineData("bank")]
    [InlineData("mail")]
    [InlineData("rename")]
    [InlineData("kick")]
    public async Task Every_command_has_its_help(string command)
    {
        // The split turns "announce activate" into two arguments, as a shell would pass them. No
        // database is named, so the help must work without one.
        var (exit, output, _) = await Admin(null, [.. command.Split(' '), "--help"]);
        Assert.Equal(0, exit);
        Assert.Contains("Usage:", output);
        Assert.Contains($"admin {command}", output);
    }

    [Theory, SqliteData, MySqlData]
    public async Task Offline_the_program_works_on_the_database_and_refuses_an_unknown_mail(string provider)
    {
        using var database = TestDatabase.Create(provider);
        var switches = Switches(database);

        // The schema command runs before the test opens the database itself.
        Assert.Equal(0, (await Admin(null, ["schema", .. switches])).exit);
        using var db = database.Open();
        AdminCommandsTests.AddCharacter(db, "cli@example.com", "Commander");

        // The process is not given the test content, so the names of levels and buffs here must be
        // ones that the program brings along.
        var (exit, output, _) = await Admin(null, ["vip", "Commander", "CapoVIP", .. switches]);
        Assert.Equal(0, exit);
        Assert.Contains("Commander holds CapoVIP", output);
        Assert.Equal(0, (await Admin(null, ["buff", "Commander", "LadyLuck", .. switches])).exit);
        // On the command line the pattern is an option, --name, while an AdminRequest carries it
        // as a plain argument.
        Assert.Contains("cli@example.com", (await Admin(null, ["players", "--name", "Comm%", .. switches])).output);

        var unknown = await Admin(null, ["ban", "ghost@example.com", .. switches]);
        Assert.Equal(1, unknown.exit);
        // Refusals go to standard error, which keeps standard output free for results.
        Assert.Contains("No account has the mail \"ghost@example.com\"", unknown.error);
        Assert.Equal(1, (await Admin(null, ["vip", "Commander", "EmperorVIP", .. switches])).exit);
    }

    [Theory, SqliteData, MySqlData]
    public async Task Offline_the_support_commands_take_signed_amounts_and_attachments_and_audit_on_standard_error(string provider)
    {
        using var database = TestDatabase.Create(provider);
        using var db = database.Open();
        AdminCommandsTests.AddCharacter(db, "support@example.com", "Supported");

        Assert.Equal(0, (await Admin(null, ["money", "Supported", "+300", .. Switches(database)])).exit);
        // The leading minus must be read as part of the amount and not as the start of an option.
        // The character began with nothing: 300 - 100 = 200.
        var taken = await Admin(null, ["money", "Supported", "-100", .. Switches(database)]);
        Assert.Equal((0, "Supported has 200 in hand."), (taken.exit, taken.output.Trim()));
        // The audit line names the system user who ran the command. The child process runs as the
        // same user as the test, so Environment.UserName gives the expected name.
        Assert.Contains($"Operator {Environment.UserName} at ", taken.error);
        Assert.Contains(": money Supported -100: Supported has 200 in hand.", taken.error);

        // The option may be repeated. A number after the colon is the amount, and without one it
        // is 1, so the mail carries 2 of the first item and 1 of the second.
        var mail = await Admin(null, ["mail", "Supported", "Gift", "From support", "--item", "EnergyDrink:2", "--item", "LuckyDice", .. Switches(database)]);
        // Passing the error text as the message makes a failed run show why the program refused.
        Assert.True(mail.exit == 0, mail.error);
        Assert.Equal("Sent Supported the mail \"Gift\" with 2 × EnergyDrink, 1 × LuckyDice.", mail.output.Trim());
        // A kick needs a running server to act on, so offline it ends with an error even though
        // the character exists.
        Assert.Equal(1, (await Admin(null, ["kick", "Supported", .. Switches(database)])).exit);
    }

    [Fact]
    public async Task A_backup_replaces_a_damaged_database_file_offline()
    {
        using var database = TestDatabase.Create(DatabaseSettings.SqliteProvider);
        // The connection is closed before the program runs, so this test does not hold the file
        // open while it is damaged and replaced.
        using (var db = database.Open())
        {
            AdminCommandsTests.AddCharacter(db, "saved@example.com", "Saved");
        }
        var backup = database.Settings.File + ".backup";
        try
        {
            Assert.Equal(0, (await Admin(null, ["backup", backup, .. Switches(database)])).exit);
            File.WriteAllText(database.Settings.File, "damaged beyond repair");
            // SQLite keeps recent changes in these side files. Left in place, they could mix old
            // pages into the damaged file or the restored one.
            foreach (var side in new[] { "-wal", "-shm" })
            {
                File.Delete(database.Settings.File + side);
            }
            // Shows that the damage is real; without this check the later success would not prove
            // that the restore did anything.
            Assert.Equal(1, (await Admin(null, ["players", .. Switches(database)])).exit);

            var (exit, output, error) = await Admin(null, ["restore", backup, .. Switches(database)]);
            Assert.True(exit == 0, error);
            Assert.StartsWith("Restored ", output, StringComparison.Ordinal);
            Assert.Contains("saved@example.com", (await Admin(null, ["players", .. Switches(database)])).output);
        }
        finally
        {
            // Deleting a file that does not exist is no error, so this also works when the backup
            // was never made.
            File.Delete(backup);
        }
    }

    [Theory, SqliteData, MySqlData]
    public async Task The_new_password_comes_from_standard_input_and_is_stored_derived(string provider)
    {
        using var database = TestDatabase.Create(provider);
        using var db = database.Open();
        AdminCommandsTests.AddCharacter(db, "stdin@example.com", "Piped");

        // The line break only ends the input: the check below succeeds with "piped-secret" alone,
        // so it is not part of the password.
        var (exit, _, _) = await Admin("piped-secret\n", ["password", "stdin@example.com", .. Switches(database)]);

        Assert.Equal(0, exit);
        var stored = (string)db.ExecuteScalar("SELECT password FROM users WHERE mail=@mail", ("@mail", "stdin@example.com"))!;
        Assert.True(new PasswordHasher(1000).Verify("piped-secret", stored).Matches);
        // Standard input that ends at once gives no password, and the command fails.
        Assert.Equal(1, (await Admin("", ["password", "stdin@example.com", .. Switches(database)])).exit);
    }

    [Fact]
    public async Task Online_the_program_goes_through_the_socket_and_a_ban_disconnects_the_player()
    {
        await using var admin = await AdminServer.StartAsync(DatabaseSettings.SqliteProvider);
        using var client = await admin.Server.ConnectAsync();
        // The client stays connected after registering, so there is a live session for the ban to
        // end.
        await client.RegisterWithNameAsync("online@example.com", "Online");

        // The database switches point nowhere usable: only the socket can answer.
        var (exit, output, error) = await Admin(null, ["ban", "online@example.com", $"--Server:AdminSocket={admin.SocketPath}",
            "--Server:Database:Provider=mysql", "--Server:Database:Host=127.0.0.1", "--Server:Database:Port=1", "--Server:Database:Name=none", "--Server:Database:User=none"]);

        Assert.True(exit == 0, error);
        Assert.Contains("Banned online@example.com", output);
        // The running server itself must act on the ban; a changed row in the database would not
        // close this connection.
        await client.ExpectClosedAsync();
    }

    // The socket is switched off: offline, the tool must use this database even while another test's server (whose
    // MySQL socket lies in the shared working folder) runs beside it.
    private static string[] Switches(TestDatabase database) => database.Provider == DatabaseSettings.SqliteProvider
        ? ["--Server:PasswordIterations=1000", "--Server:AdminSocket=", $"--Server:Database:File={database.Settings.File}"]
        : ["--Server:PasswordIterations=1000", "--Server:AdminSocket=", "--Server:Database:Provider=mysql", $"--Server:Database:Host={database.Settings.Host}",
            $"--Server:Database:Port={database.Settings.Port}", $"--Server:Database:Name={database.Settings.Name}", $"--Server:Database:User={database.Settings.User}"];

    [AnotherUserFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task Another_user_who_cannot_look_into_the_socket_folder_is_refused_the_database_file_and_told_why()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cv-other-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(folder);
        try
        {
            // A server of this user runs there: its socket sits in a folder only this user can enter.
            var socketFolder = Path.Combine(folder, "corvaine-admin");
            // Only the owner may enter this folder. The folder above it keeps its default rights,
            // so the other user is stopped here and not earlier.
            Directory.CreateDirectory(socketFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // A plain file is enough in place of a socket, because the other user cannot get far
            // enough to see what it is.
            await File.WriteAllTextAsync(Path.Combine(socketFolder, "admin.sock"), "");
            var file = Path.Combine(folder, "corvaine.db");

            // Unlike in Switches, no socket option is given, so the program looks in its default
            // place, the corvaine-admin folder beside the database file.
            var (exit, _, error) = await Admin(null, ["players", "--Server:PasswordIterations=1000", $"--Server:Database:File={file}"], asNobody: true);

            Assert.Equal(1, exit);
            Assert.Contains("exists but this user cannot enter it", error);
            // The refusal must come before the database is opened, since opening could leave a new
            // file behind.
            Assert.False(File.Exists(file));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Runs "corvaine admin" with the arguments and returns once the process has ended. An input of
    /// null writes nothing, but standard input is closed in either case, so a program that reads it
    /// meets its end and does not wait. A run of more than 60 seconds ends in a cancellation
    /// exception.
    /// </summary>
    private static async Task<(int exit, string output, string error)> Admin(string? input, string[] arguments, bool asNobody = false)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The tests run in <root>/tests/<project>/bin/<configuration>/<framework>, so five steps
        // up from the framework folder lead to the root.
        string root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        // Takes the configuration and framework names from the test's own path, so a Debug test
        // run starts the Debug program. The program must already be built there.
        string program = Path.Combine(root, "src", "Corvaine", "bin", here.Parent!.Name, here.Name, "corvaine.dll");
        var start = new ProcessStartInfo(asNobody ? AnotherUserFactAttribute.Setpriv : "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The MariaDB password travels in the environment, as an operator would keep it out of the command line.
        start.Environment["CORVAINE_Server__Database__Password"] = TestMySqlServer.Password;
        if (asNobody)
        {
            // The other user cannot count on the home folder of the current one, so dotnet is
            // given a folder that it can use.
            start.Environment["HOME"] = start.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
            foreach (var argument in AnotherUserFactAttribute.AsNobody)
            {
                start.ArgumentList.Add(argument);
            }
            // The setpriv arguments end in "--", and what follows is the command to run: setpriv
            // ... -- dotnet corvaine.dll admin players.
            start.ArgumentList.Add("dotnet");
        }
        foreach (var argument in new[] { program, "admin" }.Concat(arguments))
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        if (input is not null)
        {
            await process.StandardInput.WriteAsync(input);
        }
        process.StandardInput.Close();
        // Both reads start before the wait for the exit. A pipe holds only so much, and a program
        // that fills one nobody reads would block and never end.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(deadline.Token);
        return (process.ExitCode, await output, await error);
    }
}
