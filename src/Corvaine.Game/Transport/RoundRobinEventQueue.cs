using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Transport;

/// <summary>The server's event queue: one queue per connection, taken in turn, so that a flooding connection delays only itself.</summary>
/// <remarks>
/// Each connection keeps its own events in order (Connected, its Data, one Disconnected). A connection with events
/// waits once in the ring of ready connections; the owner takes from the front and puts the connection back at the
/// end while it still has events. Each connection stops reading once its undrained data passes its limit, so what
/// waits here stays bounded per connection.
/// </remarks>
internal sealed class RoundRobinEventQueue : IEventSink
{
    private readonly ConcurrentQueue<TransportConnection> ready = new();

    // Rung after each write; the owner's wait ends on it and then looks at the ring itself.
    private readonly Channel<bool> doorbell = Channel.CreateBounded<bool>(
        new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite, AllowSynchronousContinuations = false });

    private readonly ILogger logger;

    public RoundRobinEventQueue(ILogger logger, Action? eventQueued)
    {
        this.logger = logger;
        EventQueued = eventQueued;
    }

    /// <summary>Called on the I/O thread after each event is queued; the owner uses it to wake its loop.</summary>
    public Action? EventQueued { get; set; }

    /// <summary>True while some connection has an event waiting.</summary>
    public bool HasEvents => !ready.IsEmpty;

    public void Write(in TransportEvent e, long generation, TransportConnection source)
    {
        if (source.PostEvent(e))
        {
            ready.Enqueue(source);
        }
        doorbell.Writer.TryWrite(true);
    }

    public void Notify()
    {
        Action? callback = EventQueued;
        if (callback is null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            // The I/O thread must survive a faulty owner callback, or the connection would silently stall.
            logger.CallbackFailed(ex);
        }
    }

    /// <summary>Takes one event from the connection whose turn it is, which then goes to the back of the ring.</summary>
    public bool TryDequeue(out TransportEvent e)
    {
        while (ready.TryDequeue(out var connection))
        {
            if (connection.TryTakeEvent(out e))
            {
                PutBack(connection);
                return true;
            }
            PutBack(connection);
        }
        e = default;
        return false;
    }

    /// <summary>Takes up to <paramref name="perConnection"/> events from each connection that had any when the round began, in turn; true when events remain.</summary>
    public bool TakeRound(List<TransportEvent> into, int perConnection)
    {
        // Connections that become ready during the round wait for the next one, as do those put back.
        for (int turns = ready.Count; turns > 0 && ready.TryDequeue(out var connection); turns--)
        {
            for (int taken = 0; taken < perConnection && connection.TryTakeEvent(out var e); taken++)
            {
                into.Add(e);
            }
            PutBack(connection);
        }
        return HasEvents;
    }

    public async ValueTask<bool> WaitAsync(TimeSpan timeout, CancellationToken cancellationToken)
    {
        if (HasEvents)
        {
            return true;
        }
        using var timeoutSource = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeoutSource.CancelAfter(timeout);
        try
        {
            while (await doorbell.Reader.WaitToReadAsync(timeoutSource.Token).ConfigureAwait(false))
            {
                doorbell.Reader.TryRead(out _);
                if (HasEvents)
                {
                    return true;
                }
            }
            return false;
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return HasEvents;
        }
    }

    // A connection with more events goes to the back of the ring; one without leaves it, unless an event
    // slipped in meanwhile (its writer saw the connection still in the ring and did not add it).
    private void PutBack(TransportConnection connection)
    {
        if (connection.KeepInRing())
        {
            ready.Enqueue(connection);
        }
    }
}
