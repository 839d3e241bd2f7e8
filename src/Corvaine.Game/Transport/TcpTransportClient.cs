using System.Net.Sockets;
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Transport;

/// <summary>The client side of the framed TCP transport: one background connection whose events are queued for the main thread.</summary>
public sealed class TcpTransportClient : IDisposable
{
    private readonly ILogger logger;
    private readonly TransportEventQueue events;
    private readonly Lock gate = new();
    private TransportOptions options;
    private long generation;
    private bool connecting;
    private CancellationTokenSource? connectCancel;
    private volatile TransportConnection? connection;
    private TimeoutSweep? sweep;

    /// <summary>Creates a disconnected client with the default settings that logs to <paramref name="logger"/> and calls <paramref name="eventQueued"/> after each queued event.</summary>
    public TcpTransportClient(ILogger logger, Action? eventQueued = null)
        : this(logger, TransportOptions.Default, eventQueued)
    {
    }

    /// <summary>Creates a disconnected client with <paramref name="options"/> that logs to <paramref name="logger"/> and calls <paramref name="eventQueued"/> after each queued event.</summary>
    public TcpTransportClient(ILogger logger, TransportOptions options, Action? eventQueued = null)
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

    /// <summary>The settings, taken when a connection is made; a live connection keeps the values it started with.</summary>
    public TransportOptions Options
    {
        get => Volatile.Read(ref options);
        set => Volatile.Write(ref options, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>True while the connection is open.</summary>
    public bool Connected => connection?.IsOpen == true;

    /// <summary>True while a connect attempt runs in the background.</summary>
    public bool Connecting
    {
        get
        {
            lock (gate)
            {
                return connecting;
            }
        }
    }

    /// <summary>Starts connecting in the background and returns at once; events still queued from an earlier connection are discarded.</summary>
    public void Connect(string host, int port)
    {
        ArgumentNullException.ThrowIfNull(host);
        long attempt;
        CancellationTokenSource cancel;
        lock (gate)
        {
            if (connecting || connection?.IsOpen == true)
            {
                logger.AlreadyConnecting();
                return;
            }
            attempt = ++generation;
            events.Reset(attempt);
            connecting = true;
            connection = null;
            cancel = new CancellationTokenSource();
            connectCancel = cancel;
        }
        _ = ConnectAsync(host, port, attempt, cancel);
    }

    /// <summary>Closes the connection or abandons the connect attempt; a Disconnected event follows.</summary>
    public void Disconnect()
    {
        CancellationTokenSource? cancel;
        lock (gate)
        {
            cancel = connecting ? connectCancel : null;
        }
        cancel?.Cancel();
        // Read after the cancel: an attempt that turned into a connection just before it is closed here,
        // and one that finishes after it sees the cancel and reports Disconnected itself.
        TransportConnection? open;
        lock (gate)
        {
            open = connection;
        }
        open?.Close("disconnected by the client");
    }

    /// <summary>Queues one frame; false (with a log line) when not connected or the content is too big.</summary>
    public bool Send(byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        TransportConnection? open = connection;
        if (open is null || !open.IsOpen)
        {
            logger.SendNotConnected();
            return false;
        }
        if (content.Length > TransportLimits.MaxMessageSize)
        {
            logger.MessageTooBig(content.Length, TransportLimits.MaxMessageSize);
            return false;
        }
        return open.Send(content);
    }

    /// <summary>Takes the next queued event of the current connection, if any.</summary>
    public bool TryGetNextEvent(out TransportEvent e) => events.TryDequeue(out e);

    /// <summary>Blocks until an event is queued or the time-out passes; true when an event is waiting.</summary>
    public bool WaitForEvent(TimeSpan timeout) =>
        events.HasCurrentEvent() || events.WaitAsync(timeout, CancellationToken.None).AsTask().GetAwaiter().GetResult();

    /// <summary>Completes when an event is queued (true) or the time-out passes (false).</summary>
    public ValueTask<bool> WaitForEventAsync(TimeSpan timeout, CancellationToken cancellationToken = default) =>
        events.WaitAsync(timeout, cancellationToken);

    /// <summary>Disconnects and stops the time-out checks.</summary>
    public void Dispose()
    {
        Disconnect();
        lock (gate)
        {
            sweep?.Dispose();
            sweep = null;
        }
    }

    private async Task ConnectAsync(string host, int port, long attempt, CancellationTokenSource cancel)
    {
        Socket? socket = null;
        try
        {
            // A dual-mode socket reaches both IPv4 and IPv6 addresses, whichever the host names.
            socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            await socket.ConnectAsync(host, port, cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            socket?.Dispose();
            Finish(attempt, null, cancel);
            return;
        }
        catch (Exception ex)
        {
            // Every failure of the attempt (refused, unreachable, unknown host, bad port) ends the same way for the owner.
            socket?.Dispose();
            logger.ConnectFailed(host, port, ex.Message);
            Finish(attempt, null, cancel);
            return;
        }
        Finish(attempt, socket, cancel);
    }

    private void Finish(long attempt, Socket? socket, CancellationTokenSource cancel)
    {
        lock (gate)
        {
            connecting = false;
            connectCancel = null;
            if (socket is null || cancel.IsCancellationRequested)
            {
                socket?.Dispose();
                events.Write(new TransportEvent(0, TransportEventKind.Disconnected, null), attempt);
            }
            else
            {
                var current = Options;
                connection = new TransportConnection(socket, 0, attempt, new ConnectionHost(events, logger, current, TimeProvider.System, OnServer: false, null));
                sweep ??= new TimeoutSweep(TimeProvider.System, current, () => connection is { } open ? [open] : [], ex => logger.SweepFailed(ex));
                connection.Start();
                return;
            }
        }
        events.Notify();
    }
}
