using System.Diagnostics;
using System.Globalization;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Transport;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Benchmarks.Server;

/// <summary>Requests that write, through the whole server, beside an echo server and a bare loop of the statement they cost.</summary>
/// <remarks>
/// <c>server-write-load [--seconds S] [--clients 1,100,1000] [--providers sqlite,mysql]</c>: every logged-in client keeps
/// one bank transfer in flight, deposits and withdrawals of 1 in turn; prints requests per second with the p50 and p99
/// round trip, the echo server's figures for the same clients, and a loop of the transfer's money UPDATE on the
/// provider, one statement after the other as a single writer would run them. "loop B/req" is what the server's loop
/// thread allocated per answered request in the measured time. Bounded in count and time.
/// </remarks>
internal static class ServerWriteLoad
{
    private const string MoneyUpdate = "UPDATE users SET crimePoints = @crimePoints, money = @money where charName = @charName";

    public static int Run(string[] args)
    {
        double seconds = 3;
        int[] clientCounts = [1, 100, 1000];
        string[] providers = ["sqlite", "mysql"];
        int turns = 0;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--clients": clientCounts = args[i + 1].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--providers": providers = args[i + 1].Split(','); break;
                case "--alternate": turns = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        var duration = TimeSpan.FromSeconds(seconds);
        Console.WriteLine($"server-write-load: bank transfer pairs, one in flight per client, {seconds} s after 1 s warm-up, 127.0.0.1");
        Console.WriteLine($"{"clients",7} {"server",-8} {"requests/s",11} {"p50 ms",8} {"p99 ms",8} {"loop B/req",11} {"bare stmts/s",13} {"vs bare",8} {"vs echo",8}");
        foreach (int clients in clientCounts)
        {
            Result echo;
            using (var server = BenchServers.NullHandler())
            using (var load = new LoadClients(server.Port, clients))
            {
                echo = Measure(load, duration, _ => true, server.LoopAllocatedBytes);
            }
            Console.WriteLine($"{clients,7} {"echo",-8} {echo.Rate,11:N0} {echo.P50,8:N2} {echo.P99,8:N2} {echo.LoopBytes,11:N0}");
            if (turns > 0)
            {
                Alternate(providers, clients, duration, turns, echo);
                continue;
            }
            foreach (var provider in providers)
            {
                double bare = BareLoop(provider, duration);
                Result real;
                using (var server = BenchServers.Real(provider, clients, 1000, liftRateLimits: true, money: 1000))
                using (var load = new LoadClients(server.Port, clients))
                {
                    load.LogIn(0);
                    real = Measure(load, duration, Transferred, server.LoopAllocatedBytes);
                }
                Console.WriteLine($"{clients,7} {provider,-8} {real.Rate,11:N0} {real.P50,8:N2} {real.P99,8:N2} {real.LoopBytes,11:N0} {bare,13:N0} " +
                    $"{(real.Rate / bare).ToString("P0", CultureInfo.InvariantCulture),8} {(real.Rate / echo.Rate).ToString("P0", CultureInfo.InvariantCulture),8}");
            }
        }
        return 0;
    }

    private readonly record struct Result(double Rate, double P50, double P99, double LoopBytes, long Replies = 0, TimeSpan Elapsed = default);

    // With money in hand and under the bank's cap, every transfer succeeds and stores the row; a refusal would store
    // nothing, so it ends the run rather than pass for a write.
    private static bool Transferred(NetMessageTypes code) => code == NetMessageTypes.TryMoneyBankTransferFailed
        ? throw new InvalidOperationException("a bank transfer was refused")
        : code == NetMessageTypes.MoneyBankTransferSucceed;

    // The real servers of every provider run at once, each with its clients logged in; the measured time is cut into
    // turns, each provider's clients loading their server in turn (the others idle), so that whatever else the machine
    // runs meanwhile falls on every provider alike.
    private static void Alternate(string[] providers, int clients, TimeSpan duration, int turns, Result echo)
    {
        var servers = new List<BenchServers>();
        var loads = new List<LoadClients>();
        try
        {
            foreach (var provider in providers)
            {
                var server = BenchServers.Real(provider, clients, 1000, liftRateLimits: true, money: 1000);
                servers.Add(server);
                var load = new LoadClients(server.Port, clients);
                loads.Add(load);
                load.LogIn(0);
            }
            var rates = providers.Select(_ => new List<double>()).ToArray();
            var replies = new long[providers.Length];
            var elapsed = new TimeSpan[providers.Length];
            // Turn -1 is not counted: the first provider's first turn would also pay for the code's first runs.
            for (int turn = -1; turn < turns; turn++)
            {
                for (int p = 0; p < providers.Length; p++)
                {
                    var result = Measure(loads[p], duration / turns, Transferred, servers[p].LoopAllocatedBytes, ServerMixLoad.TurnWarmUp, drain: true);
                    if (turn < 0)
                    {
                        continue;
                    }
                    rates[p].Add(result.Rate);
                    replies[p] += result.Replies;
                    elapsed[p] += result.Elapsed;
                }
            }
            var overall = replies.Zip(elapsed, (count, time) => count / time.TotalSeconds).ToArray();
            for (int p = 0; p < providers.Length; p++)
            {
                Console.WriteLine($"{clients,7} {providers[p],-8} {overall[p],11:N0} {"",8} {"",8} {"",11} {"",13} {"",8} " +
                    $"{(overall[p] / echo.Rate).ToString("P0", CultureInfo.InvariantCulture),8}");
            }
            ServerMixLoad.PrintTurns(providers, rates, overall);
        }
        finally
        {
            foreach (var load in loads)
            {
                load.Dispose();
            }
            foreach (var server in servers)
            {
                server.Dispose();
            }
        }
    }

