using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Persistence;

/// <summary>The log lines of the player store.</summary>
public static partial class PersistenceLog
{
    /// <summary>A disconnecting player could not be saved; it is kept in memory and retried.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Saving player {PlayerId} at its disconnect failed; kept in memory and retried: {Error}")]
    public static partial void DisconnectSaveFailed(ILogger logger, Exception exception, int playerId, string error);

    /// <summary>A retried save worked.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "The unsaved player {PlayerId} is saved now")]
    public static partial void SavedNow(ILogger logger, int playerId);

    /// <summary>The frame's transaction failed; nothing of it is stored, its rows and replies wait for the retry.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Commit {Attempt} failed; {Players} players, {Guilds} guilds and {Replies} replies wait, next try in {DelayMs} ms: {Error}")]
    public static partial void CommitFailed(ILogger logger, Exception exception, int attempt, int players, int guilds, int replies, int delayMs, string error);

    /// <summary>A commit worked again after failures.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "Commits work again after {Failures} failed attempts")]
    public static partial void CommitBack(ILogger logger, int failures);
}
