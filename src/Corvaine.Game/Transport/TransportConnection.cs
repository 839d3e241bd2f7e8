using System.Buffers;
using System.Buffers.Binary;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Transport;

/// <summary>One open framed TCP connection: a receive loop that cuts the stream into frames and a send loop draining an outgoing queue.</summary>
/// <remarks>
/// Idle cost is kept small on purpose: while no bytes arrive the receive loop waits with a zero-byte read
/// and holds no buffer; a pooled chunk is rented only while bytes are being consumed. The one allocation
/// per frame is the exact-size array handed to the owner.
/// </remarks>
internal sealed class TransportConnection : IThreadPoolWorkItem
{
    private const int HeaderSize = FrameReader.HeaderSize;
    private const int ReceiveChunkSize = 16 * 1024;
    private const int SendBatchSize = 64 * 1024;

    // What one queued frame costs beyond its content, so that a flood of empty frames is bounded too.
    private const int PerFrameOverhead = 64;

    private readonly Socket socket;
    private readonly IEventSink events;
    private readonly long generation;
    private readonly ILogger logger;
    private readonly int sendTimeoutMs;
    private readonly int maxQueuedBytes;
    private readonly int maxUnreadBytes;
    private readonly Action<TransportConnection>? onClosed;
    private readonly TimeProvider time;
    private readonly TransportOptions options;
    private readonly bool onServer;
    private readonly long openedAt;

    // Orders Data against Disconnected: both are queued under it, so nothing follows the Disconnected.
    private readonly Lock gate = new();
    // The frames waiting to be sent, under their own lock. A plain queue holds no storage until its first frame, and
    // one grown by a burst is let go once it is empty again: an idle connection keeps almost nothing here.
    private readonly Queue<OutgoingFrame> outgoing = new();
    private int outgoingPeak;
    private readonly FrameReader reader = new();

    private bool closed;
    private int queuedBytes;
    private int sending;
    private int wakePending;
    private int gatherPending;

    // Set when the peer's data arrives, cleared when the send loop is woken: the peer waits for an answer.
    private volatile bool awaitsAnswer;

    // When the outgoing queue last shrank (or the send loop last started), read by the stall check.
    private long lastSendProgress;
    private IntervalCounter? refusedFrames;
    private CancellationTokenSource? sendCancel;

    // Received data the owner has not taken yet; past the limit the receive loop waits on readRoom.
    private int unreadBytes;
    private TaskCompletionSource? readRoom;

    // Read by the time-out sweep from another thread: when the last byte came, and whether a frame is half read.
    private long lastByteAt;
    private volatile bool partialFrame;
    private volatile bool loggedIn;

    // The server's queue keeps this connection's events here, under the lock, while it waits in the ring of ready
    // connections; a queue grown by a burst is trimmed once it is empty again.
    private readonly Queue<TransportEvent> inbox = new();
    private bool inRing;
    private int inboxPeak;

    /// <summary>A connection over an open socket; <paramref name="generation"/> tags its events (a client's attempt number, 0 on the server).</summary>
    public TransportConnection(Socket socket, int id, long generation, ConnectionHost host)
    {
        this.socket = socket;
        Id = id;
        this.generation = generation;
        events = host.Events;
        logger = host.Logger;
        sendTimeoutMs = host.Options.SendTimeoutMs;
        maxQueuedBytes = host.Options.MaxQueuedBytes;
        maxUnreadBytes = host.Options.MaxUnreadBytes;
        onClosed = host.OnClosed;
        time = host.Time;
        options = host.Options;
        onServer = host.OnServer;
        openedAt = time.GetTimestamp();
        lastByteAt = openedAt;
    }

    public int Id { get; }

    /// <summary>The peer's address as the server counts it (IPv4-mapped addresses as IPv4); null on the client.</summary>
    public System.Net.IPAddress? Peer { get; init; }

    public bool IsOpen
    {
        get
        {
            lock (gate)
            {
                return !closed;
            }
        }
    }

    /// <summary>The connection now holds a player: the login time-out no longer applies to it.</summary>
    public void MarkLoggedIn() => loggedIn = true;

