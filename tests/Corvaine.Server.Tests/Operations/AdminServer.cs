using Corvaine.GameServer.Operations;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.Operations;

/// <summary>A test server with its operator socket in a fresh owner-only folder, and the way to send it commands.</summary>
public sealed class AdminServer : IAsyncDisposable
{
    private static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(20);
    private readonly string _folder;

    private AdminServer(TestServer server, string folder, int metricsPort)
    {
        Server = server;
        _folder = folder;
        MetricsPort = metricsPort;
    }

    /// <summary>The metrics port; 0 when the metrics are off.</summary>
    public int MetricsPort { get; }

    /// <summary>The running server.</summary>
    public TestServer Server { get; }

    /// <summary>The operator socket's path.</summary>
    public string SocketPath => Path.Combine(_folder, "admin", "admin.sock");

    /// <summary>Starts a server with the operator content, its socket and optionally its metrics port.</summary>
    public static async Task<AdminServer> StartAsync(string provider, TimeProvider? time = null, int metricsPort = 0)
    {
        // Short, so that the socket path stays within the system's limit for socket addresses.
        var folder = Path.Combine(Path.GetTempPath(), "cv-ops-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(folder);
        var socket = Path.Combine(folder, "admin", "admin.sock");
        var server = await TestServer.StartAsync(provider, time, content: OperationsContent.Create(), configure: settings =>
        {
            settings.AdminSocket = socket;
            settings.MetricsPort = metricsPort;
        });
        return new AdminServer(server, folder, metricsPort);
    }

    /// <summary>Sends a command over the socket; fails when no server answers.</summary>
    public AdminReply Send(string command, params string[] arguments) =>
        Send(new AdminRequest { Command = command, Arguments = arguments });

    /// <summary>Sends a request over the socket; fails when no server answers.</summary>
    public AdminReply Send(AdminRequest request) =>
        AdminSocket.TrySend(SocketPath, request, ReplyTimeout) ?? throw new InvalidOperationException("no server answered on the operator socket");

    /// <summary>Stops the server and removes the folder.</summary>
    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }
}
