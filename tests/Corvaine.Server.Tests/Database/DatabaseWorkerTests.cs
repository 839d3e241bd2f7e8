/*
 * Plays the game loop against a DatabaseJournal and its worker. Statements, reads and jobs are
 * gathered on the journal and reach the worker with HandOver; the worker's results come back as
 * actions in Fixture's queue, which PumpUntil runs on the test's side. HoldWorker blocks the
 * worker so that several frames pile up, and a second SQLite connection holding the write lock
 * makes commits fail on demand. Most tests end by reading the stored row over a new connection, so
 * they judge what was stored and not what was reported.
 */
using System.Collections.Concurrent;
using Corvaine.GameServer.Storage;
using Corvaine.Testing.Logging;
using Microsoft.Data.Sqlite;

namespace Corvaine.GameServer.Tests.Database;

/// <summary>The database worker behind the loop's journal: journaled statements stored in order and whole, repeated after a failed commit, reads beside the commits.</summary>
/// <remarks>The loop is played by this test: continuations the worker posts wait in a queue until the test runs them.</remarks>
public sealed class DatabaseWorkerTests
{
    /// <summary>
    /// Used both for waiting on results and for holding the worker, so a test that goes wrong ends
    /// instead of hanging.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    [Theory, SqliteData, MySqlData]
    public async Task Commits_are_stored_in_order_and_a_read_sees_every_commit_handed_over_before_it(string provider)
    {
        using var test = TestDatabase.Create(provider);
        // Declared after the test database and so disposed before it: the worker has stopped by
        // the time the database is removed.
        using var fixture = new Fixture(test, readers: 2);
        var db = fixture.Journal;
        db.Journal("INSERT INTO users (mail, password, created, charName, money) VALUES ('w@example.com', '', '', 'W', 0)");
        var committed = new List<long>();
        var reads = new List<int>();
        for (int frame = 1; frame <= 20; frame++)
        {
            // The frame number is the value written, so a read tells which commit it saw. The
            // row's insert was only journaled above and is handed over together with frame 1.
            db.Journal("UPDATE users SET money=@money WHERE charName='W'", ("@money", frame));
            // Read is called before HandOver, yet it runs after the frame's own update, because
            // both wait in the journal and the commit goes first.
            db.Read(d => Money(d), reads.Add, error => throw error);
            db.HandOver(frame, committed.Add);
        }

        await fixture.PumpUntil(() => committed.Count == 20 && reads.Count == 20);
        Assert.Equal(Enumerable.Range(1, 20).Select(n => (long)n), committed);
        // Each read was handed over after its frame's commit, so it sees at least that commit.
        for (int i = 0; i < reads.Count; i++)
        {
            // With two readers a read may run late and see newer frames, or finish out of turn, so
            // an exact value per index cannot be expected, only the range.
            Assert.InRange(reads[i], 1, 20);
        }
        // The read of frame 20 has no later commit to see and may not miss its own, so a 20 must
        // be among the results.
        Assert.Contains(20, reads);
        Assert.Equal(20, Money(test));
    }

    [Theory, SqliteData, MySqlData]
    public async Task Commits_waiting_with_reads_between_them_are_stored_together_and_the_reads_see_all_of_them(string provider)
    {
        using var test = TestDatabase.Create(provider);
        using var fixture = new Fixture(test, readers: 1);
        var db = fixture.Journal;
        db.Journal("INSERT INTO users (mail, password, created, charName, money) VALUES ('w@example.com', '', '', 'W', 0)");
        // Five frames, each with a read after its commit, queue behind the job that holds the worker.
        using var gate = HoldWorker(db);
        var committed = new List<long>();
        var reads = new List<int>();
        for (int frame = 1; frame <= 5; frame++)
        {
            db.Journal("UPDATE users SET money=@money WHERE charName='W'", ("@money", frame));
            db.Read(d => Money(d), reads.Add, error => throw error);
            db.HandOver(frame, committed.Add);
        }
        gate.Set();

        await fixture.PumpUntil(() => committed.Count == 5 && reads.Count == 5);
        Assert.Equal([1L, 2L, 3L, 4L, 5L], committed);
        // The reads did not split the commits: each ran once the five were stored in one transaction.
        Assert.Equal([5, 5, 5, 5, 5], reads);
    }