    /// <summary>Why the connection should close at <paramref name="now"/> (a timestamp of the host's clock), or null while none of its time-outs has passed.</summary>
    public string? TimedOut(long now)
    {
        if (onServer && !loggedIn && options.LoginTimeout > TimeSpan.Zero && time.GetElapsedTime(openedAt, now) >= options.LoginTimeout)
        {
            return "no player within " + Seconds(options.LoginTimeout) + " of opening";
        }
        if (onServer && options.SendStall > TimeSpan.Zero && Volatile.Read(ref sending) != 0 && Volatile.Read(ref queuedBytes) > 0
            && time.GetElapsedTime(Volatile.Read(ref lastSendProgress), now) >= options.SendStall)
        {
            return "the peer does not read: its outgoing queue has not shrunk for " + Seconds(options.SendStall);
        }
        if (partialFrame && options.FrameTimeout > TimeSpan.Zero && time.GetElapsedTime(Volatile.Read(ref lastByteAt), now) >= options.FrameTimeout)
        {
            lock (gate)
            {
                // A connection that waits for the owner to drain is not reading; its peer is not the one that stalls.
                if (readRoom is not null)
                {
                    return null;
                }
            }
            return "no complete frame within " + Seconds(options.FrameTimeout) + " of its last byte";
        }
        return null;
    }

    private static string Seconds(TimeSpan span) =>
        span.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s";

    /// <summary>Queues Connected and starts receiving; called once, before any send.</summary>
    public void Start()
    {
        lock (gate)
        {
            if (closed)
            {
                return;
            }
            events.Write(new TransportEvent(Id, TransportEventKind.Connected, null), generation, this);
        }
        events.Notify();
        _ = ReceiveLoopAsync();
    }

    /// <summary>Queues one frame and, when <paramref name="wake"/>, starts the send loop; never waits on the network.</summary>
    /// <returns>False when the connection is closed, or the frame would pass the outgoing cap: the peer does not read, and the connection is closed.</returns>
    public bool Send(byte[] content, bool wake = true)
    {
        int frameLength = HeaderSize + content.Length;
        if (!Reserve(frameLength, shared: false))
        {
            return false;
        }
        byte[] frame = ArrayPool<byte>.Shared.Rent(frameLength);
        BinaryPrimitives.WriteInt32BigEndian(frame, content.Length);
        content.CopyTo(frame, HeaderSize);
        Enqueue(new OutgoingFrame(frame, frameLength, Pooled: true));
        if (wake)
        {
            Wake();
        }
        return true;
    }

    /// <summary>Queues a whole frame (header and content) that other connections' queues share; the bytes are never changed or pooled.</summary>
    /// <returns>False when the connection is closed or its queue is half full: a broadcast is then refused and the connection stays.</returns>
    public bool SendShared(byte[] frame, bool wake = true)
    {
        if (!Reserve(frame.Length, shared: true))
        {
            return false;
        }
        Enqueue(new OutgoingFrame(frame, frame.Length, Pooled: false));
        if (wake)
        {
            Wake();
        }
        return true;
    }

    /// <summary>The frame of <paramref name="content"/>: its 4-byte big-endian length, then the content.</summary>
    public static byte[] WholeFrame(byte[] content)
    {
        var frame = new byte[HeaderSize + content.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, content.Length);
        content.CopyTo(frame, HeaderSize);
        return frame;
    }

    /// <summary>Starts the send loop unless it runs; frames queued without a wake go out with it.</summary>
    public void Wake() => Wake(onThisThread: false);

    /// <summary>Starts the send loop unless it runs: on the pool, or with <paramref name="onThisThread"/> on the caller's
    /// thread until its first write that has to wait (a sender of gathered broadcasts, on the pool already).</summary>
    public void Wake(bool onThisThread)
    {
        awaitsAnswer = false;
        Volatile.Write(ref wakePending, 0);
        if (Interlocked.CompareExchange(ref sending, 1, 0) == 0)
        {
            Volatile.Write(ref lastSendProgress, time.GetTimestamp());
            if (onThisThread)
            {
                _ = SendLoopAsync();
                return;
            }
            // The send loop runs on the pool so the caller's thread never performs the socket write itself. The
            // connection is its own work item: a broadcast wakes every receiver, and a wake allocates nothing.
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }
    }

