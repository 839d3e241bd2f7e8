using System.Diagnostics;
using System.Globalization;

namespace Corvaine.Benchmarks.Server;

/// <summary>Memory and threads per idle logged-in player: the real server holding N players (default 10,000) logged in from a separate client process.</summary>
/// <remarks>
/// Usage: <c>server-idle [count] [--provider sqlite|mysql] [--settle S]</c>. The clients connect and log in from a child process of
/// this program (<c>server-idle-clients port count</c>), so that each process holds about N descriptors, not 2N, and
/// the server's figures hold the server alone. The server's process measures its GC heap, its working set and its
/// threads with the server started and again once every player is in and the server has been idle for S seconds
/// (1 by default; 25 lets the threads a burst of logins started end);
/// the heap and the working set are divided by the count. Kernel socket buffers are in neither figure.
/// </remarks>
internal static class ServerIdleMemory
{
    public static int Run(string[] args)
    {
        int count = 10_000;
        string provider = "sqlite";
        double settle = 1;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--provider" && i + 1 < args.Length)
            {
                provider = args[++i];
            }
            else if (args[i] == "--settle" && i + 1 < args.Length)
            {
                settle = double.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else
            {
                count = int.Parse(args[i], CultureInfo.InvariantCulture);
            }
        }
        using var server = BenchServers.Real(provider, count, 1000);
        var before = Measure();
        using var child = StartChild(server.Port, count);
        var clock = Stopwatch.StartNew();
        // The child says how its logins went once every player is in.
        string? clientReport = child.StandardOutput.ReadLine();
        if (clientReport is null || child.HasExited)
        {
            Console.Error.WriteLine("server-idle: the client process ended before its players were in");
            return 1;
        }
        double loggedIn = clock.Elapsed.TotalSeconds;
        Thread.Sleep(TimeSpan.FromSeconds(settle));
        var after = Measure();
        Console.WriteLine($"server-idle: {count} idle logged-in players over 127.0.0.1 ({provider}), logged in within {loggedIn:F1} s, measured {settle:0.#} s later");
        Console.WriteLine($"server: GC heap {(after.Heap - before.Heap) / (double)count:N0} B/player ({before.Heap / 1048576.0:F1} -> {after.Heap / 1048576.0:F1} MiB), " +
            $"working set {(after.WorkingSet - before.WorkingSet) / (double)count:N0} B/player ({before.WorkingSet / 1048576.0:F1} -> {after.WorkingSet / 1048576.0:F1} MiB), " +
            $"threads {before.Threads} -> {after.Threads}");
        Console.WriteLine("server threads by name, started -> players in: " + string.Join(", ", after.Names.Keys.Union(before.Names.Keys)
            .OrderBy(name => name, StringComparer.Ordinal)
            .Select(name => $"{name} {before.Names.GetValueOrDefault(name)} -> {after.Names.GetValueOrDefault(name)}")));
        Console.WriteLine(clientReport);
        child.StandardInput.Close();
        child.WaitForExit(60_000);
        return 0;
    }

    public static int RunClients(string[] args)
    {
        int port = int.Parse(args[0], CultureInfo.InvariantCulture);
        int count = int.Parse(args[1], CultureInfo.InvariantCulture);
        var clock = Stopwatch.StartNew();
        using var load = new LoadClients(port, count);
        double connected = clock.Elapsed.TotalSeconds;
        load.LogIn(0);
        Console.WriteLine($"client: {count} connected in {connected:F1} s, logged in after {clock.Elapsed.TotalSeconds:F1} s");
        Console.Out.Flush();
        // Hold the players until the server side has measured and closes our input.
        Console.In.ReadToEnd();
        return 0;
    }

    private static Process StartChild(int port, int count) =>
        ChildProcess.Start("server-idle-clients", port.ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture));

    private static (long Heap, long WorkingSet, int Threads, Dictionary<string, int> Names) Measure()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        return (heap, self.WorkingSet64, self.Threads.Count, ThreadNames());
    }

    // The process's threads counted by their OS name (15 characters at most on Linux); empty elsewhere.
    private static Dictionary<string, int> ThreadNames()
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!Directory.Exists("/proc/self/task"))
        {
            return names;
        }
        foreach (var task in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                string name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                names[name] = names.GetValueOrDefault(name) + 1;
            }
            catch (IOException)
            {
                // The thread ended between the listing and the read.
            }
        }
        return names;
    }
}
