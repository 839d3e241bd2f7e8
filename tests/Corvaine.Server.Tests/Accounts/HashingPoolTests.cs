/*
 * Checks that a HashingPool runs queued work on a fixed number of its own threads, and that only
 * those threads change their priority. Each test hands work to Run, waits on an event the work
 * signals, and only then reads what the work recorded. The priority test reads /proc, so it needs
 * Linux.
 */
using System.Collections.Concurrent;
using Corvaine.GameServer.Accounts;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.GameServer.Tests.Accounts;

public class HashingPoolTests
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    [Fact]
    public void At_most_its_size_of_threads_run_the_work_and_every_work_runs()
    {
        using var pool = new HashingPool(2, NullLogger.Instance);
        using var release = new ManualResetEventSlim();
        var threads = new ConcurrentDictionary<int, bool>();
        using var done = new CountdownEvent(5);
        int running = 0, most = 0;
        for (int i = 0; i < 5; i++)
        {
            pool.Run(() =>
            {
                threads[Environment.CurrentManagedThreadId] = true;
                int now = Interlocked.Increment(ref running);
                InterlockedMax(ref most, now);
                // Holding each work here keeps its thread busy, so a third thread could push the
                // count past 2 instead of going unnoticed.
                release.Wait(Deadline);
                Interlocked.Decrement(ref running);
                done.Signal();
            });
        }
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref running) == 2, Deadline));
        release.Set();
        Assert.True(done.Wait(Deadline));
        Assert.Equal(2, most);
        Assert.Equal(2, threads.Count);
        Assert.Equal(2, pool.Threads);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads.Keys);
    }

    [Fact]
    public void Its_threads_lower_their_own_priority_only()
    {
        int before = OwnNice();
        using var pool = new HashingPool(1, NullLogger.Instance);
        using var ran = new ManualResetEventSlim();
        // No nice value is this low, so the check below can't pass on a value the work never
        // wrote.
        int nice = int.MinValue;
        pool.Run(() =>
        {
            nice = OwnNice();
            ran.Set();
        });
        Assert.True(ran.Wait(Deadline));
        Assert.Equal(HashingPool.Niceness, nice);
        // The lowering is the pool's threads' own: the rest of the process keeps its priority.
        Assert.Equal(before, OwnNice());
    }

    // Field 19 of the calling thread's stat line; the command name (field 2) may hold blanks, so fields count after its ')'.
    private static int OwnNice()
    {
        // The slice starts at field 3, so field 19 has index 19 - 3 = 16.
        var stat = File.ReadAllText("/proc/thread-self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(fields[16], System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        // Retries when another thread changed the target in between, and stops once the stored
        // value is at least the new one.
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen)
        {
        }
    }
}
