using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Transport;

/// <summary>The server side of the framed TCP transport: accepts connections, numbers them and queues their events for the main thread.</summary>
/// <remarks>
/// The server guards itself against peers it cannot trust: it holds at most <see cref="TransportOptions.MaxConnections"/>
/// connections, and <see cref="TransportOptions.MaxConnectionsPerAddress"/> without a player from one address (one
/// beyond is closed at once and never becomes a connection; a connection that logged in no longer counts, so that many
/// players behind one address can all play); it closes a connection whose frame stays incomplete past the frame
/// time-out or that holds no player past the login time-out; and when accepting fails (no descriptors left) it pauses,
/// longer after each failure, instead of spinning.
/// </remarks>
public sealed class TcpTransportServer : IDisposable
{
    private static readonly TimeSpan FirstAcceptPause = TimeSpan.FromMilliseconds(10);
    private static readonly TimeSpan LongestAcceptPause = TimeSpan.FromSeconds(1);

    private readonly ILogger logger;
    private readonly RoundRobinEventQueue events;
    private readonly TimeProvider time;
    private TransportOptions options;
    private readonly ConcurrentDictionary<int, TransportConnection> connections = new();
    // The connections that count against their address's cap (those without a player), with that address.
    private readonly ConcurrentDictionary<int, IPAddress> countedAddresses = new();
    private readonly Lock gate = new();
    private Socket? listener;
    private TimeoutSweep? sweep;
    private int lastConnectionId;

    // Open connections per remote address. Its own lock: a closing connection takes it under the connection's lock.
    private readonly Dictionary<IPAddress, int> perAddress = new();
    private readonly Lock addressGate = new();
    private IntervalCounter refusals;

    // While the owner holds sends, frames only queue; the connections they went to are woken together at the flush.
    private volatile bool holdingSends;
    private readonly ConcurrentQueue<TransportConnection> owedWakes = new();
    private IntervalCounter acceptFailures;
    private readonly Action<TransportConnection> connectionClosed;

    // Receivers of broadcasts that may wait (BroadcastDelay): one timer wakes them all, each once, however many came.
    // A few pool items write them all, so that replies and reads queued on the pool meanwhile wait behind a few items,
    // not behind one per receiver.
    private static readonly int GatheredSenders = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
    private readonly ConcurrentQueue<TransportConnection> gatheredWakes = new();
    private readonly GatheredSender gatheredSender;
    private ITimer? gatherTimer;
    private int gatherArmed;

    /// <summary>Creates a stopped server with the default settings that logs to <paramref name="logger"/> and calls <paramref name="eventQueued"/> after each queued event.</summary>
    public TcpTransportServer(ILogger logger, Action? eventQueued = null)
        : this(logger, TransportOptions.Default, eventQueued)
    {
    }

