using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Operations;

/// <summary>The operator audit log: one line per support change, naming who made it, what it was and when.</summary>
public static partial class AuditLog
{
    /// <summary>The logger category of the audit lines.</summary>
    public const string Category = "Corvaine.Server.Audit";

    /// <summary>A support command that changed something.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Operator {Operator} at {Time} (UTC): {Command}: {Outcome}")]
    public static partial void Changed(ILogger logger, string @operator, string time, string command, string outcome);
}
