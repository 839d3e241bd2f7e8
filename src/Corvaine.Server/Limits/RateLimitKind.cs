namespace Corvaine.GameServer.Limits;

/// <summary>The budget a request draws from: each player has one token bucket per kind.</summary>
public enum RateLimitKind
{
    /// <summary>Not limited here: registration and login (throttled by their failures) and requests that read only memory.</summary>
    None,

    /// <summary>Chat lines, which every receiver pays for.</summary>
    Chat,

    /// <summary>Requests that may write the database.</summary>
    Write,

    /// <summary>Rankings and lists read from the database.</summary>
    List,
}
