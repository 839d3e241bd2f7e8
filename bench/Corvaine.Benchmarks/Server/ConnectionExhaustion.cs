using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Corvaine.Benchmarks.Server;

/// <summary>The real server (SQLite) under many connections that each send two bytes of a header and stall: does it stay up, at what cost.</summary>
/// <remarks>
/// <c>server-connections [--attempts N] [--per-process P] [--hold S]</c>: the server runs in a child process of this program
/// (<c>server-connections-server</c>) with the descriptor limit it inherits; attacker processes (<c>server-connections-clients
/// port count</c>, P attempts each, default 10,000, so that none passes its own descriptor limit) make N attempts in all
/// (default 20,000) over 127.0.0.1 and hold what they got. Then, for S seconds (default 30), the server's resident set, thread and descriptor
/// counts are read from /proc once a second, and at the end whether it still runs and greets a new connection. Linux only; bounded in count and time.
/// </remarks>
internal static class ConnectionExhaustion
{
    public static int Run(string[] args)
    {
        int attempts = 20_000;
        int perProcess = 10_000;
        int hold = 30;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--attempts": attempts = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--per-process": perProcess = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--hold": hold = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        using var server = StartChild("server-connections-server");
        string? portLine = server.StandardOutput.ReadLine();
        if (portLine is null || !int.TryParse(portLine, CultureInfo.InvariantCulture, out int port))
        {
            Console.Error.WriteLine("server-connections: the server did not start");
            return 1;
        }
        var before = Read(server.Id);
        string limit = Limit(server.Id);
        var clock = Stopwatch.StartNew();
        var attackers = new List<Process>();
        for (int left = attempts; left > 0; left -= perProcess)
        {
            attackers.Add(StartChild("server-connections-clients", port.ToString(CultureInfo.InvariantCulture),
                Math.Min(left, perProcess).ToString(CultureInfo.InvariantCulture)));
        }
        var reports = attackers.Select(a => a.StandardOutput.ReadLine() ?? "no report").ToList();
        var attacked = clock.Elapsed;
        // The attackers hold on while the server is watched once a second: a server at its descriptor limit may
        // fall over only later, when the runtime itself needs a descriptor.
        var peak = (Rss: 0L, Threads: 0, Descriptors: 0);
        var during = peak;
        int watched = 0;
        using (var tick = new ManualResetEventSlim())
        {
            for (; watched < hold && !server.HasExited; watched++)
            {
                tick.Wait(TimeSpan.FromSeconds(1));
                if (server.HasExited)
                {
                    break;
                }
                during = Read(server.Id);
                peak = (Math.Max(peak.Rss, during.Rss), Math.Max(peak.Threads, during.Threads), Math.Max(peak.Descriptors, during.Descriptors));
            }
        }
        bool alive = !server.HasExited;
        bool greets = alive && Greets(port);
        Console.WriteLine($"server-connections: {attempts:N0} attempts over 127.0.0.1 from {attackers.Count} processes in {attacked.TotalSeconds:F1} s, server descriptor limit {limit}");
        foreach (var report in reports)
        {
            Console.WriteLine("  attacker: " + report);
        }
        Console.WriteLine($"  server before: RSS {before.Rss / 1024.0:F1} MiB, {before.Threads} threads, {before.Descriptors} descriptors");
        Console.WriteLine($"  server while held, peak: RSS {peak.Rss / 1024.0:F1} MiB, {peak.Threads} threads, {peak.Descriptors} descriptors");
        Console.WriteLine(alive
            ? $"  server after {watched} s held: RSS {during.Rss / 1024.0:F1} MiB, {during.Threads} threads, {during.Descriptors} descriptors; greets a new connection: {(greets ? "yes" : "no")}"
            : $"  server exited with code {server.ExitCode} {watched} s after the attempts");
        foreach (var attacker in attackers)
        {
            attacker.StandardInput.Close();
            attacker.WaitForExit(60_000);
            attacker.Dispose();
        }
        if (!server.HasExited)
        {
            server.StandardInput.Close();
            server.WaitForExit(60_000);
        }
        return 0;
    }

    /// <summary>The server child: the real server on a fresh SQLite database; prints its port, runs until its input closes.</summary>
    public static int RunServer()
    {
        using var server = BenchServers.Real("sqlite", 0, 1000);
        Console.WriteLine(server.Port.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        Console.In.ReadToEnd();
        return 0;
    }

    /// <summary>An attacker child: opens the connections, sends two header bytes on each, reports, holds them until its input closes.</summary>
    public static int RunClients(string[] args)
    {
        int port = int.Parse(args[0], CultureInfo.InvariantCulture);
        int count = int.Parse(args[1], CultureInfo.InvariantCulture);
        var held = new List<Socket>();
        int failed = 0;
        for (int i = 0; i < count; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Connect(new IPEndPoint(IPAddress.Loopback, port));
                socket.Send([0, 0]);
                held.Add(socket);
            }
            catch (SocketException)
            {
                failed++;
                socket.Dispose();
            }
        }
        int closed = held.Count(s => s.Poll(0, SelectMode.SelectRead) && s.Available == 0);
        Console.WriteLine($"{count:N0} attempts, {failed:N0} failed at connect or send, {closed:N0} closed by the server at once, {held.Count - closed:N0} held");
        Console.Out.Flush();
        Console.In.ReadToEnd();
        held.ForEach(s => s.Dispose());
        return 0;
    }

    private static bool Greets(int port)
    {
        try
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 5000 };
            socket.Connect(new IPEndPoint(IPAddress.Loopback, port));
            return socket.Receive(new byte[256]) > 0;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static (long Rss, int Threads, int Descriptors) Read(int pid)
    {
        long rss = 0;
        int threads = 0;
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                rss = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            }
            else if (line.StartsWith("Threads:", StringComparison.Ordinal))
            {
                threads = int.Parse(line.Split('\t', ' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            }
        }
        return (rss, threads, Directory.GetFileSystemEntries($"/proc/{pid}/fd").Length);
    }

    private static string Limit(int pid) =>
        File.ReadLines($"/proc/{pid}/limits").FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal))?
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)[3] ?? "unknown";

    private static Process StartChild(params string[] arguments)
    {
        string self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(ConnectionExhaustion).Assembly.Location);
        }
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        return Process.Start(info)!;
    }
}
