using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Limits;

/// <summary>The log lines of the request rate limits.</summary>
public static partial class LimitLog
{
    /// <summary>A player's requests of one kind were refused for their rate; one line per interval.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "{Id}: over the {Kind} rate limit; {Refused} requests refused since the last report")]
    public static partial void Refused(ILogger logger, int id, RateLimitKind kind, int refused);

    /// <summary>Lines a connection caused beyond its budget were not written; one line per connection and interval.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "{Id}: {Suppressed} more lines about what it sent were not written")]
    public static partial void LinesSuppressed(ILogger logger, int id, int suppressed);

    /// <summary>A connection sent too many frames that are not requests and was closed.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "{Id}: closed after {Count} frames that are not requests")]
    public static partial void ClosedForBadFrames(ILogger logger, int id, int count);
}
