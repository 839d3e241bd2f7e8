/*
 * Measures closed-loop echo throughput, where a client sends a new frame only when one has come
 * back. Run reads the options and calls RunOne once per client count, so each count gets its own
 * server, echo thread and clients. RunOne connects through ConnectAll, which takes each client's
 * Connected event, then sends the first frames and counts echoes on the calling thread while the
 * echo thread serves the other side. Each side pairs a semaphore with a pending flag, so a burst
 * of transport callbacks costs one wake-up.
 */
using System.Diagnostics;
using System.Globalization;
using Corvaine.Game.Transport;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Benchmarks;

/// <summary>Echo load through one transport server over 127.0.0.1: round trips per second for 1, 100 and 1,000 clients.</summary>
/// <remarks>
/// Usage: <c>transport-load [--seconds S] [--clients 1,100,1000] [--size BYTES] [--window FRAMES]</c>.
/// The server runs a main loop like the game's: it sleeps until the transport signals, drains every event
/// and echoes each frame. One driver thread plays all clients the same way. Bounded in time; stops by itself.
/// </remarks>
internal static class TransportLoad
{
    public static int Run(string[] args)
    {
        double seconds = 3;
        int[] clientCounts = [1, 100, 1000];
        int size = 256;
        int window = 1;
        // Options are read as name and value pairs; a last name without a value is not looked at,
        // so "--seconds 5 --size" runs with size 256.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--clients": clientCounts = args[i + 1].Split(',').Select(int.Parse).ToArray(); break;
                case "--size": size = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--window": window = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        Console.WriteLine($"transport-load: frame content {size} bytes, {window} frame(s) in flight per client, {seconds} s measured after 1 s warm-up, 127.0.0.1");
        Console.WriteLine($"{"clients",8} {"round trips/s",14} {"frames/s (both ways)",21} {"mean round trip",16}");
        foreach (int clients in clientCounts)
        {
            RunOne(clients, size, window, TimeSpan.FromSeconds(seconds));
        }
        return 0;
    }

    private static void RunOne(int clientCount, int size, int window, TimeSpan duration)
    {
        using var serverSignal = new SemaphoreSlim(0);
        int serverPending = 0;
        using var server = new TcpTransportServer(NullLogger.Instance, LoopbackLoadOptions.Server, () =>
        {
            // Only the callback that turns the flag from 0 to 1 releases the semaphore; later ones
            // rely on the drain that is already due.
            if (Interlocked.Exchange(ref serverPending, 1) == 0)
            {
                serverSignal.Release();
            }
        });
        server.Start(0);
        using var stop = new CancellationTokenSource();
        var echo = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // Cancelling stop does not release the semaphore, so the timeout is what lets an
                // idle loop notice it.
                serverSignal.Wait(100);
                // Cleared before draining: an event arriving during the drain then signals again.
                // Cleared afterwards, an event queued just after the last read could sit until the
                // timeout.
                Volatile.Write(ref serverPending, 0);
                while (server.TryGetNextEvent(out var e))
                {
                    if (e.kind == TransportEventKind.Data)
                    {
                        server.Send(e.connectionId, e.data!);
                    }
                }
            }
        }) { IsBackground = true, Name = "echo server loop" };
        echo.Start();

        using var clientSignal = new SemaphoreSlim(0);
        int clientPending = 0;
        void Wake()
        {
            if (Interlocked.Exchange(ref clientPending, 1) == 0)
            {
                clientSignal.Release();
            }
        }
        // All clients share one Wake, which does not say who has an event, so the measuring loop
        // scans every client.
        var clients = Enumerable.Range(0, clientCount).Select(_ => new TcpTransportClient(NullLogger.Instance, Wake)).ToArray();
        try
        {
            ConnectAll(clients, server.LocalPort, clientSignal);
            var payload = new byte[size];
            foreach (var client in clients)
            {
                // These first frames set the load: each echo triggers exactly one send, so
                // clientCount * window frames stay in flight.
                for (int w = 0; w < window; w++)
                {
                    client.Send(payload);
                }
            }

            long roundTrips = 0;
            var clock = Stopwatch.StartNew();
            var warmUp = TimeSpan.FromSeconds(1);
            bool measuring = false;
            TimeSpan measureStart = TimeSpan.Zero;
            while (true)
            {
                TimeSpan now = clock.Elapsed;
                // Drops the warm-up's echoes and starts timing at the actual moment of this pass,
                // which may be later than one second.
                if (!measuring && now >= warmUp)
                {
                    measuring = true;
                    measureStart = now;
                    roundTrips = 0;
                }
                if (measuring && now - measureStart >= duration)
                {
                    break;
                }
                clientSignal.Wait(100);
                Volatile.Write(ref clientPending, 0);
                foreach (var client in clients)
                {
                    while (client.TryGetNextEvent(out var e))
                    {
                        if (e.kind == TransportEventKind.Data)
                        {
                            roundTrips++;
                            client.Send(payload);
                        }
                        else if (e.kind == TransportEventKind.Disconnected)
                        {
                            throw new InvalidOperationException("a client lost its connection during the load");
                        }
                    }
                }
            }
            // Read again from the clock because the last pass can run beyond the requested
            // duration.
            double elapsed = (clock.Elapsed - measureStart).TotalSeconds;
            double rate = roundTrips / elapsed;
            // Derived from the frames in flight, not timed per frame: 100 clients with window 1 at
            // 50,000 round trips/s give 100 / 50,000 s = 2,000 µs.
            double meanRoundTripUs = clientCount * window / rate * 1e6;
            Console.WriteLine($"{clientCount,8} {rate,14:N0} {2 * rate,21:N0} {meanRoundTripUs,13:N0} µs");
        }
        finally
        {
            // The echo thread uses the server and its semaphore, so it must be stopped and joined
            // before the using declarations dispose them on leaving the method.
            stop.Cancel();
            foreach (var client in clients)
            {
                client.Dispose();
            }
            echo.Join();
        }
    }

    /// <summary>Connects in batches so that the listen backlog never overflows into SYN retries.</summary>
    internal static void ConnectAll(IReadOnlyList<TcpTransportClient> clients, int port, SemaphoreSlim signal)
    {
        const int Batch = 250;
        // One 120 s limit covers all batches together.
        var deadline = Stopwatch.StartNew();
        for (int start = 0; start < clients.Count; start += Batch)
        {
            // The last batch may be short: 600 clients connect as 250, 250 and 100.
            int end = Math.Min(start + Batch, clients.Count);
            for (int i = start; i < end; i++)
            {
                clients[i].Connect("127.0.0.1", port);
            }
            var connected = new bool[end - start];
            int done = 0;
            while (done < connected.Length)
            {
                if (deadline.Elapsed > TimeSpan.FromSeconds(120))
                {
                    throw new TimeoutException("clients did not connect within 120 s");
                }
                // RunOne's Wake releases only once until its flag is cleared, which does not
                // happen here, so progress also depends on this timeout.
                signal.Wait(100);
                for (int i = start; i < end; i++)
                {
                    // Takes a single event per client, which must be Connected; anything later
                    // stays queued for the caller.
                    if (!connected[i - start] && clients[i].TryGetNextEvent(out var e))
                    {
                        if (e.kind != TransportEventKind.Connected)
                        {
                            throw new InvalidOperationException("client " + i + " failed to connect");
                        }
                        connected[i - start] = true;
                        done++;
                    }
                }
            }
        }
    }
}
