using System.Text.Json.Serialization;

namespace Corvaine.GameServer.Operations;

/// <summary>One operator command: its name, its arguments and, for a new password, the password itself.</summary>
/// <remarks>The password travels only inside this object (over the owner-only socket) and is never part of its text form.</remarks>
public sealed class AdminRequest
{
    /// <summary>The command: "schema", "ban", "unban", "vip", "buff", "announce", "players" or "password".</summary>
    [JsonPropertyName("command")]
    public string Command { get; init; } = "";

    /// <summary>The command's arguments in order; options are given as "--name" followed by their value.</summary>
    [JsonPropertyName("arguments")]
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>The new password of the "password" command; null for every other command.</summary>
    [JsonPropertyName("secret")]
    public string? Secret { get; init; }

    /// <summary>Whether the output is asked for as JSON (the "players" command) rather than as a table.</summary>
    [JsonPropertyName("json")]
    public bool Json { get; init; }

    /// <summary>Who sent the command, for the audit log: the tool's user, to which the operator socket adds the peer's user id.</summary>
    [JsonPropertyName("operator")]
    public string? Operator { get; init; }

    /// <summary>The same request, sent by another operator.</summary>
    public AdminRequest By(string who) => new() { Command = Command, Arguments = Arguments, Secret = Secret, Operator = who, Json = Json };

    /// <summary>The command and its arguments, never the password.</summary>
    public override string ToString() => string.Join(' ', [Command, .. Arguments]);
}
