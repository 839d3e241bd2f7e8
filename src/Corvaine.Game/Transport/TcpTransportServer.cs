using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Transport;

/// <summary>The server side of the framed TCP transport: accepts connections, numbers them and queues their events for the main thread.</summary>
public sealed class TcpTransportServer : IDisposable
{
    private readonly ILogger logger;
    private readonly TransportEventQueue events;
    private TransportOptions options;
    private readonly ConcurrentDictionary<int, TransportConnection> connections = new();
    private readonly Lock gate = new();
    private Socket? listener;
    private int lastConnectionId;

    /// <summary>Creates a stopped server with the default settings that logs to <paramref name="logger"/> and calls <paramref name="eventQueued"/> after each queued event.</summary>
    public TcpTransportServer(ILogger logger, Action? eventQueued = null)
        : this(logger, TransportOptions.Default, eventQueued)
    {
    }

    /// <summary>Creates a stopped server with <paramref name="options"/> that logs to <paramref name="logger"/> and calls <paramref name="eventQueued"/> after each queued event.</summary>
    public TcpTransportServer(ILogger logger, TransportOptions options, Action? eventQueued = null)
    {
        ArgumentNullException.ThrowIfNull(logger);
        ArgumentNullException.ThrowIfNull(options);
        this.logger = logger;
        this.options = options;
        events = new TransportEventQueue(logger, eventQueued);
    }

    /// <summary>Called on an I/O thread after each event is queued, so that the owner's loop can sleep on its own signal.</summary>
    public Action? EventQueued
    {
        get => events.EventQueued;
        set => events.EventQueued = value;
    }

    /// <summary>The settings of connections accepted from now on; a live connection keeps the values it started with.</summary>
    public TransportOptions Options
    {
        get => Volatile.Read(ref options);
        set => Volatile.Write(ref options, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>True while the listener is running.</summary>
    public bool Active
    {
        get
        {
            lock (gate)
            {
                return listener is not null;
            }
        }
    }

    /// <summary>The port actually listened on (useful after starting on port 0); 0 when stopped.</summary>
    public int LocalPort { get; private set; }

    /// <summary>The number of open connections.</summary>
    public int ConnectionCount => connections.Count;

    /// <summary>Starts listening on every local IPv4 and IPv6 address; port 0 picks a free port.</summary>
    public void Start(int port)
    {
        lock (gate)
        {
            if (listener is not null)
            {
                logger.AlreadyListening(LocalPort);
                return;
            }
            Socket socket = CreateListener(port);
            listener = socket;
            LocalPort = ((IPEndPoint)socket.LocalEndPoint!).Port;
            _ = AcceptLoopAsync(socket);
        }
    }

    /// <summary>Stops listening and closes every connection; each gets its Disconnected event.</summary>
    public void Stop()
    {
        Socket? old;
        lock (gate)
        {
            old = listener;
            listener = null;
            LocalPort = 0;
        }
        old?.Dispose();
        foreach (var connection in connections.Values)
        {
            connection.Close("server stopped");
        }
    }

    /// <summary>Queues one frame for a connection; false when the id is not open or the content is too big.</summary>
    public bool Send(int connectionId, byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (!connections.TryGetValue(connectionId, out var connection))
        {
            return false;
        }
        if (content.Length > TransportLimits.MaxMessageSize)
        {
            logger.MessageTooBig(content.Length, TransportLimits.MaxMessageSize);
            return false;
        }
        return connection.Send(content);
    }

    /// <summary>Closes one connection; false when the id is not open.</summary>
    public bool Disconnect(int connectionId)
    {
        if (!connections.TryGetValue(connectionId, out var connection))
        {
            return false;
        }
        connection.Close("disconnected by the server");
        return true;
    }

    /// <summary>Takes the next queued event, if any.</summary>
    public bool TryGetNextEvent(out TransportEvent e) => events.TryDequeue(out e);

    /// <summary>Blocks until an event is queued or the time-out passes; true when an event is waiting.</summary>
    public bool WaitForEvent(TimeSpan timeout) =>
        events.HasCurrentEvent() || events.WaitAsync(timeout, CancellationToken.None).AsTask().GetAwaiter().GetResult();

    /// <summary>Completes when an event is queued (true) or the time-out passes (false).</summary>
    public ValueTask<bool> WaitForEventAsync(TimeSpan timeout, CancellationToken cancellationToken = default) =>
        events.WaitAsync(timeout, cancellationToken);

    /// <summary>Stops the server.</summary>
    public void Dispose() => Stop();

    private Socket CreateListener(int port)
    {
        Socket socket;
        try
        {
            socket = new Socket(AddressFamily.InterNetworkV6, SocketType.Stream, ProtocolType.Tcp) { DualMode = true };
            try
            {
                socket.Bind(new IPEndPoint(IPAddress.IPv6Any, port));
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        }
        catch (SocketException ex) when (ex.SocketErrorCode is SocketError.AddressFamilyNotSupported or SocketError.ProtocolNotSupported)
        {
            logger.NoIPv6(ex.Message);
            socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(IPAddress.Any, port));
        }
        try
        {
            socket.Listen(1024);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        return socket;
    }

    private async Task AcceptLoopAsync(Socket socket)
    {
        while (true)
        {
            Socket accepted;
            try
            {
                accepted = await socket.AcceptAsync().ConfigureAwait(false);
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (SocketException ex)
            {
                lock (gate)
                {
                    if (listener != socket)
                    {
                        return;
                    }
                }
                // Running out of descriptors must not spin the accept loop; back off and try again.
                logger.AcceptFailedOnce(ex.Message);
                await Task.Delay(100).ConfigureAwait(false);
                continue;
            }
            try
            {
                accepted.NoDelay = true;
            }
            catch (SocketException ex)
            {
                // The peer may already have gone; it never became a connection.
                logger.DroppedBeforeStart(ex.SocketErrorCode);
                accepted.Dispose();
                continue;
            }
            lock (gate)
            {
                if (listener != socket)
                {
                    accepted.Dispose();
                    return;
                }
                int id = ++lastConnectionId;
                var connection = new TransportConnection(accepted, id, 0,
                    new ConnectionHost(events, logger, Options, c => connections.TryRemove(c.Id, out _)));
                connections[id] = connection;
                connection.Start();
            }
        }
    }
}
