using Microsoft.Extensions.Logging;

namespace Corvaine.Client;

/// <summary>The log lines of the client core: connection, message handling, stored preferences, analytics and pictures.</summary>
public static partial class ClientLog
{
    /// <summary>A frame that is not an envelope was dropped.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "Dropped a frame that is not an envelope: {Reason}")]
    public static partial void DroppedFrame(ILogger logger, string reason);

    /// <summary>A message whose payload did not apply was dropped (a name or a value the client does not know).</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Dropped message {Code}: {Reason}")]
    public static partial void DroppedMessage(ILogger logger, int code, string reason);

    /// <summary>A message whose payload does not decode was dropped.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "Dropped message {Code}: {Reason}")]
    public static partial void DroppedMalformedMessage(ILogger logger, int code, string reason);

    /// <summary>A message whose handling failed unexpectedly was dropped.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Dropped message {Code}: {Kind}: {Reason}")]
    public static partial void DroppedFailedMessage(ILogger logger, int code, string kind, string reason);

    /// <summary>A routine line of the client's events, kept at error level by design.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "{Text}")]
    public static partial void Event(ILogger logger, string text);

    /// <summary>A routine information line (language names, connection changes, received data).</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{Text}")]
    public static partial void Information(ILogger logger, string text);

    /// <summary>The analytics file cannot be written.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "Analytics events cannot be written to {Path}: {Reason}")]
    public static partial void AnalyticsNotWritten(ILogger logger, string path, string reason);

    /// <summary>The remembered login cannot be read.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "The remembered login in {Path} cannot be read and starts empty ({Kind})")]
    public static partial void RememberedLoginUnreadable(ILogger logger, string path, string kind);

    /// <summary>The key file holds no key.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "The key file {Path} is not a key; a new one replaces it")]
    public static partial void KeyFileNotAKey(ILogger logger, string path);

    /// <summary>The key file cannot be read.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "The key file {Path} cannot be read ({Reason}); a new one replaces it")]
    public static partial void KeyFileUnreadable(ILogger logger, string path, string reason);

    /// <summary>The plain preferences cannot be read.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "The preferences in {Path} cannot be read and start empty: {Reason}")]
    public static partial void PreferencesUnreadable(ILogger logger, string path, string reason);

    /// <summary>An announcement picture was not fetched or not shown.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "No announcement picture from {Address}: {Reason}")]
    public static partial void PictureRefused(ILogger logger, string address, string reason);
}
