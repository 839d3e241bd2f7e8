using System.Text.Json.Serialization;

namespace Corvaine.GameServer.Operations;

/// <summary>The result of one operator command: the process exit code (0 done, 1 refused or failed) and the text to show.</summary>
public sealed record AdminReply(
    [property: JsonPropertyName("exitCode")] int ExitCode,
    [property: JsonPropertyName("output")] string Output)
{
    /// <summary>A command that did its work.</summary>
    public static AdminReply Done(string output) => new(0, output);

    /// <summary>A command that was refused or failed, with the reason.</summary>
    public static AdminReply Error(string output) => new(1, output);
}
