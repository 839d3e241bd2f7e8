namespace Corvaine.Client.Connection;

/// <summary>
/// How a client with a window keeps its connection: it connects by itself when the login screen opens and again after
/// every drop, remembers how to reach the server, and logs in again with a remembered account after a drop in the game.
/// </summary>
/// <remarks>A client built without it (the headless player) asks and reconnects only when its user answers, one question at a time.</remarks>
public sealed class ConnectionHealing
{
    /// <summary>Whether the client talks to a server of its own process (`corvaine play`): always IPv4, never asked.</summary>
    public bool fixedServer;
}
