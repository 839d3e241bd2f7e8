using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Transport;

/// <summary>The thread-safe first-in first-out queue through which I/O threads hand events to the owner's main thread.</summary>
/// <remarks>
/// Every entry carries the generation of the connection that produced it. A client's reconnect raises the
/// accepted generation, so late events of a superseded connection (a Disconnected racing the new connect)
/// are dropped on the way out instead of confusing the owner.
/// </remarks>
internal sealed class TransportEventQueue : IEventSink
{
    // Unbounded as a channel, but each connection stops reading once its own undrained data passes its limit,
    // so the queue holds at most that limit per connection; the source is told when its data leaves.
    private readonly Channel<(TransportEvent Event, long Generation, TransportConnection? Source)> channel =
        Channel.CreateUnbounded<(TransportEvent, long, TransportConnection?)>(new UnboundedChannelOptions { AllowSynchronousContinuations = false });

    private readonly ILogger logger;
    private long acceptedGeneration;

    public TransportEventQueue(ILogger logger, Action? eventQueued)
    {
        this.logger = logger;
        EventQueued = eventQueued;
    }

    /// <summary>Called on the I/O thread after each event is queued; the owner uses it to wake its loop.</summary>
    public Action? EventQueued { get; set; }

    public void Write(in TransportEvent e, long generation, TransportConnection? source = null) =>
        channel.Writer.TryWrite((e, generation, source));

    void IEventSink.Write(in TransportEvent e, long generation, TransportConnection source) => Write(e, generation, source);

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

    public bool TryDequeue(out TransportEvent e)
    {
        long accepted = Volatile.Read(ref acceptedGeneration);
        while (channel.Reader.TryRead(out var item))
        {
            Release(item);
            if (item.Generation >= accepted)
            {
                e = item.Event;
                return true;
            }
        }
        e = default;
        return false;
    }

    /// <summary>Forgets every queued event and refuses late ones from generations before <paramref name="generation"/>.</summary>
    public void Reset(long generation)
    {
        Volatile.Write(ref acceptedGeneration, generation);
        while (channel.Reader.TryRead(out var item))
        {
            Release(item);
        }
    }

    public bool HasCurrentEvent()
    {
        long accepted = Volatile.Read(ref acceptedGeneration);
        while (channel.Reader.TryPeek(out var item))
        {
            if (item.Generation >= accepted)
            {
                return true;
            }
            if (channel.Reader.TryRead(out var stale))
            {
                Release(stale);
            }
        }
        return false;
    }

    private static void Release((TransportEvent Event, long Generation, TransportConnection? Source) item)
    {
        if (item.Event.kind == TransportEventKind.Data)
        {
            item.Source?.DataTaken(item.Event.data!.Length);
        }
    }

    public async ValueTask<bool> WaitAsync(TimeSpan timeout, CancellationToken cancellationToken)
    {
        if (HasCurrentEvent())
        {
            return true;
        }
        using var timeoutSource = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeoutSource.CancelAfter(timeout);
        try
        {
            while (await channel.Reader.WaitToReadAsync(timeoutSource.Token).ConfigureAwait(false))
            {
                if (HasCurrentEvent())
                {
                    return true;
                }
            }
            return false;
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return HasCurrentEvent();
        }
    }
}