    // The statement a transfer stores, in a loop on one connection, each committing on its own.
    private static double BareLoop(string provider, TimeSpan duration)
    {
        var (settings, drop) = BenchServers.NewDatabase(provider);
        try
        {
            using var database = Corvaine.GameServer.Storage.Database.Create(settings, NullLoggerFactory.Instance);
            database.Open();
            database.ExecuteNonQuery("INSERT INTO users (mail, password, created, charName) VALUES ('bare@example.com', '', '', 'Bare')");
            long count = 0;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < duration)
            {
                database.ExecuteNonQuery(MoneyUpdate, ("@crimePoints", 0), ("@money", (int)(count & 1023)), ("@charName", "Bare"));
                count++;
            }
            return count / clock.Elapsed.TotalSeconds;
        }
        finally
        {
            drop();
        }
    }

    private static Result Measure(LoadClients load, TimeSpan duration, Func<NetMessageTypes, bool> isReply, Func<long> loopBytes,
        TimeSpan? warmUp = null, bool drain = false)
    {
        var warm = warmUp ?? TimeSpan.FromSeconds(1);
        var requests = new[]
        {
            LoadClients.Frame(NetMessageTypes.MoneyBankTransferRequest, WireJson.Write(new PlayerMoneyBankMoney { fromBankToInventory = false, money = 1 })),
            LoadClients.Frame(NetMessageTypes.MoneyBankTransferRequest, WireJson.Write(new PlayerMoneyBankMoney { fromBankToInventory = true, money = 1 })),
        };
        var sentAt = new long[load.Clients.Length];
        var turn = new int[load.Clients.Length];
        for (int i = 0; i < load.Clients.Length; i++)
        {
            sentAt[i] = Stopwatch.GetTimestamp();
            load.Clients[i].Send(requests[0]);
        }
        var latencies = new List<double>();
        long replies = 0;
        var clock = Stopwatch.StartNew();
        TimeSpan start = TimeSpan.Zero;
        bool measuring = false;
        long bytesAtStart = 0;
        while (!measuring || clock.Elapsed - start < duration)
        {
            if (!measuring && clock.Elapsed >= warm)
            {
                measuring = true;
                bytesAtStart = loopBytes();
                start = clock.Elapsed;
                replies = 0;
                latencies.Clear();
            }
            load.WaitForEvents();
            for (int i = 0; i < load.Clients.Length; i++)
            {
                while (load.Clients[i].TryGetNextEvent(out var e))
                {
                    if (e.kind == TransportEventKind.Disconnected)
                    {
                        throw new InvalidOperationException("a client lost its connection during the load");
                    }
                    if (e.kind != TransportEventKind.Data || !isReply(LoadClients.Decode(e).netMessageType))
                    {
                        continue;
                    }
                    replies++;
                    latencies.Add(Stopwatch.GetElapsedTime(sentAt[i]).TotalMilliseconds);
                    turn[i] ^= 1;
                    sentAt[i] = Stopwatch.GetTimestamp();
                    load.Clients[i].Send(requests[turn[i]]);
                }
            }
        }
        if (replies == 0)
        {
            throw new InvalidOperationException("no request was answered in the measured time");
        }
        var elapsed = clock.Elapsed - start;
        long bytes = loopBytes() - bytesAtStart;
        if (drain)
        {
            // Taking turns with another server: every client's transfer in flight is answered before the next turn.
            load.Drain(load.Clients.Length, (_, e) => e.kind == TransportEventKind.Disconnected
                ? throw new InvalidOperationException("a client lost its connection during the load")
                : e.kind == TransportEventKind.Data && isReply(LoadClients.Decode(e).netMessageType) ? 1 : 0, TimeSpan.FromSeconds(30));
        }
        latencies.Sort();
        return new Result(replies / elapsed.TotalSeconds, Percentile(latencies, 50), Percentile(latencies, 99), (double)bytes / replies, replies, elapsed);
    }

    internal static double Percentile(List<double> sorted, int percent) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(percent / 100.0 * sorted.Count) - 1)];
}
