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
}
