using Corvaine.Game.Transport;
using Microsoft.Extensions.Logging;

namespace Corvaine.Client.Connection;

/// <summary>The TCP transport client behind <see cref="IClientTransport"/>.</summary>
public sealed class TcpClientTransport : IClientTransport
{
    private readonly TcpTransportClient _client;

    /// <summary>A disconnected transport logging to <paramref name="logger"/>; <paramref name="eventQueued"/> wakes an idle loop.</summary>
    public TcpClientTransport(ILogger logger, Action? eventQueued = null)
    {
        _client = new TcpTransportClient(logger, eventQueued);
    }

    /// <inheritdoc />
    public int SendTimeoutMs
    {
        get => _client.Options.SendTimeoutMs;
        set => _client.Options = _client.Options with { SendTimeoutMs = value };
    }

    /// <inheritdoc />
    public bool Connected => _client.Connected;

    /// <inheritdoc />
    public void Connect(string host, int port) => _client.Connect(host, port);

    /// <inheritdoc />
    public void Disconnect() => _client.Disconnect();

    /// <inheritdoc />
    public bool Send(byte[] content) => _client.Send(content);

    /// <inheritdoc />
    public bool TryGetNextEvent(out TransportEvent e) => _client.TryGetNextEvent(out e);

    /// <inheritdoc />
    public bool WaitForEvent(TimeSpan timeout) => _client.WaitForEvent(timeout);

    /// <inheritdoc />
    public void Dispose() => _client.Dispose();
}
