namespace Corvaine.Game.Transport;

/// <summary>One event taken from a transport's queue: the connection, what happened and, for data, the frame content.</summary>
/// <param name="connectionId">The server's id of the connection (1, 2, 3 …), or 0 for a client's own connection.</param>
/// <param name="kind">What happened.</param>
/// <param name="data">The exact frame content for <see cref="TransportEventKind.Data"/>; null otherwise.</param>
public readonly record struct TransportEvent(int connectionId, TransportEventKind kind, byte[]? data);
