using System.Diagnostics;
using System.Globalization;
using Corvaine.Game.Transport;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Benchmarks;

/// <summary>Memory per idle connection: one server holding N connections (default 10,000) from a separate client process.</summary>
/// <remarks>
/// Usage: <c>transport-idle [count]</c>. The clients run in a child process of this program
/// (<c>transport-idle-clients port count</c>) so that each process holds about N descriptors, not 2N;
/// the child measures its own side the same way. Both sides measure the GC heap and the working set
/// before and after, divided by the count. Kernel socket buffers are not in either figure.
/// </remarks>
internal static class TransportIdleMemory
{
    public static int Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10_000;
        using var signal = new SemaphoreSlim(0);
        using var server = new TcpTransportServer(NullLogger.Instance, LoopbackLoadOptions.Server, () => signal.Release());
        server.Start(0);
        var before = Measure();

        using var child = StartChild(server.LocalPort, count);
        int connected = 0;
        var clock = Stopwatch.StartNew();
        // The owner's loop drains the Connected events, as the game's frame loop would.
        while (connected < count)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(180) || child.HasExited)
            {
                Console.Error.WriteLine($"transport-idle: only {connected} of {count} connections arrived");
                return 1;
            }
            signal.Wait(100);
            while (server.TryGetNextEvent(out var e))
            {
                connected += e.kind == TransportEventKind.Connected ? 1 : 0;
            }
        }
        var after = Measure();
        string? clientReport = child.StandardOutput.ReadLine();

        Console.WriteLine($"transport-idle: {count} idle connections over 127.0.0.1, connected in {clock.Elapsed.TotalSeconds:F1} s");
        Report("server", before, after, count);
        Console.WriteLine(clientReport ?? "client: no report");

        child.StandardInput.Close();
        child.WaitForExit(60_000);
        server.Stop();
        return 0;
    }

    public static int RunClients(string[] args)
    {
        int port = int.Parse(args[0], CultureInfo.InvariantCulture);
        int count = int.Parse(args[1], CultureInfo.InvariantCulture);
        using var signal = new SemaphoreSlim(0);
        var before = Measure();
        var clients = Enumerable.Range(0, count).Select(_ => new TcpTransportClient(NullLogger.Instance, () => signal.Release())).ToArray();
        TransportLoad.ConnectAll(clients, port, signal);
        var after = Measure();
        Report("client", before, after, count);
        Console.Out.Flush();
        // Hold the connections until the server side has measured and closes our input.
        Console.In.ReadToEnd();
        foreach (var client in clients)
        {
            client.Dispose();
        }
        return 0;
    }

    private static Process StartChild(int port, int count) =>
        ChildProcess.Start("transport-idle-clients", port.ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture));

    private static (long Heap, long WorkingSet) Measure()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        return (heap, self.WorkingSet64);
    }

    private static void Report(string side, (long Heap, long WorkingSet) before, (long Heap, long WorkingSet) after, int count) =>
        Console.WriteLine($"{side}: GC heap {(after.Heap - before.Heap) / (double)count:N0} B/connection " +
            $"({before.Heap / 1048576.0:F1} -> {after.Heap / 1048576.0:F1} MiB), working set {(after.WorkingSet - before.WorkingSet) / (double)count:N0} B/connection " +
            $"({before.WorkingSet / 1048576.0:F1} -> {after.WorkingSet / 1048576.0:F1} MiB)");
}