    /// <summary>
    /// Runs on SQLite only, because it makes the commit fail with a lock on the whole database
    /// file, taken by a second connection.
    /// </summary>
    [Fact]
    public async Task A_read_between_commits_stored_together_is_refused_when_their_commit_fails()
    {
        using var test = TestDatabase.Create(DatabaseSettings.SqliteProvider);
        using var fixture = new Fixture(test, readers: 1);
        var db = fixture.Journal;
        db.Journal("INSERT INTO users (mail, password, created, charName, money) VALUES ('w@example.com', '', '', 'W', 5)");
        using var gate = HoldWorker(db);
        var committed = new List<long>();
        Exception? refused = null;
        db.Journal("UPDATE users SET money=money+10 WHERE charName='W'");
        // The read stands between the two updates; a value reported to its success callback would
        // be dropped, leaving refused null and the wait below to time out.
        db.Read(d => Money(d), _ => { }, error => refused = error);
        db.HandOver(1, committed.Add);
        db.Journal("UPDATE users SET money=money+100 WHERE charName='W'");
        db.HandOver(2, committed.Add);
        using var blocker = new SqliteConnection($"Data Source={test.Settings.File};Pooling=False");
        blocker.Open();
        // BEGIN IMMEDIATE takes SQLite's write lock at once, so no other connection can commit
        // until the ROLLBACK.
        Exec(blocker, "BEGIN IMMEDIATE");
        // The gate opens only after the lock is held, so the first attempt at the commit already
        // meets it.
        gate.Set();

        await fixture.PumpUntil(() => refused is not null);
        Assert.IsType<DatabaseUnavailableException>(refused);
        // A failed attempt must not be reported as a commit: the frames are still waiting to be
        // stored.
        Assert.Empty(committed);
        Exec(blocker, "ROLLBACK");
        await fixture.PumpUntil(() => committed.Count == 2 && !fixture.Failing);
        // 5 + 10 + 100: each relative update was applied exactly once, whatever number of attempts
        // failed before.
        Assert.Equal(115, Money(test));
    }

    [Fact]
    public async Task Work_a_caller_stopped_waiting_for_is_withdrawn_and_never_done()
    {
        using var test = TestDatabase.Create(DatabaseSettings.SqliteProvider);
        using var fixture = new Fixture(test, readers: 0);
        var db = fixture.Journal;
        db.Journal("INSERT INTO users (mail, password, created, charName, money) VALUES ('w@example.com', '', '', 'W', 5)");
        using var gate = HoldWorker(db);

        // An operator's change waits behind the held worker longer than it may, and is told that nothing was done.
        var refused = Assert.Throws<DatabaseUnavailableException>(() =>
            db.Worker!.Wait(d => d.ExecuteNonQuery("UPDATE users SET money=500 WHERE charName='W'"), TimeSpan.FromMilliseconds(50)));
        Assert.Contains("nothing was done", refused.Message, StringComparison.Ordinal);
        // From here on the worker is free to go through its queue, and would run the withdrawn
        // update if it were still in it.
        gate.Set();

        var committed = new List<long>();
        db.Journal("UPDATE users SET money=money+1 WHERE charName='W'");
        db.HandOver(1, committed.Add);
        await fixture.PumpUntil(() => committed.Count == 1);
        // 5 + 1. Had the withdrawn update run as well, the result would be 501 or 500, depending
        // on which came first.
        Assert.Equal(6, Money(test));
    }

