using Corvaine.Game.Transport;

namespace Corvaine.Client.Connection;

/// <summary>The client's side of the framed transport as the connection object uses it.</summary>
public interface IClientTransport : IDisposable
{
    /// <summary>Send time-out in milliseconds, taken when a connection is made.</summary>
    int SendTimeoutMs { get; set; }

    /// <summary>True while the connection is open.</summary>
    bool Connected { get; }

    /// <summary>Starts connecting in the background; a failure arrives as a Disconnected event.</summary>
    void Connect(string host, int port);

    /// <summary>Closes the connection or abandons the attempt.</summary>
    void Disconnect();

    /// <summary>Queues one frame; false when not connected or too big.</summary>
    bool Send(byte[] content);

    /// <summary>Takes the next queued event, if any.</summary>
    bool TryGetNextEvent(out TransportEvent e);

    /// <summary>Blocks until an event is queued or the time-out passes.</summary>
    bool WaitForEvent(TimeSpan timeout);
}