    /// <summary>Runs the send loop on the pool thread that took this connection's wake.</summary>
    void IThreadPoolWorkItem.Execute() => _ = SendLoopAsync();

    /// <summary>True when the peer sent data since its send loop was last woken: it waits for an answer, and a broadcast should not wait.</summary>
    public bool AwaitsAnswer => awaitsAnswer;

    /// <summary>True the first time after a gathered wake that a broadcast was queued to wait for one: the caller then owes this connection a gathered wake.</summary>
    public bool OweGatheredWake() => Volatile.Read(ref gatherPending) == 0 && Interlocked.Exchange(ref gatherPending, 1) == 0;

    /// <summary>Settles the gathered wake this connection was owed; true when frames still wait (no other wake took them yet).</summary>
    public bool EndGathering()
    {
        Volatile.Write(ref gatherPending, 0);
        return !OutgoingEmpty();
    }

    /// <summary>True the first time after a wake that frames were queued without one: the caller then owes this connection a wake.</summary>
    /// <remarks>A broadcast asks once per receiver; a connection already owed a wake costs a plain read, not an atomic exchange.</remarks>
    public bool OweWake() => Volatile.Read(ref wakePending) == 0 && Interlocked.Exchange(ref wakePending, 1) == 0;

    // A broadcast may fill half the queue: a flood of them then cannot crowd out the replies of the peer's own
    // requests, which may fill the rest. A broadcast beyond its half is refused and the connection stays (a peer
    // that reads catches up; one that does not is found by the stall check); a reply beyond the whole cap means
    // the peer does not read at all, and closes the connection as the last defence.
    private bool Reserve(int frameLength, bool shared)
    {
        // Read without the lock (a broadcast reserves once per receiver): a close just after this read is the same
        // race as a close just after the locked read was.
        if (Volatile.Read(ref closed))
        {
            return false;
        }
        int limit = shared ? maxQueuedBytes / 2 : maxQueuedBytes;
        if (Interlocked.Add(ref queuedBytes, frameLength) <= limit)
        {
            return true;
        }
        Interlocked.Add(ref queuedBytes, -frameLength);
        if (!shared)
        {
            logger.PeerDoesNotRead(Id, maxQueuedBytes);
            Close("outgoing queue full");
            return false;
        }
        var counter = LazyInitializer.EnsureInitialized(ref refusedFrames, () => new IntervalCounter(time, options.RefusalLogInterval));
        if (counter.Count(out int refused))
        {
            logger.QueueFull(Id, limit, refused, counter.Seconds);
        }
        return false;
    }

    /// <summary>Closes the socket and queues the one Disconnected of this connection; later calls do nothing.</summary>
    public void Close(string reason)
    {
        lock (gate)
        {
            if (closed)
            {
                return;
            }
            closed = true;
            socket.Dispose();
            // A receive loop waiting for the owner must wake to see the socket gone.
            readRoom?.TrySetResult();
            readRoom = null;
            onClosed?.Invoke(this);
            // Logged before the event is queued, so whoever sees Disconnected also finds why in the log.
            logger.Closed(Id, reason);
            events.Write(new TransportEvent(Id, TransportEventKind.Disconnected, null), generation, this);
        }
        events.Notify();
    }

