using System.Diagnostics;
using System.Globalization;
using System.Net;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Transport;

namespace Corvaine.Benchmarks.Server;

/// <summary>The cost of the metrics: the same mix of requests against a server with the metrics endpoint off and on, side by side.</summary>
/// <remarks>
/// <c>server-metrics [--seconds S] [--clients N] [--provider sqlite|mysql] [--rounds R]</c>: N logged-in clients each keep one
/// request in flight, cycling through a free-money claim (an UPDATE), the price list (no database), a ranking page and
/// the arena list (SELECTs) and a free-energy claim; while the endpoint is on, it is scraped once a second as a
/// monitoring system would. Rounds alternate which side runs first; bounded in count and time.
/// </remarks>
internal static class MetricsLoad
{
    private static readonly byte[][] Mix =
    [
        LoadClients.Frame(NetMessageTypes.GetFreeMoneyRequest, null),
        LoadClients.Frame(NetMessageTypes.GetSmugglingItemsRequest, null),
        LoadClients.Frame(NetMessageTypes.GetRankCrimePointsRequest,
            WireJson.Write(new GetRankDatas { myRank = false, rankDataType = RankDataTypes.crimepoints, pageNo = 1, userPerPage = 10 })),
        LoadClients.Frame(NetMessageTypes.GetArenaListRequest, null),
        LoadClients.Frame(NetMessageTypes.GetFreeEnergyRequest, null),
    ];

    // The one reply each request of the mix ends with; other frames (money syncs) are not counted.
    private static readonly HashSet<NetMessageTypes> Ends =
    [
        NetMessageTypes.GetFreeMoneySucceed, NetMessageTypes.GetSmugglingItemsSucceed, NetMessageTypes.GetRankCrimePointsSucceed,
        NetMessageTypes.GetRankCrimePointsFailed, NetMessageTypes.GetArenaListSucceed, NetMessageTypes.GetArenaListFailed,
        NetMessageTypes.GetFreeEnergySucceed, NetMessageTypes.GetFreeEnergyFailed,
    ];

    public static int Run(string[] args)
    {
        double seconds = 3;
        int clients = 50;
        int rounds = 2;
        string provider = "sqlite";
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--clients": clients = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--provider": provider = args[i + 1]; break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        Console.WriteLine($"server-metrics: {clients} clients on {provider}, one request of the mix in flight each, {seconds} s after 1 s warm-up, {rounds} rounds");
        Console.WriteLine($"{"round",-6} {"metrics off req/s",18} {"metrics on req/s",17} {"on vs off",10}");
        double offTotal = 0, onTotal = 0;
        for (int round = 1; round <= rounds; round++)
        {
            // The order alternates, so that whatever the first server of a round leaves warm favours neither side.
            double off, on;
            if (round % 2 == 1)
            {
                off = Measure(provider, clients, seconds, metricsPort: 0);
                on = Measure(provider, clients, seconds, FreePort());
            }
            else
            {
                on = Measure(provider, clients, seconds, FreePort());
                off = Measure(provider, clients, seconds, metricsPort: 0);
            }
            offTotal += off;
            onTotal += on;
            Console.WriteLine($"{round,-6} {off,18:N0} {on,17:N0} {(on / off).ToString("P1", CultureInfo.InvariantCulture),10}");
        }
        Console.WriteLine($"{"mean",-6} {offTotal / rounds,18:N0} {onTotal / rounds,17:N0} {(onTotal / offTotal).ToString("P1", CultureInfo.InvariantCulture),10}");
        return 0;
    }

    private static double Measure(string provider, int clients, double seconds, int metricsPort)
    {
        using var server = BenchServers.Real(provider, clients, 1000, metricsPort, liftRateLimits: true);
        using var load = new LoadClients(server.Port, clients);
        load.LogIn(0);
        using var scraping = new CancellationTokenSource();
        var scraper = metricsPort == 0 ? Task.CompletedTask : Scrape(metricsPort, scraping.Token);
        var next = new int[clients];
        for (int i = 0; i < clients; i++)
        {
            next[i] = i % Mix.Length;
            load.Clients[i].Send(Mix[next[i]]);
        }
        long done = 0;
        var clock = Stopwatch.StartNew();
        var start = TimeSpan.Zero;
        bool measuring = false;
        var duration = TimeSpan.FromSeconds(seconds);
        while (!measuring || clock.Elapsed - start < duration)
        {
            if (!measuring && clock.Elapsed >= TimeSpan.FromSeconds(1))
            {
                measuring = true;
                start = clock.Elapsed;
                done = 0;
            }
            load.WaitForEvents();
            for (int i = 0; i < clients; i++)
            {
                var client = load.Clients[i];
                while (client.TryGetNextEvent(out var e))
                {
                    if (e.kind == TransportEventKind.Disconnected)
                    {
                        throw new InvalidOperationException("a client lost its connection during the load");
                    }
                    if (e.kind != TransportEventKind.Data || !Ends.Contains(LoadClients.Decode(e).netMessageType))
                    {
                        continue;
                    }
                    done++;
                    next[i] = (next[i] + 1) % Mix.Length;
                    client.Send(Mix[next[i]]);
                }
            }
        }
        var rate = done / (clock.Elapsed - start).TotalSeconds;
        scraping.Cancel();
        scraper.GetAwaiter().GetResult();
        return rate;
    }

    private static async Task Scrape(int port, CancellationToken stop)
    {
        using var http = new HttpClient();
        var uri = new Uri($"http://127.0.0.1:{port}/metrics");
        while (!stop.IsCancellationRequested)
        {
            var text = await http.GetStringAsync(uri, CancellationToken.None).ConfigureAwait(false);
            if (!text.Contains("corvaine_requests_total", StringComparison.Ordinal))
            {
                throw new InvalidOperationException("the metrics endpoint answered without the request counter");
            }
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(1), stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
