using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.History;

/// <summary>The log lines of the players' daily figures.</summary>
public static partial class HistoryLog
{
    /// <summary>A player's figures of the day could not be stored.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "The daily figures of player {PlayerId} could not be stored: {Error}")]
    public static partial void StoreFailed(ILogger logger, Exception exception, int playerId, string error);

    /// <summary>A player's figures of the last days could not be read; the request goes unanswered.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "The daily figures of player {PlayerId} could not be read: {Error}")]
    public static partial void ReadFailed(ILogger logger, Exception exception, int playerId, string error);
}
