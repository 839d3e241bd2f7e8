using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Limits;

namespace Corvaine.GameServer.Dispatch;

/// <summary>One row of the server's request table: the code, who may send it, how its text is read and what it runs.</summary>
public sealed class RequestRoute
{
    private readonly Action<Server, int, Player?, string?> _run;

    internal RequestRoute(NetMessageTypes code, PlayerNeed need, PayloadKind payload, Type? record, RateLimitKind limit,
        Action<Server, int, Player?, string?> run)
    {
        Code = code;
        Limit = limit;
        Need = need;
        Payload = payload;
        Record = record;
        _run = run;
    }

    /// <summary>The request's message code.</summary>
    public NetMessageTypes Code { get; }

    /// <summary>Whether the request acts for a connection with a player or for one without.</summary>
    public PlayerNeed Need { get; }

    /// <summary>The player's budget the request draws from; a request beyond it is dropped without a reply.</summary>
    public RateLimitKind Limit { get; }

    /// <summary>How the text is read.</summary>
    public PayloadKind Payload { get; }

    /// <summary>The payload record read (<see cref="PayloadKind.Record"/>) or the definition looked up (<see cref="PayloadKind.Hash"/>); null otherwise.</summary>
    public Type? Record { get; }

    /// <summary>Reads the text and runs the rule; the caller has checked <see cref="Need"/>.</summary>
    /// <exception cref="FormatException">The text is not what the code carries.</exception>
    internal void Run(Server server, int connectionId, Player? player, string? text) => _run(server, connectionId, player, text);
}
