using System.Diagnostics;
using System.Globalization;
using Corvaine.Game.Protocol;
using Corvaine.Game.Transport;
using Corvaine.GameServer.Accounts;

namespace Corvaine.Benchmarks.Server;

/// <summary>Load through the whole game server over 127.0.0.1: request throughput per database, and logins during play.</summary>
/// <remarks>
/// <c>server-load [--seconds S] [--clients N] [--providers null,sqlite,mysql] [--request free-money|bribe]</c>: N logged-in
/// clients each keep one free-money claim (code 450, one UPDATE per claim) in flight, or with <c>bribe</c> a bribe while
/// free (refused, nothing to store); the null server answers the same frames without a rule. Prints requests per second,
/// the mean round trip, the share of the null server's rate and what the server's loop thread allocated per request.
/// <c>server-login-burst [--logins M] [--players K] [--iterations I] [--apart yes]</c>: K players keep asking for the price list
/// (no database) while M connections log in at once with I PBKDF2 iterations; prints logins per second and the
/// players' latency percentiles before and during the burst. With <c>--apart yes</c> the M connections are made and
/// read by a child process (<c>server-login-burst-clients</c>), so that the collections of their garbage do not
/// pause the server's process. Both are bounded in count and time.
/// </remarks>
internal static class ServerLoad
{
    public static int Run(string[] args)
    {
        double seconds = 3;
        int clients = 100;
        string[] providers = ["null", "sqlite", "mysql"];
        string kind = "free-money";
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--clients": clients = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--providers": providers = args[i + 1].Split(','); break;
                case "--request": kind = args[i + 1]; break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        var request = kind switch
        {
            "free-money" => LoadClients.Frame(NetMessageTypes.GetFreeMoneyRequest, null),
            "bribe" => LoadClients.Frame(NetMessageTypes.GiveABribeRequest, null),
            _ => null,
        };
        if (request is null)
        {
            Console.Error.WriteLine("unknown request " + kind);
            return 2;
        }
        Console.WriteLine($"server-load: {clients} clients, one {(kind == "bribe" ? "refused bribe" : "free-money claim")} in flight each, {seconds} s after 1 s warm-up, 127.0.0.1");
        Console.WriteLine($"{"server",-14} {"requests/s",12} {"mean latency",14} {"vs null",8} {"loop B/req",11}");
        double? baseline = null;
        foreach (var provider in providers)
        {
            using var server = provider == "null" ? BenchServers.NullHandler() : BenchServers.Real(provider, clients, 1000, liftRateLimits: true);
            using var load = new LoadClients(server.Port, clients);
            if (provider != "null")
            {
                load.LogIn(0);
            }
            var (rate, loopBytes) = Measure(load, request, TimeSpan.FromSeconds(seconds), server.LoopAllocatedBytes);
            baseline ??= provider == "null" ? rate : null;
            string ratio = baseline is { } b ? (rate / b).ToString("P0", CultureInfo.InvariantCulture) : "";
            Console.WriteLine($"{(provider == "null" ? "null handler" : provider),-14} {rate,12:N0} {clients / rate * 1e6,11:N0} µs {ratio,8} {loopBytes,11:N0}");
        }
        return 0;
    }

