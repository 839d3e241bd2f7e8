using Corvaine.Game.Transport;
using Microsoft.Extensions.Logging;

namespace Corvaine.Client.Connection;

/// <summary>The TCP transport client behind <see cref="IClientTransport"/>.</summary>
public sealed class TcpClientTransport : IClientTransport
{
    private readonly TcpTransportClient client;

    /// <summary>A disconnected transport logging to <paramref name="logger"/>; <paramref name="eventQueued"/> wakes an idle loop.</summary>
    public TcpClientTransport(ILogger logger, Action? eventQueued = null)
    {
        client = new TcpTransportClient(logger, eventQueued);
    }

    /// <inheritdoc />
    public int SendTimeoutMs
    {
        get => client.Options.SendTimeoutMs;
        set => client.Options = client.Options with { SendTimeoutMs = value };
    }

    /// <inheritdoc />
    public bool Connected => client.Connected;

    /// <inheritdoc />
    public void Connect(string host, int port) => client.Connect(host, port);

    /// <inheritdoc />
    public void Disconnect() => client.Disconnect();

    /// <inheritdoc />
    public bool Send(byte[] content) => client.Send(content);

    /// <inheritdoc />
    public bool TryGetNextEvent(out TransportEvent e) => client.TryGetNextEvent(out e);

    /// <inheritdoc />
    public bool WaitForEvent(TimeSpan timeout) => client.WaitForEvent(timeout);

    /// <inheritdoc />
    public void Dispose() => client.Dispose();
}
