using Corvaine.Game.Protocol;

namespace Corvaine.Client.Handling;

/// <summary>One row of the client's reply table: the server's code, how its text is read, and what it does to the mirror and the user interface.</summary>
public sealed class ReplyRoute
{
    private readonly Action<CorvaineClient, string?> _run;

    internal ReplyRoute(NetMessageTypes code, ReplyPayload payload, Type? record, bool changesMirror, ReplyEffect effect, string? term, string? method,
        Action<CorvaineClient, string?> run)
    {
        Code = code;
        Payload = payload;
        Record = record;
        ChangesMirror = changesMirror;
        Effect = effect;
        Term = term;
        Method = method;
        _run = run;
    }

    /// <summary>The message code the server sends.</summary>
    public NetMessageTypes Code { get; }

    /// <summary>How the text is read.</summary>
    public ReplyPayload Payload { get; }

    /// <summary>The payload record read (<see cref="ReplyPayload.Record"/>) or the element of the list (<see cref="ReplyPayload.List"/>); null otherwise.</summary>
    public Type? Record { get; }

    /// <summary>Whether the row writes the payload into the client's state before its effect (a <see cref="ReplyEffect.Method"/> row does both in its handler).</summary>
    public bool ChangesMirror { get; }

    /// <summary>What the user interface does.</summary>
    public ReplyEffect Effect { get; }

    /// <summary>The term key of the text an <see cref="ReplyEffect.Info"/> or <see cref="ReplyEffect.HideInfo"/> row shows; null otherwise.</summary>
    public string? Term { get; }

    /// <summary>The name of the handler of a <see cref="ReplyEffect.Method"/> row; null otherwise.</summary>
    public string? Method { get; }

    /// <summary>Reads the text and applies the message.</summary>
    /// <exception cref="FormatException">The text is not what the code carries.</exception>
    internal void Run(CorvaineClient client, string? text) => _run(client, text);
}
