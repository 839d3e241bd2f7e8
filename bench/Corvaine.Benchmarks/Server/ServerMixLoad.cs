using System.Diagnostics;
using System.Globalization;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Transport;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Benchmarks.Server;

/// <summary>A mix of requests like real play, through the whole server on the shipped content, beside an echo server.</summary>
/// <remarks>
/// <c>server-mix-load [--seconds S] [--clients 1,100,1000] [--providers sqlite,mysql] [--by-kind] [--only KIND]</c>: every logged-in client keeps one
/// request in flight, drawn from <see cref="PlayMix"/> by its own fixed-seed random; a round trip ends at the request's
/// reply, a refusal included (the player's own relayed line for a chat line). Each client's account starts with money and
/// buys a property first; there are twice as many accounts as clients, so that half the fight and theft targets are
/// offline. Prints requests per second, the p50 and p99 round trip, the share of requests whose reply reports a change
/// the frame's commit stores (a success or a lost fight, not a refusal, a list or a chat line), and the echo server's
/// figures for the same clients and frames, with what the server's loop thread allocated per answered request ("loop B/req"); <c>--by-kind</c> adds the same figures per kind of request under each real
/// server's line, and <c>--only</c> draws one kind alone (its name as <c>--by-kind</c> prints it, such as "chat line").
/// <c>--rate R</c> paces the clients instead: together they offer R requests per second (each client at most one in
/// flight, its sends on a fixed schedule), the echo server at the same rate, so that the tails compare at one offered
/// rate ("vs echo" is then the share of the echo server's delivered rate, "p99/echo" the tail against the echo's). The
/// last column is the process's garbage collections in the measured time (all of them count: gen0 includes the higher)
/// and their pause time per second, the load clients' own garbage included. Under each server's line, its loop's frames in
/// the measured time: how many, how many took over 1, 5 and 10 ms, and the longest.
/// <c>--apart yes</c> runs the load clients in a child process (<c>server-mix-load-clients</c>), so that each process holds
/// about one descriptor per client and the collections counted are the server's process's alone (--by-kind then prints nothing).
/// Bounded in count and time: a request unanswered for 30 s ends the run.
/// </remarks>
internal static class ServerMixLoad
{
    private const int StartingMoney = 100_000;
    private static readonly TimeSpan Unanswered = TimeSpan.FromSeconds(30);

