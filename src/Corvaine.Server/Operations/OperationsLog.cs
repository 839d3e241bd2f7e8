using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Operations;

/// <summary>The log lines of the operator socket, the operator commands and the metrics endpoint.</summary>
public static partial class OperationsLog
{
    /// <summary>The operator socket is ready.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Operator commands on {Path}")]
    public static partial void AdminSocketListening(ILogger logger, string path);

    /// <summary>The operator socket could not be set up; the server runs without it.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "The operator socket {Path} could not start: {Error}")]
    public static partial void AdminSocketNotStarted(ILogger logger, Exception exception, string path, string error);

    /// <summary>The operator socket stopped accepting.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "The operator socket stopped accepting: {Error}")]
    public static partial void AdminSocketFailed(ILogger logger, Exception exception, string error);

    /// <summary>The socket file could not be removed at stop.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "The operator socket {Path} could not be removed: {Error}")]
    public static partial void AdminSocketNotRemoved(ILogger logger, string path, string error);

    /// <summary>One operator connection failed before its reply was written.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "An operator connection failed: {Error}")]
    public static partial void AdminConnectionFailed(ILogger logger, Exception exception, string error);

    /// <summary>An operator command arrived (its arguments, never a password).</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Operator command: {Command}")]
    public static partial void AdminCommand(ILogger logger, string command);

    /// <summary>An operator command failed on the loop.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Operator command {Command} failed: {Error}")]
    public static partial void AdminCommandFailed(ILogger logger, Exception exception, string command, string error);

    /// <summary>The metrics endpoint is ready.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Metrics on http://127.0.0.1:{Port}/metrics")]
    public static partial void MetricsListening(ILogger logger, int port);

    /// <summary>The metrics endpoint could not start; the server runs without it.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "The metrics endpoint could not start: {Error}")]
    public static partial void MetricsNotStarted(ILogger logger, Exception exception, string error);

    /// <summary>One metrics request failed.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "A metrics request failed: {Error}")]
    public static partial void MetricsRequestFailed(ILogger logger, Exception exception, string error);

    /// <summary>The health probe's database statement failed.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "Health check: the database did not answer: {Error}")]
    public static partial void HealthDatabaseFailed(ILogger logger, string error);

    /// <summary>An operator connection beyond the ones served at once was closed.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "An operator connection was closed at once: {Most} are served already")]
    public static partial void AdminConnectionRefused(ILogger logger, int most);

    /// <summary>An operator connection sent no request in time and was closed.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "An operator connection sent no request within {Seconds} s and was closed")]
    public static partial void AdminConnectionIdle(ILogger logger, double seconds);
}
