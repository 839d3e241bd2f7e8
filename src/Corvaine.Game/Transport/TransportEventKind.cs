namespace Corvaine.Game.Transport;

/// <summary>What happened on a transport connection.</summary>
public enum TransportEventKind
{
    /// <summary>A connection was accepted or made; carries no bytes.</summary>
    Connected,

    /// <summary>One frame's content arrived.</summary>
    Data,

    /// <summary>The connection closed for whatever reason, or a connect attempt failed; carries no bytes.</summary>
    Disconnected,
}
