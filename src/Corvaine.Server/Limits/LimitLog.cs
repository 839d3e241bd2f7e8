using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Limits;

/// <summary>The log lines of the request rate limits.</summary>
public static partial class LimitLog
{
    /// <summary>A player's requests of one kind were refused for their rate; one line per interval.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "{Id}: over the {Kind} rate limit; {Refused} requests refused since the last report")]
    public static partial void Refused(ILogger logger, int id, RateLimitKind kind, int refused);
}
