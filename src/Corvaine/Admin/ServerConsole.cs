using System.CommandLine;
using System.CommandLine.Parsing;
using Corvaine.GameServer;
using Corvaine.GameServer.Operations;

namespace Corvaine.Admin;

/// <summary>The server's console: when standard input is a terminal, each line is an operator command run on the server's loop.</summary>
internal static class ServerConsole
{
    /// <summary>Starts reading commands on a background thread when standard input is a terminal; does nothing otherwise.</summary>
    public static void StartIfTerminal(Server server)
    {
        if (Console.IsInputRedirected)
        {
            return;
        }
        var root = new RootCommand("Operator commands of the running server (help: --help; one command per line).");
        AdminCommandLine.AddTo(root, (request, unknown) => Run(server, request, unknown), PasswordReader.Read);
        var thread = new Thread(() => ReadLines(root)) { Name = "corvaine-console", IsBackground = true };
        thread.Start();
    }

    private static void ReadLines(RootCommand root)
    {
        while (Console.In.ReadLine() is { } line)
        {
            var tokens = CommandLineParser.SplitCommandLine(line).ToArray();
            if (tokens.Length > 0)
            {
                root.Parse(tokens).Invoke();
            }
        }
    }

    private static int Run(Server server, AdminRequest request, string[] unknown)
    {
        if (unknown.Length > 0)
        {
            Console.Error.WriteLine($"Unknown arguments: {string.Join(' ', unknown)}");
            return 1;
        }
        var reply = server.RunAdminAsync(request.By($"{OperatorIdentity.Local} (server console)")).GetAwaiter().GetResult();
        (reply.ExitCode == 0 ? Console.Out : Console.Error).WriteLine(reply.Output);
        return reply.ExitCode;
    }
}