    public static int RunLoginBurst(string[] args)
    {
        int logins = 200;
        int players = 20;
        int iterations = PasswordHasher.DefaultIterations;
        string provider = "sqlite";
        bool apart = false;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--apart": apart = args[i + 1] == "yes"; break;
                case "--logins": logins = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--players": players = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--iterations": iterations = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--provider": provider = args[i + 1]; break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        using var server = BenchServers.Real(provider, players + logins, iterations);
        using var play = new LoadClients(server.Port, players);
        play.LogIn(0);
        // The burst's clients read every login's replies: in a process of their own (--apart yes) their garbage
        // is not collected in the server's process.
        using var burst = apart ? null : new LoadClients(server.Port, logins);
        using var child = apart ? StartBurstProcess(server.Port, players, logins) : null;
        Task<string?>? burstDone = null;

        var request = LoadClients.Frame(NetMessageTypes.GetSmugglingItemsRequest, null);
        var sentAt = new long[players];
        var quiet = new List<double>();
        var during = new List<double>();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < players; i++)
        {
            sentAt[i] = Stopwatch.GetTimestamp();
            play.Clients[i].Send(request);
        }
        // Two seconds of play alone, then the burst starts while play goes on.
        List<double> bucket = quiet;
        bool burstStarted = false;
        int loggedIn = 0;
        TimeSpan burstStart = TimeSpan.Zero, burstEnd = TimeSpan.Zero;
        while (loggedIn < logins)
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(3))
            {
                throw new TimeoutException($"only {loggedIn} of {logins} logins were answered");
            }
            if (!burstStarted && clock.Elapsed >= TimeSpan.FromSeconds(2))
            {
                burstStarted = true;
                bucket = during;
                burstStart = clock.Elapsed;
                if (child is not null)
                {
                    child.StandardInput.WriteLine("go");
                    child.StandardInput.Flush();
                    burstDone = child.StandardOutput.ReadLineAsync();
                }
                for (int i = 0; burst is not null && i < logins; i++)
                {
                    burst.Clients[i].Send(LoadClients.Login(players + i));
                }
            }
            play.WaitForEvents();
            for (int i = 0; i < players; i++)
            {
                while (play.Clients[i].TryGetNextEvent(out var e))
                {
                    if (e.kind == TransportEventKind.Data && LoadClients.Decode(e).netMessageType == NetMessageTypes.GetSmugglingItemsSucceed)
                    {
                        bucket.Add(Stopwatch.GetElapsedTime(sentAt[i]).TotalMilliseconds);
                        sentAt[i] = Stopwatch.GetTimestamp();
                        play.Clients[i].Send(request);
                    }
                }
            }
            if (burstDone is { IsCompleted: true })
            {
                if (burstDone.Result is null)
                {
                    throw new InvalidOperationException("the burst's process ended before its logins were answered");
                }
                loggedIn = logins;
                burstEnd = clock.Elapsed;
            }
            if (burstStarted && burst is not null)
            {
                for (int i = 0; i < logins; i++)
                {
                    while (burst.Clients[i].TryGetNextEvent(out var e))
                    {
                        if (e.kind == TransportEventKind.Data && LoadClients.Decode(e).netMessageType == NetMessageTypes.LoginSucceed)
                        {
                            loggedIn++;
                            burstEnd = clock.Elapsed;
                        }
                    }
                }
            }
        }
        double burstSeconds = (burstEnd - burstStart).TotalSeconds;
        child?.StandardInput.Close();
        child?.WaitForExit(60_000);
        Console.WriteLine($"server-login-burst: {provider}, {logins} logins at once with {iterations} PBKDF2 iterations{(apart ? " from a process of their own" : "")}, {players} players asking for prices meanwhile, {Environment.ProcessorCount} cores");
        Console.WriteLine($"logins/s: {logins / burstSeconds:N1} ({burstSeconds:N2} s for the burst)");
        Console.WriteLine($"player requests, quiet:       n={quiet.Count,7} p50={Percentile(quiet, 50),7:N2} ms  p99={Percentile(quiet, 99),7:N2} ms");
        Console.WriteLine($"player requests, during burst: n={during.Count,6} p50={Percentile(during, 50),7:N2} ms  p99={Percentile(during, 99),7:N2} ms");
        return 0;
    }

    /// <summary>The burst's clients in a child process: connected, they log in at "go" on the input and say "done" once every login is answered.</summary>
    public static int RunLoginBurstClients(string[] args)
    {
        int port = int.Parse(args[0], CultureInfo.InvariantCulture);
        int first = int.Parse(args[1], CultureInfo.InvariantCulture);
        int count = int.Parse(args[2], CultureInfo.InvariantCulture);
        using var burst = new LoadClients(port, count);
        if (Console.ReadLine() != "go")
        {
            return 1;
        }
        burst.LogIn(first);
        Console.WriteLine("done");
        Console.Out.Flush();
        // Hold the connections until the measuring side closes our input.
        Console.In.ReadToEnd();
        return 0;
    }

    private static Process StartBurstProcess(int port, int first, int count) =>
        ChildProcess.Start("server-login-burst-clients", port.ToString(CultureInfo.InvariantCulture),
            first.ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture));

    private static (double rate, double loopBytes) Measure(LoadClients load, byte[] request, TimeSpan duration, Func<long> loopBytes)
    {
        foreach (var client in load.Clients)
        {
            client.Send(request);
        }
        long replies = 0;
        var clock = Stopwatch.StartNew();
        TimeSpan start = TimeSpan.Zero;
        bool measuring = false;
        long bytesAtStart = 0;
        while (!measuring || clock.Elapsed - start < duration)
        {
            if (!measuring && clock.Elapsed >= TimeSpan.FromSeconds(1))
            {
                measuring = true;
                bytesAtStart = loopBytes();
                start = clock.Elapsed;
                replies = 0;
            }
            load.WaitForEvents();
            foreach (var client in load.Clients)
            {
                while (client.TryGetNextEvent(out var e))
                {
                    if (e.kind == TransportEventKind.Disconnected)
                    {
                        throw new InvalidOperationException("a client lost its connection during the load");
                    }
                    replies++;
                    client.Send(request);
                }
            }
        }
        var elapsed = clock.Elapsed - start;
        return (replies / elapsed.TotalSeconds, (double)(loopBytes() - bytesAtStart) / replies);
    }

    /// <summary>
    /// Nearest-rank percentile; percent must be above 0. For 10 values, p50 takes index 4, the
    /// fifth smallest, and p99 rounds 9.9 up to 10 and takes index 9, the largest.
    /// </summary>
    private static double Percentile(List<double> values, int percent)
    {
        if (values.Count == 0)
        {
            // An empty list prints as NaN, where indexing it would throw.
            return double.NaN;
        }
        // Sorts a copy, so callers may pass values in arrival order.
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(percent / 100.0 * sorted.Count) - 1)];
    }
}
