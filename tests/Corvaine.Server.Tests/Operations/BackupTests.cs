/*
 * Checks backup and restore at two levels. The first test puts a live server under load from four
 * registering clients, takes a backup over the operator socket, and restores it offline into an
 * empty database, where the accounts confirmed before the backup must be found. The second calls
 * AdminCommands directly and goes through the refusals, the file rights and a full round trip; for
 * MySQL it expects only a pointer to the dump tool. Both keep their files in a temporary folder
 * that is removed at the end, even after a failure.
 */
using System.Collections.Concurrent;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Accounts;
using Corvaine.GameServer.Operations;
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.GameServer.Tests.Operations;

/// <summary>Backups of the SQLite database while the server writes it, and their restore into a fresh folder.</summary>
public sealed class BackupTests
{
    private static readonly GameManager Clock = new(TimeProvider.System, runsServer: true);

    [Fact]
    public async Task A_backup_under_a_write_load_holds_every_change_acknowledged_before_it_began_and_restores_into_a_fresh_folder()
    {
        await using var admin = await AdminServer.StartAsync(DatabaseSettings.SqliteProvider);
        var folder = Directory.CreateTempSubdirectory("cv-backup-").FullName;
        try
        {
            // Four tasks add to this while the test reads it, hence the concurrent queue.
            var acknowledged = new ConcurrentQueue<string>();
            // Without this option the rest of the test could continue on a writer's thread, inside
            // its call to TrySetResult, and hold that writer up.
            var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            int wanted = 40;
            using var stop = new CancellationTokenSource();
            // Four writers register accounts one after another; a registration is acknowledged once its row is committed.
            var writers = Enumerable.Range(0, 4).Select(writer => Task.Run(async () =>
            {
                // The stop is looked at only between two registrations, so one that has begun is
                // still finished and recorded.
                for (int i = 0; !stop.IsCancellationRequested; i++)
                {
                    using var client = await admin.Server.ConnectAsync();
                    var mail = $"w{writer}-{i}@example.com";
                    await client.RegisterAsync(mail);
                    // The mail is recorded only after the server has confirmed it, so the queue
                    // never names an account that might not be stored.
                    acknowledged.Enqueue(mail);
                    // Several writers can pass the mark at nearly the same time, so the test is
                    // "at least" and TrySetResult accepts being called again.
                    if (acknowledged.Count >= Volatile.Read(ref wanted))
                    {
                        enough.TrySetResult();
                    }
                }
            })).ToArray();

            await enough.Task.WaitAsync(TestClient.Deadline);
            // Taken before the backup is requested. Accounts registered while the copy is made may
            // or may not be in it, so they are left out of the check.
            var before = acknowledged.ToArray();
            var backup = Path.Combine(folder, "corvaine-backup.db");
            // Send blocks until the reply arrives, so it runs on a pool thread and the test method
            // can wait for it without blocking.
            var reply = await Task.Run(() => admin.Send("backup", backup));
            Assert.True(reply.ExitCode == 0, reply.Output);
            Assert.StartsWith("Backed up ", reply.Output, StringComparison.Ordinal);
            // The load goes on after the copy: the server was not stopped or held by it.
            var more = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            enough = more;
            Volatile.Write(ref wanted, acknowledged.Count + 20);
            await more.Task.WaitAsync(TestClient.Deadline);
            await stop.CancelAsync();
            // Waiting for the writers also brings up an exception from any registration that
            // failed along the way.
            await Task.WhenAll(writers).WaitAsync(TestClient.Deadline);

            // A restore while the server runs is refused.
            Assert.Equal((1, "The server runs: stop it before a restore, then run the restore again."), Reply(admin.Send("restore", backup)));

            var fresh = Path.Combine(folder, "fresh", "corvaine.db");
            Directory.CreateDirectory(Path.GetDirectoryName(fresh)!);
            // Opening creates a new database at the path. The block closes it after the restore,
            // so the check below reads the restored file through a connection of its own.
            using (var target = Storage.Database.Create(new DatabaseSettings { File = fresh }, NullLoggerFactory.Instance))
            {
                target.Open();
                var commands = new AdminCommands(target, OperationsContent.Create(), Clock, new PasswordHasher(1000), hooks: null, NullLogger.Instance);
                var restored = commands.Run(new AdminRequest { Command = "restore", Arguments = [backup] });
                Assert.True(restored.ExitCode == 0, restored.Output);
            }
            using var copy = Storage.Database.Create(new DatabaseSettings { File = fresh }, NullLoggerFactory.Instance);
            copy.Open();
            var mails = copy.ExecuteReader("SELECT mail FROM users").Select(r => (string)r[0]).ToHashSet();
            // The check goes one way only: each mail in the snapshot must be in the copy, while
            // extra ones are fine. With 41 mails before and 43 in the copy it passes; with one of
            // the 41 missing it fails.
            Assert.DoesNotContain(before, m => !mails.Contains(m));
            // SQLite answers with the single row "ok" when it finds no damage, so this rules out a
            // copy torn by the writes that went on meanwhile.
            Assert.Equal("ok", copy.ExecuteScalar("PRAGMA integrity_check"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory, SqliteData, MySqlData]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Offline_a_backup_needs_a_new_file_and_a_restore_a_database_of_the_game(string provider)
    {
        using var database = TestDatabase.Create(provider);
        var db = database.Open();
        var commands = new AdminCommands(db, OperationsContent.Create(), Clock, new PasswordHasher(1000), hooks: null, NullLogger.Instance);
        var folder = Directory.CreateTempSubdirectory("cv-backup-").FullName;
        try
        {
            var backup = Path.Combine(folder, "copy.db");
            if (provider == DatabaseSettings.MySqlProvider)
            {
                // MariaDB has its own consistent dump; the command says which.
                Assert.Contains("mariadb-dump --single-transaction", Run(commands, "backup", backup).Output);
                Assert.Contains("mariadb-dump --single-transaction", Run(commands, "restore", backup).Output);
                // Nothing further applies to this provider; the finally block still removes the
                // folder.
                return;
            }
            AdminCommandsTests.AddCharacter(db, "kept@example.com", "Kept");
            Assert.Equal(0, Run(commands, "backup", backup).ExitCode);
            // The copy holds the same account data as the database, so only its owner may read or
            // write it.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(backup));
            // The file now exists, and a backup does not overwrite it.
            Assert.StartsWith("No backup was made: ", Run(commands, "backup", backup).Output, StringComparison.Ordinal);
            // A bare file name would depend on the folder the process happens to run in, so it is
            // refused.
            Assert.Equal((1, "\"copy.db\": the backup file must be given as a full path."), Reply(Run(commands, "backup", "copy.db")));

            var notGame = Path.Combine(folder, "other.db");
            // Without pooling the file is really closed at the end of the block; a pooled
            // connection would keep it open.
            using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={notGame};Pooling=False"))
            {
                other.Open();
                using var create = other.CreateCommand();
                create.CommandText = "CREATE TABLE notes (text TEXT)";
                create.ExecuteNonQuery();
            }
            File.WriteAllText(Path.Combine(folder, "text.db"), "not a database");
            // Three bad sources: a sound SQLite file without the game's tables, which gets a
            // message of its own, a file that is no database, and a file that does not exist.
            Assert.Contains("is not a database of this game", Run(commands, "restore", notGame).Output);
            Assert.StartsWith("Nothing was restored: ", Run(commands, "restore", Path.Combine(folder, "text.db")).Output, StringComparison.Ordinal);
            Assert.StartsWith("Nothing was restored: ", Run(commands, "restore", Path.Combine(folder, "none.db")).Output, StringComparison.Ordinal);

            // With the table emptied, the account found at the end can only have come from the
            // backup.
            db.ExecuteNonQuery("DELETE FROM users");
            Assert.Equal(0, Run(commands, "restore", backup).ExitCode);
            // The restored file replaced the old one whole: a connection opened after the restore reads it.
            using var reopened = database.Open();
            Assert.Equal("Kept", reopened.ExecuteScalar("SELECT charName FROM users WHERE mail='kept@example.com'"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static AdminReply Run(AdminCommands commands, string command, params string[] arguments) =>
        commands.Run(new AdminRequest { Command = command, Arguments = arguments });

    /// <summary>
    /// Pairs the exit code with the text, so one assertion compares both and a failure shows both.
    /// </summary>
    private static (int, string) Reply(AdminReply reply) => (reply.ExitCode, reply.Output);
}
