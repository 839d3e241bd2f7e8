using System.Net.Sockets;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Operations;

/// <summary>Listens for operator commands on a Unix domain socket that only the server's own user can reach.</summary>
/// <remarks>
/// The socket sits in a folder of mode 0700 and has mode 0600 itself; the folder is what closes the moment between
/// binding and the socket's own mode change. Each connection carries one command, handed to <c>run</c> and answered
/// with its reply. Connections are read without holding a thread; at most <see cref="MostConnections"/> are served at
/// once (one more is closed at once), and one that sends no full request line within <see cref="IdleTimeout"/> is closed.
/// </remarks>
public sealed class AdminSocketServer : IDisposable
{
    /// <summary>Connections served at once.</summary>
    public const int MostConnections = 8;

    /// <summary>How long a connection may take to send its request line.</summary>
    public static readonly TimeSpan IdleTimeout = TimeSpan.FromSeconds(5);

    private static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(30);

    private readonly SemaphoreSlim _slots = new(MostConnections, MostConnections);

    private readonly string _path;
    private readonly Func<AdminRequest, Task<AdminReply>> _run;
    private readonly ILogger _log;
    private readonly CancellationTokenSource _stop = new();
    private Socket? _listener;

    /// <summary>Creates the listener for a socket path; nothing is bound until <see cref="Start"/>.</summary>
    public AdminSocketServer(string path, Func<AdminRequest, Task<AdminReply>> run, ILogger log)
    {
        _path = System.IO.Path.GetFullPath(path);
        _run = run;
        _log = log;
    }

    /// <summary>The socket's full path.</summary>
    public string Path => _path;

    /// <summary>Makes the owner-only folder, replaces a socket left by a server that did not stop cleanly, binds and starts accepting.</summary>
    /// <exception cref="IOException">Another server already listens on the path.</exception>
    /// <exception cref="PlatformNotSupportedException">The system has no file modes (Windows).</exception>
    public void Start()
    {
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("The operator socket needs Unix file modes.");
        }
        var folder = System.IO.Path.GetDirectoryName(_path)!;
        Directory.CreateDirectory(folder, AdminSocket.FolderMode);
        File.SetUnixFileMode(folder, AdminSocket.FolderMode);
        if (File.Exists(_path))
        {
            if (AdminSocket.TrySend(_path, new AdminRequest { Command = "schema" }, TimeSpan.FromSeconds(5)) is not null)
            {
                throw new IOException($"Another server listens on the operator socket {_path}.");
            }
            File.Delete(_path);
        }
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            listener.Bind(new UnixDomainSocketEndPoint(_path));
            File.SetUnixFileMode(_path, AdminSocket.SocketMode);
            listener.Listen(8);
        }
        catch
        {
            listener.Dispose();
            throw;
        }
        _listener = listener;
        _ = Task.Run(() => AcceptLoop(listener));
        OperationsLog.AdminSocketListening(_log, _path);
    }

    /// <summary>Stops accepting and removes the socket file.</summary>
    public void Dispose()
    {
        _stop.Cancel();
        if (_listener is { } listener)
        {
            _listener = null;
            listener.Dispose();
            try
            {
                File.Delete(_path);
            }
            catch (IOException error)
            {
                OperationsLog.AdminSocketNotRemoved(_log, _path, error.Message);
            }
        }
        _stop.Dispose();
    }

    private async Task AcceptLoop(Socket listener)
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await listener.AcceptAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception error) when (error is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (!_stop.IsCancellationRequested)
                {
                    OperationsLog.AdminSocketFailed(_log, error, error.Message);
                }
                return;
            }
            if (!_slots.Wait(0))
            {
                OperationsLog.AdminConnectionRefused(_log, MostConnections);
                client.Dispose();
                continue;
            }
            _ = ServeAndRelease(client);
        }
    }

    private async Task ServeAndRelease(Socket client)
    {
        try
        {
            await Serve(client).ConfigureAwait(false);
        }
        finally
        {
            _slots.Release();
        }
    }

    private async Task Serve(Socket client)
    {
        using (client)
        await using (var stream = new NetworkStream(client, ownsSocket: false))
        {
            try
            {
                client.SendTimeout = (int)ReplyTimeout.TotalMilliseconds;
                string? line;
                using (var idle = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
                {
                    idle.CancelAfter(IdleTimeout);
                    try
                    {
                        line = await AdminSocket.ReadLineAsync(stream, idle.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException)
                    {
                        OperationsLog.AdminConnectionIdle(_log, IdleTimeout.TotalSeconds);
                        return;
                    }
                }
                if (line is null)
                {
                    return;
                }
                var request = JsonSerializer.Deserialize<AdminRequest>(line);
                AdminReply reply;
                if (request is null)
                {
                    reply = AdminReply.Error("The request was empty.");
                }
                else
                {
                    request = request.By(OperatorIdentity.OfPeer(client, request.Operator));
                    OperationsLog.AdminCommand(_log, request.ToString());
                    reply = await _run(request).WaitAsync(ReplyTimeout).ConfigureAwait(false);
                }
                await stream.WriteAsync(System.Text.Encoding.UTF8.GetBytes(JsonSerializer.Serialize(reply) + "\n"), _stop.Token).ConfigureAwait(false);
            }
            catch (Exception error) when (error is IOException or SocketException or JsonException or InvalidDataException or TimeoutException
                or OperationCanceledException or ObjectDisposedException)
            {
                OperationsLog.AdminConnectionFailed(_log, error, error.Message);
            }
        }
    }
}
