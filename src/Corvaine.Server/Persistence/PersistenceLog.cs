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

    /// <summary>The worker's commits fail; replies of players wait for them.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "The database does not store commits; {Commits} commits and {Replies} replies wait")]
    public static partial void CommitsFailing(ILogger logger, int commits, int replies);

    /// <summary>Something a request changed was left out of its commit for its own data: the player is told its refusal instead of its success.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Request {Code} of connection {ConnectionId} is refused: what it changed was not stored ({Error})")]
    public static partial void RequestRefused(ILogger logger, int connectionId, Corvaine.Game.Protocol.NetMessageTypes code, string error);

    /// <summary>A chosen character name is held by another account.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "The character name is taken: {Error}")]
    public static partial void CharNameTaken(ILogger logger, string error);

    /// <summary>An online player's mail list could not be read again after a mail to it; it keeps the list it had.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Reading the mails of player {PlayerId} failed: {Error}")]
    public static partial void MailsReadFailed(ILogger logger, Exception exception, int playerId, string error);

    /// <summary>A logout save was refused after the account logged in again: it is not retried over the new session.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Saving player {PlayerId} at its disconnect failed after it logged in again; that session's last changes are lost: {Error}")]
    public static partial void DisconnectSaveLost(ILogger logger, Exception exception, int playerId, string error);
}
