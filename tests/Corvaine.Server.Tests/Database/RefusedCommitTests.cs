/*
 * Runs a journal's worker against a database that refuses its first two commits, on SQLite and on
 * MariaDB, and checks that both journaled frames still end up stored. Both tests go through one
 * helper, which returns the number of connections opened and the captured log. They differ only in
 * whether a refusal reads as a conflict, and the log wording shows which retry path the worker
 * took.
 */
using System.Collections.Concurrent;
using System.Data.Common;
using Corvaine.GameServer.Storage;
using Corvaine.Testing.Logging;

namespace Corvaine.GameServer.Tests.Database;

/// <summary>A commit refused while the link stays up (a cluster node leaving, a conflict): the connection is replaced and the commit is stored from the journal, and so is the next.</summary>
public sealed class RefusedCommitTests
{
    [Theory, SqliteData, MySqlData]
    public void After_a_refused_commit_and_rollback_the_journal_is_stored_on_a_new_connection_and_so_is_the_next_frame(string provider)
    {
        var (connections, log) = StoreTwoFramesRefusedTwice(provider, conflicts: false);
        // The first connection refused the commit twice; each refusal replaced it.
        Assert.Equal(3, connections);
        Assert.Equal(2, log.Lines.Count(l => l.Text.StartsWith("Commit 1 failed (attempt ", StringComparison.Ordinal)));
    }

    [Theory, SqliteData, MySqlData]
    public void A_commit_that_lost_a_conflict_runs_again_at_once_without_the_back_off(string provider)
    {
        // With conflicts set, IsConflict returns true for the refusal, which is the only
        // difference from the test above.
        var (connections, log) = StoreTwoFramesRefusedTwice(provider, conflicts: true);
        Assert.Equal(3, connections);
        Assert.Equal(2, log.Lines.Count(l => l.Text.StartsWith("Commit 1 met a conflicting write (attempt ", StringComparison.Ordinal)));
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("Commit 1 failed", StringComparison.Ordinal));
    }

    // Two frames handed over while the database refuses the next two commits (and their rollbacks); both must be stored.
    private static (int connections, LogCapture log) StoreTwoFramesRefusedTwice(string provider, bool conflicts)
    {
        using var test = TestDatabase.Create(provider);
        test.ExecuteRaw("CREATE TABLE probe (id INT NOT NULL PRIMARY KEY, frame INT NOT NULL)");
        // Pooling is off for SQLite so that a replacement is a fresh connection, not a pooled one
        // still inside the refused transaction.
        Func<DbConnection> connect = provider == DatabaseSettings.SqliteProvider
            ? () => new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={test.Settings.File};Pooling=False")
            : () => new MySqlConnector.MySqlConnection(TestMySqlServer.ConnectionString(test.Settings.Name));
        using var db = new RefusingCommitDatabase(connect) { RefusedCommits = 2, RefusalsAreConflicts = conflicts };
        db.Open();
        // Stands in for the main loop's queue: the worker posts continuations here and this thread
        // runs them below.
        var posted = new BlockingCollection<Action>();
        var log = new LogCapture();
        var journal = new DatabaseJournal(db);
        journal.StartWorker(posted.Add, _ => { }, log, []);

        var stored = new List<long>();
        for (long frame = 1; frame <= 2; frame++)
        {
            journal.Journal("INSERT INTO probe (id, frame) VALUES (@id, @frame)", ("@id", frame), ("@frame", frame));
            Assert.True(journal.HandOver(frame, stored.Add));
        }
        // Both frames share the 20 seconds, as each wait gets only the time left.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (stored.Count < 2 && posted.TryTake(out var continuation, deadline - DateTime.UtcNow))
        {
            continuation();
        }
        Assert.True(journal.StopWorker(TimeSpan.FromSeconds(5)));

        Assert.Equal([1L, 2L], stored);
        // Zero proves that both refusals took place; otherwise the test could pass without meeting
        // one.
        Assert.Equal(0, db.RefusedCommits);
        // A separate connection sees committed rows only, so a count of 2 means both inserts were
        // really committed.
        using var check = connect();
        check.Open();
        using var command = check.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM probe";
        Assert.Equal(2L, Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture));
        return (db.Connections, log);
    }
}
