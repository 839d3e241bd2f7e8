using Corvaine.Client.Connection;
using Corvaine.Game.Transport;

namespace Corvaine.Benchmarks.Client;

/// <summary>A transport that never connects and drops what is sent, for measuring the client alone.</summary>
internal sealed class SilentTransport : IClientTransport
{
    public int SendTimeoutMs { get; set; }

    public bool Connected => false;

    public void Connect(string host, int port)
    {
    }

    public void Disconnect()
    {
    }

    public bool Send(byte[] content) => false;

    public bool TryGetNextEvent(out TransportEvent e)
    {
        e = default;
        return false;
    }

    public bool WaitForEvent(TimeSpan timeout) => false;

    public void Dispose()
    {
    }
}
