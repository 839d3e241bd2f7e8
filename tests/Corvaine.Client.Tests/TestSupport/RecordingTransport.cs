using System.Collections.Concurrent;
using Corvaine.Client.Connection;
using Corvaine.Game.Protocol;
using Corvaine.Game.Transport;

namespace Corvaine.Client.Tests.TestSupport;

/// <summary>Stands in for the transport: records connects and sent frames, and lets a test queue the events a server would cause.</summary>
/// <remarks>Frames are the real encoder's bytes; <see cref="Sent"/> decodes them with the real decoder.</remarks>
public sealed class RecordingTransport : IClientTransport
{
    private readonly ConcurrentQueue<TransportEvent> _events = new();

    public List<(string host, int port, int sendTimeoutMs)> Connects { get; } = new();

    public List<byte[]> Frames { get; } = new();

    public int Disconnects { get; private set; }

    public int SendTimeoutMs { get; set; } = 5000;

    public bool Connected { get; set; }

    public Exception? ConnectFailure { get; set; }

    public void Connect(string host, int port)
    {
        if (ConnectFailure != null)
        {
            throw ConnectFailure;
        }
        Connects.Add((host, port, SendTimeoutMs));
    }

    public void Disconnect() => Disconnects++;

    public bool Send(byte[] content)
    {
        Frames.Add(content);
        return Connected;
    }

    public bool TryGetNextEvent(out TransportEvent e) => _events.TryDequeue(out e);

    public bool WaitForEvent(TimeSpan timeout) => !_events.IsEmpty;

    public void Dispose() => Disconnect();

    public void Enqueue(TransportEventKind kind, byte[]? data = null) => _events.Enqueue(new TransportEvent(0, kind, data));

    /// <summary>The sent frames, decoded.</summary>
    public List<NetworkMessage> Sent => Frames.Select(bytes =>
    {
        var message = new NetworkMessage();
        message.ByteArrayToObject(bytes);
        return message;
    }).ToList();
}
