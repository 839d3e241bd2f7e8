namespace Corvaine.Game.Transport;

/// <summary>Where a connection's I/O threads put its events for the owner's main thread.</summary>
internal interface IEventSink
{
    /// <summary>Queues one event of <paramref name="source"/>; called under the source's lock, so one connection's events keep their order.</summary>
    void Write(in TransportEvent e, long generation, TransportConnection source);

    /// <summary>Tells the owner that an event is waiting; called outside every lock.</summary>
    void Notify();
}