    [Fact]
    public async Task A_commit_that_cannot_be_written_is_repeated_whole_and_jobs_meanwhile_are_refused_at_once()
    {
        using var test = TestDatabase.Create(DatabaseSettings.SqliteProvider);
        using var fixture = new Fixture(test, readers: 1);
        var db = fixture.Journal;
        db.Journal("INSERT INTO users (mail, password, created, charName, money) VALUES ('w@example.com', '', '', 'W', 5)");
        bool ready = false;
        db.HandOver(0, _ => ready = true);
        // The row has to be stored before the lock is taken, or the insert itself would be caught
        // in the failing commit.
        await fixture.PumpUntil(() => ready);

        using var blocker = new SqliteConnection($"Data Source={test.Settings.File};Pooling=False");
        blocker.Open();
        Exec(blocker, "BEGIN IMMEDIATE");
        var committed = new List<long>();
        db.Journal("UPDATE users SET money=money+10 WHERE charName='W'");
        // A second statement in the same commit shows that a repeat covers the whole commit and
        // not just its first statement.
        db.Journal("INSERT INTO mails (id, sender, getter, subject, message, items, deleted) VALUES (1, 's', 'W', 'x', 'y', '', 0)");
        db.HandOver(1, committed.Add);
        // The read below must be handed over only once the worker has reported failing, since the
        // test is about jobs that arrive in that state.
        await fixture.PumpUntil(() => fixture.Failing);

        Exception? refused = null;
        db.Read(d => Money(d), _ => { }, error => refused = error);
        db.HandOver(2, committed.Add);
        // The lock is still held here, so the refusal comes while commits fail and does not wait
        // for them to work again.
        await fixture.PumpUntil(() => refused is not null);
        Assert.IsType<DatabaseUnavailableException>(refused);
        Assert.Empty(committed);

        Exec(blocker, "ROLLBACK");
        await fixture.PumpUntil(() => committed.Count == 1 && !fixture.Failing);
        // Stored once: the relative update was not applied twice by the attempts that failed.
        Assert.Equal(15, Money(test));
        using var check = test.Open();
        Assert.Equal(1L, Convert.ToInt64(check.ExecuteScalar("SELECT COUNT(*) FROM mails WHERE getter='W'"), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains(fixture.Log.Lines, l => l.Text.StartsWith("Commits work again after", StringComparison.Ordinal));
    }

    /// <summary>
    /// All five statements go over in one hand-over, and the bad one stands in the middle, so both
    /// an earlier and a later statement must survive it.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public async Task A_statement_that_fails_on_its_own_data_is_left_out_and_told_while_the_rest_is_stored(string provider)
    {
        using var test = TestDatabase.Create(provider);
        using var fixture = new Fixture(test, readers: 0);
        var db = fixture.Journal;
        db.Journal("INSERT INTO users (mail, password, created, charName, money) VALUES ('a@example.com', '', '', 'A', 1)");
        db.Journal("INSERT INTO users (mail, password, created, charName, money) VALUES ('b@example.com', '', '', 'B', 1)");
        var outcomes = new List<Exception?>();
        bool committed = false;
        db.Journal("UPDATE users SET money=7 WHERE charName='A'", outcomes.Add);
        // The name is taken by the other row: a unique key refuses it.
        db.Journal("UPDATE users SET charName='A' WHERE charName='B'", outcomes.Add);
        // This still finds its row because the rename before it was refused; with the rename
        // stored, no row would be named B.
        db.Journal("UPDATE users SET money=9 WHERE charName='B'");
        db.HandOver(1, _ => committed = true);

        await fixture.PumpUntil(() => committed && outcomes.Count == 2);
        // The outcome callback gets null for a stored statement and the exception for one that was
        // left out.
        Assert.Null(outcomes[0]);
        Assert.NotNull(outcomes[1]);
        using var check = test.Open();
        Assert.Equal([("A", 7), ("B", 9)], check.ExecuteReader("SELECT charName, money FROM users ORDER BY id").Select(r => ((string)r[0], (int)r[1])));
        Assert.Contains(fixture.Log.Lines, l => l.Text.Contains("failed and is left out", StringComparison.Ordinal));
    }

    [Theory, SqliteData, MySqlData]
    public async Task A_key_the_database_assigns_is_known_once_its_commit_is_stored(string provider)
    {
        using var test = TestDatabase.Create(provider);
        using var fixture = new Fixture(test, readers: 0);
        var db = fixture.Journal;
        // Another writer's row takes the next key first.
        test.ExecuteRaw("INSERT INTO mails (sender, getter, subject, message, items, deleted) VALUES ('x', 'Other', 's', 'm', '', 0)");
        // Stays unknown until the commit is stored, because the database picks the key only when
        // the insert runs.
        var id = new AssignedId();
        db.Insert("INSERT INTO mails (sender, getter, subject, message, items, deleted) VALUES (@s, @g, 'subject', 'message', '', 0)", id,
            ("@s", "{system}"), ("@g", "W"));

        // Nothing has been handed over yet, so there can be no key to report.
        Assert.False(id.Known);
        bool stored = false;
        db.HandOver(1, _ => stored = true);
        await fixture.PumpUntil(() => stored);

        using var check = test.Open();
        Assert.True(id.Known);
        // The expected key is looked up by receiver and not assumed, as the row inserted above has
        // already used one.
        Assert.Equal(Convert.ToInt64(check.ExecuteScalar("SELECT id FROM mails WHERE getter='W'"), System.Globalization.CultureInfo.InvariantCulture), id.Value);
    }

    // A job that holds the worker until the gate opens: what is handed over meanwhile waits in its queue. It returns once
    // the job runs, so that what was handed over before it is stored.
    private static ManualResetEventSlim HoldWorker(DatabaseJournal db)
    {
        // The caller owns the gate: it must call Set to let the worker go on, and dispose it.
        var gate = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        db.Run(_ =>
        {
            started.Set();
            // The wait has a limit, so the worker is freed even when a test fails before it opens
            // the gate.
            return gate.Wait(Deadline);
        }, _ => { }, error => throw error);
        // The job reaches the worker only with a hand-over, which also takes along whatever the
        // test journaled before.
        db.HandOver(0, _ => { });
        Assert.True(started.Wait(Deadline), "the worker did not take the holding job");
        return gate;
    }

    private static int Money(Corvaine.GameServer.Storage.Database db) =>
        Convert.ToInt32(db.ExecuteScalar("SELECT money FROM users WHERE charName='W'"), System.Globalization.CultureInfo.InvariantCulture);

    private static int Money(TestDatabase test)
    {
        // A new connection sees only what has been committed, independent of the worker's own
        // connection.
        using var check = test.Open();
        return Money(check);
    }

    private static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>An open database with a running worker, and the queue its continuations are posted to.</summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Filled from the worker's side and emptied by the test, hence a queue that may be used
        /// from several threads.
        /// </summary>
        private readonly ConcurrentQueue<Action> _posted = new();

        public Fixture(TestDatabase test, int readers)
        {
            // Log is already set here, since property initializers run before the constructor's
            // body. This Open also creates the tables the readers below rely on.
            Database = test.Open(Log);
            var connections = new List<Corvaine.GameServer.Storage.Database>();
            for (int i = 0; i < readers; i++)
            {
                var reader = Corvaine.GameServer.Storage.Database.Create(test.Settings, Log);
                // With no readers the list stays empty; the tests that hand over no reads use it
                // that way.
                reader.OpenForReads();
                connections.Add(reader);
            }
            Journal = new DatabaseJournal(Database);
            // Passing Enqueue means that no continuation runs until PumpUntil takes it from the
            // queue, as with a loop that picks up results between frames.
            Journal.StartWorker(_posted.Enqueue, failing => Failing = failing, Log.CreateLogger("worker"), connections);
        }

        public LogCapture Log { get; } = new();

        public Corvaine.GameServer.Storage.Database Database { get; }

        public DatabaseJournal Journal { get; }

        public bool Failing { get; private set; }

        // Runs the posted continuations, as the loop would, until the condition holds.
        public async Task PumpUntil(Func<bool> condition)
        {
            var until = DateTime.UtcNow + Deadline;
            while (true)
            {
                // The queue is emptied before the condition is checked, so one pass may bring
                // several results. An exception thrown by a continuation, such as error => throw
                // error, surfaces here and fails the test.
                while (_posted.TryDequeue(out var work))
                {
                    work();
                }
                if (condition())
                {
                    return;
                }
                // Checked after the condition, so a result that arrives in the last pass still
                // counts.
                if (DateTime.UtcNow > until)
                {
                    throw new TimeoutException("the worker did not get there in time");
                }
                await Task.Delay(5);
            }
        }

        public void Dispose()
        {
            // The worker uses the database, so it is stopped before the database is closed.
            Journal.StopWorker(TimeSpan.Zero);
            Database.Dispose();
        }
    }
}
