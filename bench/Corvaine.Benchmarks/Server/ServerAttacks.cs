using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Transport;

namespace Corvaine.Benchmarks.Server;

/// <summary>A healthy player's latency while the real server (SQLite) is attacked over 127.0.0.1.</summary>
/// <remarks>
/// <c>server-attacks [--seconds S] [--stalled N] [--flooders F] [--window W] [--readers R]</c>: one logged-in player keeps
/// one price-list request (no database) in flight and its round trips are timed, first with no attack, then during each
/// attack in turn, each on a fresh server: N connections that send two bytes of a frame header and stall (default 5,000);
/// F logged-in clients flooding free-money claims (code 450, one UPDATE each) with W claims in flight each, reading their
/// replies (default 10 × 64); and one client flooding the local channel with 15.8 KB lines, as fast as its socket takes
/// them, to R reading players (default 10), after which the readers still connected are counted. Bounded in count and time.
/// </remarks>
internal static class ServerAttacks
{
    public static int Run(string[] args)
    {
        double seconds = 3;
        int stalled = 5000;
        int flooders = 10;
        int window = 64;
        int readers = 10;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--stalled": stalled = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--flooders": flooders = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--window": window = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--readers": readers = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        var duration = TimeSpan.FromSeconds(seconds);
        Console.WriteLine($"server-attacks: a healthy player's price-list round trips on SQLite over 127.0.0.1, {seconds} s each, {Environment.ProcessorCount} cores");
        Console.WriteLine($"{"attack",-44} {"n",8} {"p50",10} {"p99",10} {"max",10}  notes");
        Quiet(duration);
        Stalled(duration, stalled);
        ClaimFlood(duration, flooders, window);
        ChatFlood(duration, readers);
        return 0;
    }

    private static void Quiet(TimeSpan duration)
    {
        using var server = BenchServers.Real("sqlite", 1, 1000);
        using var player = new LoadClients(server.Port, 1);
        player.LogIn(0);
        Report("none", MeasurePlayer(player, duration), "");
    }

