using System.Diagnostics;
using System.Globalization;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Transport;
using Corvaine.GameServer.Accounts;

namespace Corvaine.Benchmarks.Server;

/// <summary>A healthy player's latency while other clients attack the server over 127.0.0.1.</summary>
/// <remarks>
/// <c>server-attack [--seconds S] [--attacks chat,freemoney,guess] [--iterations I]</c>: one healthy player keeps one
/// price-list request in flight (no database) for S seconds alone, then S seconds during each attack: a chat flood
/// (one player sending 15.8 KB local lines as fast as its transport takes them, ten more players reading), a code-450
/// flood (ten players sending free-money claims as fast as they go and reading the replies) and password guessing
/// (200 connections sending wrong passwords against one account, with I PBKDF2 iterations). Prints p50 and p99 of the
/// healthy player's requests, how many of them got no answer within the run, and how many other players lost their
/// connection. Bounded in count and time.
/// </remarks>
internal static class AttackLoad
{
    private const int Readers = 10;
    private const int Flooders = 10;
    private const int Guessers = 200;

    public static int Run(string[] args)
    {
        double seconds = 3;
        string[] attacks = ["chat", "freemoney", "guess"];
        int iterations = PasswordHasher.DefaultIterations;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--attacks": attacks = args[i + 1].Split(','); break;
                case "--iterations": iterations = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        var duration = TimeSpan.FromSeconds(seconds);
        Console.WriteLine($"server-attack: sqlite, a healthy player's price-list requests, {seconds} s per phase, {Environment.ProcessorCount} cores");
        Console.WriteLine($"{"phase",-12} {"n",8} {"p50 ms",9} {"p99 ms",9} {"max ms",9} {"unanswered",11} {"others lost",12}");
        foreach (var attack in attacks)
        {
            // Accounts: 0 the healthy player, 1..10 the readers or flooders, 11 the account the guessers attack.
            using var server = BenchServers.Real("sqlite", 12, attack == "guess" ? iterations : 1000);
            using var healthy = new LoadClients(server.Port, 1);
            healthy.LogIn(0);
            Print("quiet", Measure(healthy, duration), 0);
            var result = attack switch
            {
                "chat" => ChatFlood(server.Port, healthy, duration),
                "freemoney" => FreeMoneyFlood(server.Port, healthy, duration),
                "guess" => Guessing(server.Port, healthy, duration),
                _ => throw new ArgumentException("unknown attack " + attack),
            };
            Print(attack, result.latency, result.othersLost);
        }
        return 0;
    }

    private static (Latency latency, int othersLost) ChatFlood(int port, LoadClients healthy, TimeSpan duration)
    {
        using var others = new LoadClients(port, Readers + 1);
        others.LogIn(1);
        var line = LoadClients.Frame(NetMessageTypes.SendChatMessage, WireJson.Write(new ChatMessage { message = new string('x', 15_800) }));
        var flooder = others.Clients[0];
        int lost = 0;
        long relayed = 0;
        using var stop = new CancellationTokenSource();
        var readers = new Thread(() =>
        {
            // The readers (and the flooder) read everything that reaches them.
            while (!stop.IsCancellationRequested)
            {
                others.WaitForEvents();
                foreach (var client in others.Clients)
                {
                    while (client.TryGetNextEvent(out var e))
                    {
                        if (e.kind == TransportEventKind.Disconnected)
                        {
                            Interlocked.Increment(ref lost);
                        }
                        else if (e.kind == TransportEventKind.Data)
                        {
                            relayed++;
                        }
                    }
                }
            }
        });
        var flood = new Thread(() =>
        {
            while (!stop.IsCancellationRequested && flooder.Connected)
            {
                if (!flooder.Send(line))
                {
                    Thread.Yield();
                }
            }
        });
        readers.Start();
        flood.Start();
        var latency = Measure(healthy, duration);
        stop.Cancel();
        flood.Join();
        readers.Join();
        Console.WriteLine($"  chat lines received by the {Readers} readers and the flooder: {relayed / duration.TotalSeconds:N0}/s");
        // The flooder's own end is not a healthy player's loss.
        return (latency, Math.Max(0, lost - (flooder.Connected ? 0 : 1)));
    }

