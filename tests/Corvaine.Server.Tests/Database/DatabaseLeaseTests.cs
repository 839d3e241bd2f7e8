/*
 * Checks that one database serves one game server at a time. Two tests drive DatabaseLease
 * directly on an opened database, with a fake clock in place of real waiting; the third runs whole
 * servers. The order of calls carries the meaning: Take returns null on success or the current
 * holder when refused, Renew tells whether the caller still holds the lease, and Release frees it
 * for the next Take.
 */
using System.Diagnostics;
using Corvaine.Game.Randomness;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Tests.Testing;
using Corvaine.Testing.Logging;
using Corvaine.Testing.Servers;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.GameServer.Tests.Database;

/// <summary>One game server per database: the lease is taken once, refused to a second server while its holder lives, taken over once the holder is gone.</summary>
public sealed class DatabaseLeaseTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The address is built from the owner, so a refused Take can be checked for both: owner "a"
    /// gives "a:50900".
    /// </summary>
    private static DatabaseLease Lease(string owner, TimeProvider clock) => new(owner, owner + ":50900", Timeout, clock);

    [Theory, SqliteData, MySqlData]
    public void A_second_holder_is_refused_until_the_first_heartbeat_is_older_than_the_timeout(string provider)
    {
        using var test = TestDatabase.Create(provider);
        var db = test.Open();
        var clock = new FakeTimeProvider(new DateTimeOffset(2027, 1, 3, 12, 0, 0, TimeSpan.Zero));
        var first = Lease("elsewhere-a/1/aaaaaaaa", clock);
        var second = Lease("elsewhere-b/2/bbbbbbbb", clock);

        Assert.Null(first.Take(db));
        // 20 s is under the 30 s time-out, so the second is refused and is told the age of the
        // heartbeat that refuses it.
        clock.Advance(TimeSpan.FromSeconds(20));
        var holder = second.Take(db);
        Assert.Equal(("elsewhere-a/1/aaaaaaaa", "elsewhere-a/1/aaaaaaaa:50900", TimeSpan.FromSeconds(20)), (holder?.Owner, holder?.Address, holder?.Age));

        // A heartbeat keeps it: 20 s later the last one is 10 s old.
        Assert.True(first.Renew(db));
        // This is 49 s after the first Take but 29 s after Renew, so the refusal below holds only
        // if Renew wrote a new heartbeat time.
        clock.Advance(TimeSpan.FromSeconds(29));
        Assert.NotNull(second.Take(db));

        // The holder went silent past the time-out: the successor takes over, and the old holder learns it at its next heartbeat.
        clock.Advance(TimeSpan.FromSeconds(2));
        // 29 s plus 2 s make the heartbeat 31 s old, just past the limit.
        Assert.Null(second.Take(db));
        Assert.False(first.Renew(db));
        Assert.True(second.Renew(db));
        // The roles are now swapped: the former holder is refused like any newcomer.
        Assert.Equal("elsewhere-b/2/bbbbbbbb", first.Take(db)?.Owner);
    }

    [Theory, SqliteData, MySqlData]
    public void A_given_back_lease_and_one_of_a_gone_process_on_this_machine_are_taken_at_once(string provider)
    {
        using var test = TestDatabase.Create(provider);
        var db = test.Open();
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        // The owner names this running test process, so the holder counts as alive and the second
        // Take is refused.
        var first = Lease(DatabaseLease.OwnerOf(Environment.MachineName, Environment.ProcessId), clock);
        Assert.Null(first.Take(db));
        var second = Lease(DatabaseLease.OwnerOf(Environment.MachineName, Environment.ProcessId), clock);
        Assert.Equal(first.Owner, second.Take(db)?.Owner);

        first.Release(db);
        Assert.Null(second.Take(db));

        // A server of this machine killed a moment ago: its process is gone, its heartbeat fresh.
        using var gone = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        // The process must have ended before the lease is tried, or its owner would still count as
        // alive.
        gone.WaitForExit();
        var dead = Lease(DatabaseLease.OwnerOf(Environment.MachineName, gone.Id), clock);
        // Only the owner changes and the clock never advances in this test, so the takeover below
        // cannot come from the time-out.
        db.ExecuteNonQuery("UPDATE server_lease SET owner = @owner WHERE id = 1", ("@owner", dead.Owner));
        var third = Lease(DatabaseLease.OwnerOf(Environment.MachineName, Environment.ProcessId), clock);
        Assert.Null(third.Take(db));
    }

    [Theory, SqliteData, MySqlData]
    public async Task A_second_server_on_the_database_does_not_start_and_names_the_first_which_hands_over_at_its_stop(string provider)
    {
        using var database = TestDatabase.Create(provider);
        var first = await TestServer.StartAsync(database, ownsDatabase: false);
        string owner = first.Server.LeaseOwner;
        Assert.StartsWith(Environment.MachineName + "/", owner, StringComparison.Ordinal);

        var log = new LogCapture();
        using (var second = new LoopbackServer(new ServerSettings { Port = 0, Database = database.Settings }, new GameManager(TimeProvider.System, true),
            TestContent.Create(), new SeededRandomSource(1), log))
        {
            Assert.False(await second.Server.Started.WaitAsync(LoopbackServer.Deadline));
        }
        Assert.Contains(log.Lines, l => l.Text.StartsWith($"The database is held by game server {owner} at ", StringComparison.Ordinal)
            && l.Text.Contains("this server does not start", StringComparison.Ordinal));

        // The first server must be stopped before the successor starts; ownsDatabase: false keeps
        // the database in place between them.
        await first.DisposeAsync();
        await using var successor = await TestServer.StartAsync(database, ownsDatabase: false);
        // Both servers run in this one process, so machine name and process id alone cannot tell
        // their owners apart.
        Assert.NotEqual(owner, successor.Server.LeaseOwner);
    }
}