    private async Task ReceiveLoopAsync()
    {
        try
        {
            while (true)
            {
                // Wait for readability without holding a buffer, so an idle connection costs almost nothing.
                await socket.ReceiveAsync(Memory<byte>.Empty, SocketFlags.None).ConfigureAwait(false);
                byte[] chunk = ArrayPool<byte>.Shared.Rent(ReceiveChunkSize);
                try
                {
                    int read = await socket.ReceiveAsync(chunk.AsMemory(), SocketFlags.None).ConfigureAwait(false);
                    if (read == 0)
                    {
                        Close("closed by the peer");
                        return;
                    }
                    Volatile.Write(ref lastByteAt, time.GetTimestamp());
                    if (!Consume(chunk.AsSpan(0, read)))
                    {
                        return;
                    }
                    partialFrame = reader.InFrame;
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(chunk);
                }
                // A peer that sends faster than the owner drains must not fill our memory: stop reading, so
                // that TCP flow control holds the peer back, until the owner has taken enough.
                if (WaitForReadRoom() is { } room)
                {
                    await room.ConfigureAwait(false);
                    // The wait was ours, not the peer's: its frame time-out counts from now.
                    Volatile.Write(ref lastByteAt, time.GetTimestamp());
                }
            }
        }
        catch (SocketException ex)
        {
            Close("receive failed: " + ex.SocketErrorCode);
        }
        catch (ObjectDisposedException)
        {
            Close("socket closed");
        }
        catch (Exception ex)
        {
            // Nothing else is expected here; a loop that died unseen would leave the connection open forever.
            logger.ReceiveLoopFailed(ex, Id);
            Close("receive loop failed");
        }
    }

    /// <summary>Cuts received bytes into frames; false once the connection was closed for a bad header.</summary>
    private bool Consume(ReadOnlySpan<byte> bytes)
    {
        if (reader.Consume(bytes, this, static (connection, content) => connection.Deliver(content)))
        {
            return true;
        }
        if (reader.OversizeLength is { } length)
        {
            logger.OversizeHeader(length);
            Close("oversize header");
        }
        return false;
    }

    private bool Deliver(byte[] content)
    {
        lock (gate)
        {
            if (closed)
            {
                return false;
            }
            unreadBytes += content.Length + PerFrameOverhead;
            // Set before the owner can see the data, so that its answer finds the peer waiting.
            awaitsAnswer = true;
            events.Write(new TransportEvent(Id, TransportEventKind.Data, content), generation, this);
        }
        events.Notify();
        return true;
    }

    /// <summary>Keeps an event for the owner; true when the connection must join the ring of ready connections.</summary>
    public bool PostEvent(in TransportEvent e)
    {
        lock (gate)
        {
            inbox.Enqueue(e);
            inboxPeak = Math.Max(inboxPeak, inbox.Count);
            if (inRing)
            {
                return false;
            }
            inRing = true;
            return true;
        }
    }

    /// <summary>Takes the oldest kept event, telling the receive loop when its data has left.</summary>
    public bool TryTakeEvent(out TransportEvent e)
    {
        bool taken;
        lock (gate)
        {
            taken = inbox.TryDequeue(out e);
        }
        if (taken && e.kind == TransportEventKind.Data)
        {
            DataTaken(e.data!.Length);
        }
        return taken;
    }

    /// <summary>After its turn: true when events wait and the connection stays in the ring, false when it left the ring.</summary>
    public bool KeepInRing()
    {
        lock (gate)
        {
            if (inbox.Count > 0)
            {
                return true;
            }
            inRing = false;
            if (inboxPeak > 64)
            {
                inbox.TrimExcess();
                inboxPeak = 0;
            }
            return false;
        }
    }

    /// <summary>Called by the queue when the owner takes (or the queue drops) a Data event of this connection.</summary>
    public void DataTaken(int contentLength)
    {
        TaskCompletionSource? wake = null;
        lock (gate)
        {
            unreadBytes -= contentLength + PerFrameOverhead;
            if (readRoom is not null && unreadBytes < maxUnreadBytes)
            {
                wake = readRoom;
                readRoom = null;
            }
        }
        // Completed outside the lock; the continuation runs on the pool, never on the owner's thread.
        wake?.TrySetResult();
    }

    private Task? WaitForReadRoom()
    {
        lock (gate)
        {
            if (closed || unreadBytes < maxUnreadBytes)
            {
                return null;
            }
            readRoom = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return readRoom.Task;
        }
    }

