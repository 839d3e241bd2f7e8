namespace Corvaine.Game.Protocol;

/// <summary>Which way a message code travels: to the server (a request), to the client (a reply or a push), or both.</summary>
[Flags]
public enum MessageDirection
{
    /// <summary>A number that names no code of the protocol.</summary>
    None = 0,

    /// <summary>Sent by the client; the server's request table has a route for it.</summary>
    ToServer = 1,

    /// <summary>Sent by the server; the client's reply table has a route for it.</summary>
    ToClient = 2,

    /// <summary>Sent by either side (a chat line).</summary>
    Both = ToServer | ToClient,
}
