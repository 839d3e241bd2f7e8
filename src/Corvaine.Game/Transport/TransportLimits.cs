namespace Corvaine.Game.Transport;

/// <summary>The fixed limits of the framed TCP transport shared by client and server.</summary>
public static class TransportLimits
{
    /// <summary>The largest frame content, in bytes, that is sent or accepted.</summary>
    public const int MaxMessageSize = 16384;
}
