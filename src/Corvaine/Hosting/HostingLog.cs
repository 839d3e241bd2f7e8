using Corvaine.GameServer.Storage;
using Microsoft.Extensions.Logging;

namespace Corvaine.Hosting;

/// <summary>The log lines of the hosted server.</summary>
internal static partial class HostingLog
{
    /// <summary>The database the server runs on, without its password.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Database: {Database}")]
    public static partial void Database(ILogger logger, DatabaseSettings database);

    /// <summary>The host stopped before the server's first frame ended.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Stopped while starting")]
    public static partial void StoppedWhileStarting(ILogger logger);

    /// <summary>The server did not start listening; the host stops.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "The server did not start; stopping")]
    public static partial void DidNotStart(ILogger logger);
}