    private static (Latency latency, int othersLost) FreeMoneyFlood(int port, LoadClients healthy, TimeSpan duration)
    {
        using var flooders = new LoadClients(port, Flooders);
        flooders.LogIn(1);
        var claim = LoadClients.Frame(NetMessageTypes.GetFreeMoneyRequest, null);
        using var stop = new CancellationTokenSource();
        var threads = flooders.Clients.Select(client => new Thread(() =>
        {
            // Sends as fast as the transport takes the frames and reads every reply.
            while (!stop.IsCancellationRequested && client.Connected)
            {
                bool sent = client.Send(claim);
                while (client.TryGetNextEvent(out _))
                {
                }
                if (!sent)
                {
                    Thread.Yield();
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        var latency = Measure(healthy, duration);
        stop.Cancel();
        threads.ForEach(t => t.Join());
        return (latency, 0);
    }

    private static (Latency latency, int othersLost) Guessing(int port, LoadClients healthy, TimeSpan duration)
    {
        using var guessers = new LoadClients(port, Guessers);
        var guess = LoadClients.Frame(NetMessageTypes.LoginRequest,
            WireJson.Write(new PlayerMailPassword { version = 1, mail = "bench11@example.com", password = "wrong-guess" }));
        foreach (var client in guessers.Clients)
        {
            client.Send(guess);
        }
        using var stop = new CancellationTokenSource();
        long answered = 0;
        var thread = new Thread(() =>
        {
            // Each refusal is answered with the next guess on the same connection.
            while (!stop.IsCancellationRequested)
            {
                guessers.WaitForEvents();
                foreach (var client in guessers.Clients)
                {
                    while (client.TryGetNextEvent(out var e))
                    {
                        if (e.kind == TransportEventKind.Data)
                        {
                            answered++;
                            client.Send(guess);
                        }
                    }
                }
            }
        });
        thread.Start();
        var latency = Measure(healthy, duration);
        stop.Cancel();
        thread.Join();
        Console.WriteLine($"  guesses answered: {answered / duration.TotalSeconds:N1}/s");
        return (latency, 0);
    }

    // The healthy player's requests, one in flight; a request still unanswered at the end counts as unanswered.
    private static Latency Measure(LoadClients healthy, TimeSpan duration)
    {
        var client = healthy.Clients[0];
        var request = LoadClients.Frame(NetMessageTypes.GetSmugglingItemsRequest, null);
        var samples = new List<double>();
        var clock = Stopwatch.StartNew();
        long sentAt = Stopwatch.GetTimestamp();
        client.Send(request);
        bool waiting = true;
        bool lost = false;
        while (clock.Elapsed < duration && !lost)
        {
            healthy.WaitForEvents();
            while (client.TryGetNextEvent(out var e))
            {
                if (e.kind == TransportEventKind.Disconnected)
                {
                    lost = true;
                    break;
                }
                if (e.kind == TransportEventKind.Data && LoadClients.Decode(e).netMessageType == NetMessageTypes.GetSmugglingItemsSucceed)
                {
                    samples.Add(Stopwatch.GetElapsedTime(sentAt).TotalMilliseconds);
                    sentAt = Stopwatch.GetTimestamp();
                    client.Send(request);
                }
            }
        }
        // Drain the last answer so that the next phase starts with nothing in flight.
        var drainUntil = Stopwatch.StartNew();
        while (waiting && !lost && drainUntil.Elapsed < TimeSpan.FromSeconds(10))
        {
            healthy.WaitForEvents();
            while (client.TryGetNextEvent(out var e))
            {
                if (e.kind == TransportEventKind.Data && LoadClients.Decode(e).netMessageType == NetMessageTypes.GetSmugglingItemsSucceed)
                {
                    samples.Add(Stopwatch.GetElapsedTime(sentAt).TotalMilliseconds);
                    waiting = false;
                }
                else if (e.kind == TransportEventKind.Disconnected)
                {
                    lost = true;
                }
            }
        }
        return new Latency(samples, waiting ? 1 : 0, lost);
    }

    private static void Print(string phase, Latency latency, int othersLost)
    {
        string p50 = latency.Lost ? "lost" : Percentile(latency.Samples, 50).ToString("N2", CultureInfo.InvariantCulture);
        string p99 = latency.Lost ? "lost" : Percentile(latency.Samples, 99).ToString("N2", CultureInfo.InvariantCulture);
        string max = latency.Samples.Count == 0 ? "-" : latency.Samples.Max().ToString("N2", CultureInfo.InvariantCulture);
        Console.WriteLine($"{phase,-12} {latency.Samples.Count,8} {p50,9} {p99,9} {max,9} {latency.Unanswered,11} {othersLost,12}");
    }

    private static double Percentile(List<double> values, int percent)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(percent / 100.0 * sorted.Count) - 1)];
    }

    private sealed record Latency(List<double> Samples, int Unanswered, bool Lost);
}