    /// <summary>Creates a stopped server with <paramref name="options"/> that logs to <paramref name="logger"/> and calls <paramref name="eventQueued"/> after each queued event.</summary>
    /// <param name="logger">The log of the transport's lines.</param>
    /// <param name="options">The settings of the connections.</param>
    /// <param name="eventQueued">Called after each queued event.</param>
    /// <param name="time">The clock of the time-outs; the system clock when null.</param>
    public TcpTransportServer(ILogger logger, TransportOptions options, Action? eventQueued = null, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(logger);
        ArgumentNullException.ThrowIfNull(options);
        this.logger = logger;
        this.options = options;
        this.time = time ?? TimeProvider.System;
        events = new RoundRobinEventQueue(logger, eventQueued);
        connectionClosed = ConnectionClosed;
        gatheredSender = new GatheredSender(this);
        refusals = new IntervalCounter(this.time, options.RefusalLogInterval);
        acceptFailures = new IntervalCounter(this.time, options.RefusalLogInterval);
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
            var current = Options;
            refusals = new IntervalCounter(time, current.RefusalLogInterval);
            acceptFailures = new IntervalCounter(time, current.RefusalLogInterval);
            sweep = new TimeoutSweep(time, current, () => connections.Values, ex => logger.SweepFailed(ex));
            _ = AcceptLoopAsync(socket);
        }
    }

    /// <summary>Stops listening and closes every connection; each gets its Disconnected event.</summary>
    public void Stop()
    {
        Socket? old;
        TimeoutSweep? oldSweep;
        lock (gate)
        {
            old = listener;
            listener = null;
            oldSweep = sweep;
            sweep = null;
            LocalPort = 0;
        }
        old?.Dispose();
        oldSweep?.Dispose();
        foreach (var connection in connections.Values)
        {
            connection.Close("server stopped");
        }
    }

    /// <summary>Queues one frame for a connection; false when the id is not open, the content is too big or the connection's outgoing queue is full.</summary>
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
        bool hold = holdingSends;
        if (!connection.Send(content, wake: !hold))
        {
            return false;
        }
        OweWakeIfHeld(connection, hold);
        return true;
    }

    /// <summary>Queues one frame for many connections: the frame is built once and every receiver's queue shares its bytes.</summary>
    /// <returns>How many of the connections took the frame; ids that are not open (or whose queue is full) are skipped.</returns>
    public int Send(IEnumerable<int> connectionIds, byte[] content)
    {
        ArgumentNullException.ThrowIfNull(connectionIds);
        return connectionIds is int[] array ? Send(array.AsSpan(), content) : Send(connectionIds.ToArray().AsSpan(), content);
    }

    /// <summary>Queues one frame for many connections: the frame is built once and every receiver's queue shares its bytes.</summary>
    /// <returns>How many of the connections took the frame; ids that are not open (or whose queue is full) are skipped.</returns>
    /// <remarks>Each receiver costs one entry in its queue and, at the flush, one wake of its send loop; nothing is allocated for it.</remarks>
    public int Send(ReadOnlySpan<int> connectionIds, byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (content.Length > TransportLimits.MaxMessageSize)
        {
            logger.MessageTooBig(content.Length, TransportLimits.MaxMessageSize);
            return 0;
        }
        byte[]? frame = null;
        bool hold = holdingSends;
        var delay = Options.BroadcastDelay;
        bool gathered = false;
        int taken = 0;
        foreach (int id in connectionIds)
        {
            if (!connections.TryGetValue(id, out var connection))
            {
                continue;
            }
            frame ??= TransportConnection.WholeFrame(content);
            if (delay > TimeSpan.Zero && !connection.AwaitsAnswer)
            {
                // A receiver that waits for nothing takes this broadcast with the others of the next moments, in one write.
                if (connection.SendShared(frame, wake: false))
                {
                    if (connection.OweGatheredWake())
                    {
                        gatheredWakes.Enqueue(connection);
                        gathered = true;
                    }
                    taken++;
                }
            }
            else if (connection.SendShared(frame, wake: !hold))
            {
                OweWakeIfHeld(connection, hold);
                taken++;
            }
        }
        if (gathered)
        {
            ArmGathering(delay);
        }
        return taken;
    }

    private void ArmGathering(TimeSpan delay)
    {
        if (Volatile.Read(ref gatherArmed) != 0 || Interlocked.Exchange(ref gatherArmed, 1) != 0)
        {
            return;
        }
        var timer = gatherTimer ?? LazyInitializer.EnsureInitialized(ref gatherTimer,
            () => time.CreateTimer(static state => ((TcpTransportServer)state!).WakeGathered(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan));
        timer.Change(delay, Timeout.InfiniteTimeSpan);
    }

    // On the timer's thread: the gathered senders start; one gathered from now on arms the timer again.
    private void WakeGathered()
    {
        // A full fence: the count below must see every connection gathered before the timer was disarmed, or one
        // gathered meanwhile could find the timer still armed and be left waiting.
        Interlocked.Exchange(ref gatherArmed, 0);
        int senders = Math.Min(GatheredSenders, gatheredWakes.Count);
        for (int i = 0; i < senders; i++)
        {
            ThreadPool.UnsafeQueueUserWorkItem(gatheredSender, preferLocal: false);
        }
    }

    // On a gathered sender: every gathered connection writes (at the flush while sends are held), on this thread.
    private void SendGathered()
    {
        while (gatheredWakes.TryDequeue(out var connection))
        {
            if (!connection.EndGathering())
            {
                continue;
            }
            bool hold = holdingSends;
            if (hold)
            {
                OweWakeIfHeld(connection, hold);
            }
            else
            {
                connection.Wake(onThisThread: true);
            }
        }
    }

    private sealed class GatheredSender(TcpTransportServer server) : IThreadPoolWorkItem
    {
        public void Execute() => server.SendGathered();
    }

    /// <summary>From now until <see cref="FlushSends"/>, frames only queue: each connection's frames then leave together, with one wake of its send loop.</summary>
    /// <remarks>Meant for the owner's thread, around the work of one frame; frames queued meanwhile on other threads also wait for the flush.</remarks>
    public void HoldSends() => holdingSends = true;

    /// <summary>Ends <see cref="HoldSends"/> and starts the send loop of every connection that was sent something meanwhile.</summary>
    public void FlushSends()
    {
        holdingSends = false;
        while (owedWakes.TryDequeue(out var connection))
        {
            connection.Wake();
        }
    }

    private void OweWakeIfHeld(TransportConnection connection, bool hold)
    {
        if (hold && connection.OweWake())
        {
            owedWakes.Enqueue(connection);
            // A flush that ran between the read of the flag and now would leave this wake behind: settle it at once.
            if (!holdingSends)
            {
                FlushSends();
            }
        }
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

    /// <summary>Tells the transport that the connection now holds a player, so the login time-out no longer applies and it no longer counts against its address's cap; false when the id is not open.</summary>
    public bool MarkLoggedIn(int connectionId)
    {
        if (!connections.TryGetValue(connectionId, out var connection))
        {
            return false;
        }
        connection.MarkLoggedIn();
        if (countedAddresses.TryRemove(connectionId, out var address))
        {
            Release(address);
        }
        return true;
    }

    /// <summary>Takes the next queued event, if any: one from each connection that has any, in turn.</summary>
    /// <remarks>Each connection's own events come in their order: Connected, its Data in stream order, then one Disconnected.</remarks>
    public bool TryGetNextEvent(out TransportEvent e) => events.TryDequeue(out e);

    /// <summary>Takes one round of events into <paramref name="round"/>: up to <see cref="TransportOptions.EventsPerRound"/> from each
    /// connection that had any when the round began, connection after connection; true when events remain for another round.</summary>
    /// <remarks>An owner that takes one round per frame lets a flooding connection delay only itself.</remarks>
    public bool TakeRound(List<TransportEvent> round)
    {
        ArgumentNullException.ThrowIfNull(round);
        return events.TakeRound(round, Options.EventsPerRound);
    }

    /// <summary>Blocks until an event is queued or the time-out passes; true when an event is waiting.</summary>
    public bool WaitForEvent(TimeSpan timeout) =>
        events.HasEvents || events.WaitAsync(timeout, CancellationToken.None).AsTask().GetAwaiter().GetResult();

    /// <summary>Completes when an event is queued (true) or the time-out passes (false).</summary>
    public ValueTask<bool> WaitForEventAsync(TimeSpan timeout, CancellationToken cancellationToken = default) =>
        events.WaitAsync(timeout, cancellationToken);

    /// <summary>Stops the server.</summary>
    public void Dispose()
    {
        Stop();
        gatherTimer?.Dispose();
    }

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
        var pause = FirstAcceptPause;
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
                // Running out of descriptors must neither spin the accept loop nor flood the log: pause, longer after
                // each failure in a row, and report the failures once per interval. Waiting peers stay in the backlog.
                if (acceptFailures.Count(out int failures))
                {
                    logger.AcceptFailed(failures, acceptFailures.Seconds, ex.Message);
                }
                await Task.Delay(pause, time).ConfigureAwait(false);
                pause = pause * 2 < LongestAcceptPause ? pause * 2 : LongestAcceptPause;
                continue;
            }
            pause = FirstAcceptPause;
            IPAddress address;
            try
            {
                accepted.NoDelay = true;
                // Writes are tried at once and wait asynchronously only when the socket's buffer is full.
                accepted.Blocking = false;
                address = AddressOf(accepted);
            }
            catch (SocketException ex)
            {
                // The peer may already have gone; it never became a connection.
                logger.DroppedBeforeStart(ex.SocketErrorCode);
                accepted.Dispose();
                continue;
            }
            if (!Admit(socket, accepted, address))
            {
                lock (gate)
                {
                    if (listener != socket)
                    {
                        return;
                    }
                }
            }
        }
    }

    /// <summary>Makes a connection of an accepted socket, or closes it at once when a cap is reached; false when it was not admitted.</summary>
    private bool Admit(Socket socket, Socket accepted, IPAddress address)
    {
        var current = Options;
        string? refusal = null;
        lock (addressGate)
        {
            perAddress.TryGetValue(address, out int fromAddress);
            if (connections.Count >= current.MaxConnections)
            {
                refusal = "the server holds its most connections (" + current.MaxConnections + ")";
            }
            else if (fromAddress >= current.MaxConnectionsPerAddress)
            {
                refusal = "an address holds its most connections (" + current.MaxConnectionsPerAddress + ")";
            }
            else
            {
                perAddress[address] = fromAddress + 1;
            }
        }
        if (refusal is not null)
        {
            Refuse(accepted, refusal);
            return false;
        }
        lock (gate)
        {
            if (listener != socket)
            {
                Release(address);
                accepted.Dispose();
                return false;
            }
            int id = ++lastConnectionId;
            var connection = new TransportConnection(accepted, id, 0, new ConnectionHost(events, logger, current, time, OnServer: true, connectionClosed))
            {
                Peer = address,
            };
            countedAddresses[id] = address;
            connections[id] = connection;
            connection.Start();
        }
        return true;
    }

    // Called once per connection, under its lock, when it closes; one delegate serves every connection.
    private void ConnectionClosed(TransportConnection connection)
    {
        connections.TryRemove(connection.Id, out _);
        if (countedAddresses.TryRemove(connection.Id, out var address))
        {
            Release(address);
        }
    }

    /// <summary>The peer address of an open connection (IPv4-mapped addresses as IPv4), null when it is not open.</summary>
    public string? PeerAddress(int connectionId) => connections.TryGetValue(connectionId, out var connection) ? connection.Peer?.ToString() : null;

    private void Refuse(Socket accepted, string reason)
    {
        try
        {
            // A reset rather than an orderly close: nothing of the refused socket lingers on our side.
            accepted.LingerState = new LingerOption(true, 0);
        }
        catch (SocketException)
        {
            // The peer is already gone; the socket is closed below all the same.
        }
        accepted.Dispose();
        if (refusals.Count(out int count))
        {
            logger.ConnectionsRefused(count, refusals.Seconds, reason);
        }
    }

    private void Release(IPAddress address)
    {
        lock (addressGate)
        {
            if (perAddress.TryGetValue(address, out int count) && count > 1)
            {
                perAddress[address] = count - 1;
            }
            else
            {
                perAddress.Remove(address);
            }
        }
    }

    private static IPAddress AddressOf(Socket accepted)
    {
        var address = (accepted.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        // A dual-mode listener sees IPv4 peers as mapped IPv6 addresses; one peer counts once, however it is written.
        return address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
    }
}
