namespace Corvaine.Game.Transport;

/// <summary>The size limits every transport endpoint enforces on frame contents, for sending and receiving alike.</summary>
public static class TransportLimits
{
    /// <summary>The largest frame content in bytes; a larger header closes the connection, a larger send is refused.</summary>
    public const int MaxMessageSize = 16384;
}