    private async Task SendLoopAsync()
    {
        try
        {
            while (true)
            {
                while (TryTake(int.MaxValue, out var first, out bool last))
                {
                    if (last)
                    {
                        await SendAndReturnAsync(first.Buffer, first.Length, first.Pooled).ConfigureAwait(false);
                        continue;
                    }
                    // Several frames are waiting: write them with one system call.
                    byte[] batch = ArrayPool<byte>.Shared.Rent(SendBatchSize);
                    int total = 0;
                    var next = first;
                    do
                    {
                        next.Buffer.AsSpan(0, next.Length).CopyTo(batch.AsSpan(total));
                        next.Release();
                        total += next.Length;
                    }
                    while (TryTake(batch.Length - total, out next, out _));
                    await SendAndReturnAsync(batch, total, pooled: true).ConfigureAwait(false);
                }
                Volatile.Write(ref sending, 0);
                if (OutgoingEmpty() || Interlocked.CompareExchange(ref sending, 1, 0) != 0)
                {
                    return;
                }
            }
        }
        catch (OperationCanceledException)
        {
            Close("send timed out after " + sendTimeoutMs + " ms");
        }
        catch (SocketException ex)
        {
            Close("send failed: " + ex.SocketErrorCode);
        }
        catch (ObjectDisposedException)
        {
            Close("socket closed");
        }
        catch (Exception ex)
        {
            logger.SendLoopFailed(ex, Id);
            Close("send loop failed");
        }
    }

    private void Enqueue(in OutgoingFrame frame)
    {
        lock (outgoing)
        {
            outgoing.Enqueue(frame);
            outgoingPeak = Math.Max(outgoingPeak, outgoing.Count);
        }
    }

    private bool OutgoingEmpty()
    {
        lock (outgoing)
        {
            return outgoing.Count == 0;
        }
    }

    /// <summary>Takes the oldest waiting frame when it is at most <paramref name="room"/> bytes long; <paramref name="last"/> tells whether it was the only one.</summary>
    private bool TryTake(int room, out OutgoingFrame frame, out bool last)
    {
        lock (outgoing)
        {
            if (!outgoing.TryPeek(out frame) || frame.Length > room)
            {
                last = false;
                return false;
            }
            outgoing.Dequeue();
            last = outgoing.Count == 0;
            if (last && outgoingPeak > 64)
            {
                outgoing.TrimExcess();
                outgoingPeak = 0;
            }
            return true;
        }
    }

    private async ValueTask SendAndReturnAsync(byte[] buffer, int length, bool pooled)
    {
        try
        {
            int offset = 0;
            if (!socket.Blocking)
            {
                // A write the socket's buffer takes at once needs none of the asynchronous send's state, which the
                // socket would keep for good: most connections never have to wait for their peer.
                int sent = socket.Send(buffer.AsSpan(0, length), SocketFlags.None, out SocketError error);
                if (error == SocketError.Success)
                {
                    offset = sent;
                }
                else if (error != SocketError.WouldBlock)
                {
                    throw new SocketException((int)error);
                }
            }
            while (offset < length)
            {
                sendCancel ??= new CancellationTokenSource();
                ValueTask<int> pending = socket.SendAsync(buffer.AsMemory(offset, length - offset), SocketFlags.None, sendCancel.Token);
                if (!pending.IsCompleted && sendTimeoutMs > 0)
                {
                    // The socket's own send time-out does not govern asynchronous sends, so it is enforced here.
                    // Only a send that has to wait for the peer arms the timer; the common case costs nothing.
                    sendCancel.CancelAfter(sendTimeoutMs);
                    offset += await pending.ConfigureAwait(false);
                    Volatile.Write(ref lastSendProgress, time.GetTimestamp());
                    if (!sendCancel.TryReset())
                    {
                        sendCancel.Dispose();
                        sendCancel = null;
                    }
                }
                else
                {
                    offset += await pending.ConfigureAwait(false);
                }
            }
        }
        finally
        {
            Interlocked.Add(ref queuedBytes, -length);
            Volatile.Write(ref lastSendProgress, time.GetTimestamp());
            if (pooled)
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
    }
}
