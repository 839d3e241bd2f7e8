using Corvaine.Game.Transport;

namespace Corvaine.GameServer.Messaging;

/// <summary>The transport that released replies go to: none until the server's listener is made, and a reply for none is dropped.</summary>
public sealed class ReplyOutlet
{
    /// <summary>The server's transport, set when its listener is made.</summary>
    public TcpTransportServer? Transport { get; set; }

    /// <summary>Hands one encoded reply to the transport; a refusal (closed connection, oversize frame) is ignored.</summary>
    public void Send(int connectionId, byte[] frame) => Transport?.Send(connectionId, frame);

    /// <summary>Hands one encoded broadcast to the transport for many connections.</summary>
    public void Send(int[] connectionIds, byte[] frame) => Transport?.Send(connectionIds, frame);
}