    private static void Stalled(TimeSpan duration, int count)
    {
        using var server = BenchServers.Real("sqlite", 1, 1000);
        using var player = new LoadClients(server.Port, 1);
        player.LogIn(0);
        var sockets = new List<Socket>();
        int refused = 0;
        try
        {
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < count; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    socket.Connect(new IPEndPoint(IPAddress.Loopback, server.Port));
                    socket.Send([0, 0]);
                    sockets.Add(socket);
                }
                catch (SocketException)
                {
                    refused++;
                    socket.Dispose();
                }
            }
            var opened = clock.Elapsed;
            var latencies = MeasurePlayer(player, duration);
            int closed = sockets.Count(s => s.Poll(0, SelectMode.SelectRead) && s.Available == 0);
            Report($"{count:N0} stalled partial frames", latencies,
                $"opened in {opened.TotalSeconds:F1} s, {refused} refused at connect, {closed} closed by the server by the end");
        }
        finally
        {
            sockets.ForEach(s => s.Dispose());
        }
    }

    private static void ClaimFlood(TimeSpan duration, int flooders, int window)
    {
        using var server = BenchServers.Real("sqlite", flooders + 1, 1000);
        using var player = new LoadClients(server.Port, 1);
        player.LogIn(0);
        using var flood = new LoadClients(server.Port, flooders);
        flood.LogIn(1);
        var claim = LoadClients.Frame(NetMessageTypes.GetFreeMoneyRequest, null);
        using var stop = new CancellationTokenSource();
        long answered = 0;
        bool lost = false;
        var flooding = Task.Run(() =>
        {
            foreach (var client in flood.Clients)
            {
                for (int w = 0; w < window; w++)
                {
                    client.Send(claim);
                }
            }
            while (!stop.IsCancellationRequested)
            {
                flood.WaitForEvents();
                foreach (var client in flood.Clients)
                {
                    while (client.TryGetNextEvent(out var e))
                    {
                        if (e.kind == TransportEventKind.Disconnected)
                        {
                            lost = true;
                            continue;
                        }
                        answered++;
                        client.Send(claim);
                    }
                }
            }
        });
        var latencies = MeasurePlayer(player, duration);
        stop.Cancel();
        flooding.Wait();
        Report($"{flooders} clients flooding code 450 ({window} in flight)", latencies,
            $"{answered / duration.TotalSeconds:N0} claims/s answered{(lost ? ", a flooder lost its connection" : "")}");
    }

    private static void ChatFlood(TimeSpan duration, int readerCount)
    {
        using var server = BenchServers.Real("sqlite", readerCount + 2, 1000);
        using var player = new LoadClients(server.Port, 1);
        player.LogIn(0);
        using var readers = new LoadClients(server.Port, readerCount);
        readers.LogIn(1);
        var line = LoadClients.Frame(NetMessageTypes.SendChatMessage, WireJson.Write(new ChatMessage { message = new string('x', 15_800) }));
        using var stop = new CancellationTokenSource();
        long sent = 0;
        var readerLines = new long[readerCount];
        var disconnected = new bool[readerCount];
        // The flooder is a plain socket that logs in, then writes lines as fast as the kernel takes them, and reads and
        // drops whatever comes back (its own lines included) on a thread of its own.
        using var flooder = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        flooder.Connect(new IPEndPoint(IPAddress.Loopback, server.Port));
        flooder.Send(Framed(LoadClients.Login(1 + readerCount)));
        var draining = Task.Run(() =>
        {
            var buffer = new byte[64 * 1024];
            try
            {
                while (flooder.Receive(buffer) > 0)
                {
                }
            }
            catch (SocketException)
            {
                // The server closed the flooder, or the run ended.
            }
            catch (ObjectDisposedException)
            {
                // The run ended.
            }
        });
        var framedLine = Framed(line);
        var flooding = Task.Run(() =>
        {
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    flooder.Send(framedLine);
                    sent++;
                }
            }
            catch (SocketException)
            {
                // The server closed the flooder.
            }
        });
        var reading = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                readers.WaitForEvents();
                for (int i = 0; i < readerCount; i++)
                {
                    while (readers.Clients[i].TryGetNextEvent(out var e))
                    {
                        readerLines[i] += e.kind == TransportEventKind.Data ? 1 : 0;
                        disconnected[i] |= e.kind == TransportEventKind.Disconnected;
                    }
                }
            }
        });
        var latencies = MeasurePlayer(player, duration);
        stop.Cancel();
        flooding.Wait();
        reading.Wait();
        flooder.Shutdown(SocketShutdown.Both);
        draining.Wait(TimeSpan.FromSeconds(10));
        Report($"1 client flooding 15.8 KB chat lines", latencies,
            $"{sent / duration.TotalSeconds:N0} lines/s sent, {disconnected.Count(d => !d)} of {readerCount} readers still connected, "
            + $"{readerLines.Sum() / (double)readerCount:N0} frames read each");
    }

    private static byte[] Framed(byte[] content) =>
        [(byte)(content.Length >> 24), (byte)(content.Length >> 16), (byte)(content.Length >> 8), (byte)content.Length, .. content];

    // The player keeps one price-list request in flight and times each round trip; chat lines between are skipped.
    private static List<double> MeasurePlayer(LoadClients player, TimeSpan duration)
    {
        var request = LoadClients.Frame(NetMessageTypes.GetSmugglingItemsRequest, null);
        var client = player.Clients[0];
        var latencies = new List<double>();
        var clock = Stopwatch.StartNew();
        long sentAt = Stopwatch.GetTimestamp();
        client.Send(request);
        while (clock.Elapsed < duration)
        {
            player.WaitForEvents();
            while (client.TryGetNextEvent(out var e))
            {
                if (e.kind == TransportEventKind.Disconnected)
                {
                    Console.WriteLine("  the healthy player lost its connection");
                    return latencies;
                }
                if (e.kind == TransportEventKind.Data && LoadClients.Decode(e).netMessageType == NetMessageTypes.GetSmugglingItemsSucceed)
                {
                    latencies.Add(Stopwatch.GetElapsedTime(sentAt).TotalMilliseconds);
                    sentAt = Stopwatch.GetTimestamp();
                    client.Send(request);
                }
            }
        }
        // A request still unanswered at the end counts with the time it has waited so far.
        latencies.Add(Stopwatch.GetElapsedTime(sentAt).TotalMilliseconds);
        return latencies;
    }

    private static void Report(string attack, List<double> latencies, string notes)
    {
        var sorted = latencies.Order().ToList();
        double At(int percent) => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(percent / 100.0 * sorted.Count) - 1)];
        Console.WriteLine($"{attack,-44} {sorted.Count,8:N0} {At(50),7:N2} ms {At(99),7:N2} ms {(sorted.Count == 0 ? double.NaN : sorted[^1]),7:N1} ms  {notes}");
    }
}
