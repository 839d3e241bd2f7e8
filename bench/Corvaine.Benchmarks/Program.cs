using BenchmarkDotNet.Running;

namespace Corvaine.Benchmarks;

/// <summary>Entry point of the benchmarks: the transport load modes by name, otherwise the BenchmarkDotNet suites chosen on the command line.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "transport-load":
                return TransportLoad.Run(args[1..]);
            case "transport-idle":
                return TransportIdleMemory.Run(args[1..]);
            case "server-load":
                return Server.ServerLoad.Run(args[1..]);
            case "server-metrics":
                return Server.MetricsLoad.Run(args[1..]);
            case "server-write-load":
                return Server.ServerWriteLoad.Run(args[1..]);
            case "writer-connections":
                return Server.WriterConnections.Run(args[1..]);
            case "server-mix-load":
                return Server.ServerMixLoad.Run(args[1..]);
            case "server-mix-load-clients":
                return Server.ServerMixLoad.RunClients(args[1..]);
            case "server-login-burst":
                return Server.ServerLoad.RunLoginBurst(args[1..]);
            case "server-login-burst-clients":
                return Server.ServerLoad.RunLoginBurstClients(args[1..]);
            case "server-attack":
                return Server.AttackLoad.Run(args[1..]);
            case "headless-load":
                return Client.HeadlessLoad.Run(args[1..]);
            case "server-attacks":
                return Server.ServerAttacks.Run(args[1..]);
            case "server-connections":
                return Server.ConnectionExhaustion.Run(args[1..]);
            case "server-connections-server":
                return Server.ConnectionExhaustion.RunServer();
            case "server-connections-clients":
                return Server.ConnectionExhaustion.RunClients(args[1..]);
            case "server-idle":
                return Server.ServerIdleMemory.Run(args[1..]);
            case "server-idle-clients":
                return Server.ServerIdleMemory.RunClients(args[1..]);
            case "window":
                return Window.WindowBenchmark.Run(args[1..]);
            case "window-empty":
                return Window.EmptyGame.Run(args[1..]);
            case "transport-idle-clients":
                return TransportIdleMemory.RunClients(args[1..]);
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