    public static int Run(string[] args)
    {
        double seconds = 3;
        int[] clientCounts = [1, 100, 1000];
        string[] providers = ["sqlite", "mysql"];
        bool byKind = false;
        string? only = null;
        double? rate = null;
        bool apart = false;
        int turns = 0;
        for (int i = 0; i < args.Length; i++)
        {
            string option = args[i];
            if (option == "--by-kind")
            {
                byKind = true;
                continue;
            }
            if (i + 1 == args.Length)
            {
                Console.Error.WriteLine("option " + option + " needs a value");
                return 2;
            }
            string value = args[++i];
            switch (option)
            {
                case "--seconds": seconds = double.Parse(value, CultureInfo.InvariantCulture); break;
                case "--clients": clientCounts = value.Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--providers": providers = value.Split(','); break;
                case "--only": only = value; break;
                case "--rate": rate = double.Parse(value, CultureInfo.InvariantCulture); break;
                case "--apart": apart = value == "yes"; break;
                case "--alternate": turns = int.Parse(value, CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine("unknown option " + option); return 2;
            }
        }
        var duration = TimeSpan.FromSeconds(seconds);
        string contentFolder = Client.HeadlessLoad.FindContent();
        var content = ContentLoader.Load(contentFolder, NullLogger.Instance);
        string pace = rate is { } offered ? $"{offered:N0} requests/s offered in all" : "one request in flight per client";
        Console.WriteLine($"server-mix-load: {(only is null ? "play mix" : only + " alone")} on the shipped content, {pace}, {seconds} s after 1 s warm-up, 127.0.0.1" +
            (apart ? ", the clients in a process of their own" : ""));
        Console.WriteLine($"{"clients",7} {"server",-8} {"requests/s",11} {"p50 ms",8} {"p99 ms",8} {"writes",7} {"vs echo",8} {"loop B/req",11} {"p99/echo",8}  GC pauses, collections");
        foreach (int clients in clientCounts)
        {
            int accounts = 2 * clients;
            var mix = new PlayMix(content, accounts, only);
            Result echo;
            using (var server = BenchServers.NullHandler())
            {
                var window = new ServerWindow(server);
                if (apart)
                {
                    echo = MeasureApart(server.Port, clients, duration, echo: true, rate, only, window);
                }
                else
                {
                    using var load = new LoadClients(server.Port, clients);
                    echo = Measure(load, mix, content, duration, echo: true, rate, window.Start, window.End);
                }
                window.Fill(echo);
            }
            Console.WriteLine($"{clients,7} {"echo",-8} {echo.Rate,11:N0} {echo.P50,8:N2} {echo.P99,8:N2} {"",7} {"",8} {echo.LoopBytesPerRequest,11:N0} {"",8}  {echo.Gc}");
            Console.WriteLine($"{"",7} {"  frames",-8} {echo.Frames}");
            if (turns > 0)
            {
                Alternate(providers, clients, duration, turns, mix, content, contentFolder, echo);
                continue;
            }
            foreach (var provider in providers)
            {
                Result real;
                using (var server = BenchServers.Real(provider, accounts, 1000, liftRateLimits: true, contentFolder: contentFolder, money: StartingMoney))
                {
                    var window = new ServerWindow(server);
                    if (apart)
                    {
                        real = MeasureApart(server.Port, clients, duration, echo: false, rate, only, window);
                    }
                    else
                    {
                        using var load = new LoadClients(server.Port, clients);
                        load.LogIn(0);
                        BuyProperties(load, mix);
                        real = Measure(load, mix, content, duration, echo: false, rate, window.Start, window.End);
                    }
                    window.Fill(real);
                }
                Console.WriteLine($"{clients,7} {provider,-8} {real.Rate,11:N0} {real.P50,8:N2} {real.P99,8:N2} " +
                    $"{Share(real.Writes, real.Latencies.Count),7} {(real.Rate / echo.Rate).ToString("P0", CultureInfo.InvariantCulture),8} {real.LoopBytesPerRequest,11:N0} " +
                    $"{"x" + (real.P99 / echo.P99).ToString("N1", CultureInfo.InvariantCulture),8}  {real.Gc}");
                Console.WriteLine($"{"",7} {"  frames",-8} {real.Frames}");
                if (byKind)
                {
                    PrintKinds(real);
                }
            }
        }
        return 0;
    }

    // The replies of the measured time: their round trips by kind of request, and how many reported a change.
    private sealed class Result
    {
        public List<double> Latencies { get; } = [];

        public Dictionary<MixRequest, (List<double> latencies, long writes)> Kinds { get; } = new(ReferenceEqualityComparer.Instance);

        public long Writes { get; set; }

        public TimeSpan Elapsed { get; set; }

        public long LoopBytes { get; set; }

        // The process's collections in the measured time (the load clients' garbage included) and their pauses.
        public TimeSpan GcPause { get; set; }

        public int Collections { get; set; }

        public string Frames { get; set; } = "";

        public string Gc => $"{GcPause.TotalMilliseconds / Elapsed.TotalSeconds:N1} ms/s, {Collections / Elapsed.TotalSeconds:N1}/s";

        public double LoopBytesPerRequest => (double)LoopBytes / Latencies.Count;

        public double Rate => Latencies.Count / Elapsed.TotalSeconds;

        public double P50 => ServerWriteLoad.Percentile(Latencies, 50);

        public double P99 => ServerWriteLoad.Percentile(Latencies, 99);

        public void Add(MixRequest? kind, double latency, bool wrote)
        {
            Latencies.Add(latency);
            Writes += wrote ? 1 : 0;
            if (kind is not null)
            {
                var (latencies, writes) = Kinds.TryGetValue(kind, out var entry) ? entry : ([], 0);
                latencies.Add(latency);
                Kinds[kind] = (latencies, writes + (wrote ? 1 : 0));
            }
        }

        public void Take(Result turn)
        {
            Latencies.AddRange(turn.Latencies);
            Writes += turn.Writes;
            Elapsed += turn.Elapsed;
        }

        public void Sort()
        {
            Latencies.Sort();
            foreach (var (latencies, _) in Kinds.Values)
            {
                latencies.Sort();
            }
        }
    }

    // The real servers of every provider run at once, each with its clients logged in; the measured time is cut into
    // turns, each provider's clients loading their server in turn (the others idle), so that whatever else the machine
    // runs meanwhile falls on every provider alike.
    private static void Alternate(string[] providers, int clients, TimeSpan duration, int turns, PlayMix mix, ContentSet content,
        string contentFolder, Result echo)
    {
        var servers = new List<BenchServers>();
        var loads = new List<LoadClients>();
        try
        {
            foreach (var provider in providers)
            {
                var server = BenchServers.Real(provider, 2 * clients, 1000, liftRateLimits: true, contentFolder: contentFolder, money: StartingMoney);
                servers.Add(server);
                var load = new LoadClients(server.Port, clients);
                loads.Add(load);
                load.LogIn(0);
                BuyProperties(load, mix);
            }
            var rates = providers.Select(_ => new List<double>()).ToArray();
            var totals = providers.Select(_ => new Result()).ToArray();
            // Turn -1 is not counted: the first provider's first turn would also pay for the code's first runs.
            for (int turn = -1; turn < turns; turn++)
            {
                for (int p = 0; p < providers.Length; p++)
                {
                    var result = Measure(loads[p], mix, content, duration / turns, echo: false, rate: null, () => { }, () => { },
                        warmUp: TurnWarmUp, drain: true, turn: turn + 1);
                    if (turn < 0)
                    {
                        continue;
                    }
                    rates[p].Add(result.Rate);
                    totals[p].Take(result);
                }
            }
            for (int p = 0; p < providers.Length; p++)
            {
                var real = totals[p];
                real.Sort();
                Console.WriteLine($"{clients,7} {providers[p],-8} {real.Rate,11:N0} {real.P50,8:N2} {real.P99,8:N2} " +
                    $"{Share(real.Writes, real.Latencies.Count),7} {(real.Rate / echo.Rate).ToString("P0", CultureInfo.InvariantCulture),8}");
            }
            PrintTurns(providers, rates, totals.Select(t => t.Rate).ToArray());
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

    // The short warm-up of a turn: the server and its database are warm already, the clients only start their requests.
    internal static readonly TimeSpan TurnWarmUp = TimeSpan.FromSeconds(0.25);

    // Each provider's rate against the first provider's: over the whole measured time and per turn.
    internal static void PrintTurns(string[] providers, List<double>[] rates, double[] overall)
    {
        for (int p = 1; p < providers.Length; p++)
        {
            var ratios = rates[p].Zip(rates[0], (rate, first) => rate / first).Order().ToList();
            string turns = string.Join(" ", rates[p].Zip(rates[0], (rate, first) => (rate / first).ToString("N2", CultureInfo.InvariantCulture)));
            Console.WriteLine($"{"",7} {providers[p]} / {providers[0]}: {(overall[p] / overall[0]).ToString("N2", CultureInfo.InvariantCulture)} in all, " +
                $"median of {ratios.Count} turns {ServerWriteLoad.Percentile(ratios, 50).ToString("N2", CultureInfo.InvariantCulture)} (turns: {turns})");
        }
    }

    private static string Share(long part, long whole) =>
        whole == 0 ? "-" : ((double)part / whole).ToString("P0", CultureInfo.InvariantCulture);

    private static void PrintKinds(Result result)
    {
        foreach (var (kind, (latencies, writes)) in result.Kinds.OrderByDescending(k => k.Value.latencies.Count))
        {
            Console.WriteLine($"{"",7} {"  " + kind.Name,-16} {Share(latencies.Count, result.Latencies.Count),7} of requests, " +
                $"p50 {ServerWriteLoad.Percentile(latencies, 50),6:N2} ms, p99 {ServerWriteLoad.Percentile(latencies, 99),6:N2} ms, writes {Share(writes, latencies.Count)}");
        }
    }

    // The server side of the measured time: what its loop allocated, its process's collections and its frames.
    private sealed class ServerWindow(BenchServers server)
    {
        private long _bytes;
        private TimeSpan _pause;
        private int _collections;

        public void Start()
        {
            _bytes = server.LoopAllocatedBytes();
            _pause = GC.GetTotalPauseDuration();
            _collections = GC.CollectionCount(0);
            server.Frames.Reset();
        }

        public void End()
        {
            _bytes = server.LoopAllocatedBytes() - _bytes;
            _pause = GC.GetTotalPauseDuration() - _pause;
            _collections = GC.CollectionCount(0) - _collections;
        }

        public void Fill(Result result)
        {
            result.LoopBytes = _bytes;
            result.GcPause = _pause;
            result.Collections = _collections;
            result.Frames = server.Frames.ToString();
        }
    }

    // The clients in a child process (server-mix-load-clients): it says "start" and "end" around its measured time,
    // then its round trips, one per line, and the count of replies that reported a change.
    private static Result MeasureApart(int port, int clients, TimeSpan duration, bool echo, double? rate, string? only, ServerWindow window)
    {
        using var child = ChildProcess.Start("server-mix-load-clients", port.ToString(CultureInfo.InvariantCulture),
            clients.ToString(CultureInfo.InvariantCulture), duration.TotalSeconds.ToString(CultureInfo.InvariantCulture), echo ? "echo" : "real",
            (rate ?? 0).ToString(CultureInfo.InvariantCulture), only ?? "-");
        var result = new Result();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null)
        {
            switch (line)
            {
                case "start": window.Start(); break;
                case "end": window.End(); break;
                default:
                    var fields = line.Split(' ');
                    if (fields[0] == "elapsed")
                    {
                        result.Elapsed = TimeSpan.FromSeconds(double.Parse(fields[1], CultureInfo.InvariantCulture));
                        result.Writes = long.Parse(fields[2], CultureInfo.InvariantCulture);
                    }
                    else
                    {
                        result.Latencies.Add(double.Parse(line, CultureInfo.InvariantCulture));
                    }
                    break;
            }
        }
        child.WaitForExit(60_000);
        if (child.ExitCode != 0 || result.Latencies.Count == 0)
        {
            throw new InvalidOperationException($"the load clients' process failed (exit code {child.ExitCode})");
        }
        result.Sort();
        return result;
    }

    /// <summary>The load clients of <c>server-mix-load --apart yes</c>: <c>server-mix-load-clients port clients seconds echo|real rate only</c>.</summary>
    public static int RunClients(string[] args)
    {
        int port = int.Parse(args[0], CultureInfo.InvariantCulture);
        int clients = int.Parse(args[1], CultureInfo.InvariantCulture);
        var duration = TimeSpan.FromSeconds(double.Parse(args[2], CultureInfo.InvariantCulture));
        bool echo = args[3] == "echo";
        double rate = double.Parse(args[4], CultureInfo.InvariantCulture);
        string? only = args[5] == "-" ? null : args[5];
        var content = ContentLoader.Load(Client.HeadlessLoad.FindContent(), NullLogger.Instance);
        var mix = new PlayMix(content, 2 * clients, only);
        using var load = new LoadClients(port, clients);
        if (!echo)
        {
            load.LogIn(0);
            BuyProperties(load, mix);
        }
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
        void Say(string line)
        {
            output.WriteLine(line);
            output.Flush();
        }
        var result = Measure(load, mix, content, duration, echo, rate > 0 ? rate : null, () => Say("start"), () => Say("end"));
        foreach (var latency in result.Latencies)
        {
            output.WriteLine(latency.ToString("R", CultureInfo.InvariantCulture));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"elapsed {result.Elapsed.TotalSeconds:R} {result.Writes}"));
        output.Flush();
        return 0;
    }

    private static void BuyProperties(LoadClients load, PlayMix mix)
    {
        foreach (var client in load.Clients)
        {
            client.Send(mix.Property);
        }
        load.Drain(load.Clients.Length, (_, e) => e.kind switch
        {
            TransportEventKind.Disconnected => throw new InvalidOperationException("a client lost its connection buying its property"),
            TransportEventKind.Data when PlayMix.PropertyEnds.Contains(LoadClients.Decode(e).netMessageType) => 1,
            _ => 0,
        });
    }

    private static Result Measure(LoadClients load, PlayMix mix, ContentSet content, TimeSpan duration, bool echo, double? rate,
        Action started, Action ended, TimeSpan? warmUp = null, bool drain = false, int turn = 0)
    {
        var warm = warmUp ?? TimeSpan.FromSeconds(1);
        var players = Enumerable.Range(0, load.Clients.Length).Select(i => new MixPlayer(i, seed: 7919 + i + 100_003 * turn)).ToArray();
        bool noteMails = mix.DrawsMails;
        // Paced: each client's sends are due one interval apart, the clients' schedules spread over one interval.
        long interval = rate is { } offered ? (long)(Stopwatch.Frequency * players.Length / offered) : 0;
        var due = new long[players.Length];
        var idle = new bool[players.Length];
        long origin = Stopwatch.GetTimestamp();
        void SendNext(int i)
        {
            var player = players[i];
            player.Current = mix.Draw(player);
            var frame = player.Current.Frame(player);
            player.SentAt = Stopwatch.GetTimestamp();
            idle[i] = false;
            load.Clients[i].Send(frame);
        }
        bool draining = false;
        void ReplyCame(int i)
        {
            if (draining)
            {
                idle[i] = true;
                return;
            }
            if (interval == 0)
            {
                SendNext(i);
                return;
            }
            idle[i] = true;
            // A late reply does not earn a burst of sends to catch up: the schedule goes on from now.
            due[i] = Math.Max(due[i] + interval, Stopwatch.GetTimestamp());
        }
        for (int i = 0; i < players.Length; i++)
        {
            if (interval == 0)
            {
                SendNext(i);
            }
            else
            {
                idle[i] = true;
                due[i] = origin + interval * i / players.Length;
            }
        }
        var result = new Result();
        var clock = Stopwatch.StartNew();
        TimeSpan start = TimeSpan.Zero, checkedAt = TimeSpan.Zero;
        bool measuring = false;
        void TakeReplies()
        {
            for (int i = 0; i < players.Length; i++)
            {
                while (load.Clients[i].TryGetNextEvent(out var e))
                {
                    if (e.kind == TransportEventKind.Disconnected)
                    {
                        throw new InvalidOperationException("a client lost its connection during the load");
                    }
                    if (e.kind != TransportEventKind.Data)
                    {
                        continue;
                    }
                    var player = players[i];
                    // Most frames are other players' chat lines: only a frame that could end the request, or a mail list when the mix
                    // asks for mails, is decoded. A fight's target is sent its whole list at each fight: decoding it would
                    // make the load clients the bound of a run of fights alone.
                    if (!echo && ReplyCode.Peek(e.data!) is { } code && (code != NetMessageTypes.SyncMails || !noteMails)
                        && (idle[i] || !player.Current!.Ends.Contains(code)))
                    {
                        continue;
                    }
                    var message = LoadClients.Decode(e);
                    if (!echo && noteMails && message.netMessageType == NetMessageTypes.SyncMails)
                    {
                        NoteMails(player, message.message, content);
                    }
                    // A paced client between requests has nothing in flight that the frame could end.
                    if (idle[i] || (!echo && !Ends(player, message)))
                    {
                        continue;
                    }
                    if (measuring)
                    {
                        result.Add(echo ? null : player.Current, Stopwatch.GetElapsedTime(player.SentAt).TotalMilliseconds,
                            !echo && player.Current!.Writes.Contains(message.netMessageType));
                    }
                    ReplyCame(i);
                }
            }
        }
        while (!measuring || clock.Elapsed - start < duration)
        {
            if (!measuring && clock.Elapsed >= warm)
            {
                measuring = true;
                started();
                start = clock.Elapsed;
                result = new Result();
            }
            if (clock.Elapsed - checkedAt >= TimeSpan.FromSeconds(1))
            {
                checkedAt = clock.Elapsed;
                ThrowIfUnanswered(players, idle);
            }
            if (interval == 0)
            {
                load.WaitForEvents();
            }
            else
            {
                load.WaitForEvents(TimeSpan.FromMilliseconds(1));
                long now = Stopwatch.GetTimestamp();
                for (int i = 0; i < players.Length; i++)
                {
                    if (idle[i] && due[i] <= now)
                    {
                        SendNext(i);
                    }
                }
            }
            TakeReplies();
        }
        if (result.Latencies.Count == 0)
        {
            throw new InvalidOperationException("no request was answered in the measured time");
        }
        result.Elapsed = clock.Elapsed - start;
        ended();
        // Taking turns with another server: the requests still in flight are answered first, outside the measured
        // time, so that the next turn starts with one request per client.
        measuring = false;
        draining = drain;
        while (draining && idle.Any(waiting => !waiting))
        {
            ThrowIfUnanswered(players, idle);
            load.WaitForEvents(TimeSpan.FromMilliseconds(10));
            TakeReplies();
        }
        result.Sort();
        return result;
    }

    // Whether the frame is the reply that ends the player's request in flight; other frames (money and mail syncs,
    // other players' chat lines) are not replies to it.
    private static bool Ends(MixPlayer player, NetworkMessage message)
    {
        var request = player.Current!;
        if (!request.Ends.Contains(message.netMessageType))
        {
            return false;
        }
        return !request.OwnChatLine || WireJson.Read<ChatMessage>(message.message).sender == player.Name;
    }

    // The mail list of a fight or theft the player suffered; its newest mail is the one the player asks for next.
    private static void NoteMails(MixPlayer player, string? text, ContentSet content)
    {
        if (!string.IsNullOrEmpty(text) && WireJson.Read<List<Mail>>(text, content) is { Count: > 0 } mails)
        {
            player.MailId = mails[^1].id;
        }
    }

    private static void ThrowIfUnanswered(MixPlayer[] players, bool[] idle)
    {
        for (int i = 0; i < players.Length; i++)
        {
            var player = players[i];
            if (!idle[i] && Stopwatch.GetElapsedTime(player.SentAt) > Unanswered)
            {
                throw new TimeoutException($"{player.Name}'s {player.Current!.Name} request got no reply within {Unanswered.TotalSeconds} s");
            }
        }
    }
}
