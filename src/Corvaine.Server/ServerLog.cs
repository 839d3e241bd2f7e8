using Corvaine.Game.Protocol;
using Corvaine.Game.Transport;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer;

/// <summary>The logger categories of the server and the log lines of its core: start-up, connections, dispatch, the market and the announcements.</summary>
/// <remarks>An operator filters the routine lines the game logs at error level by their category.</remarks>
public static partial class ServerLog
{
    /// <summary>The category of the server's own events: start-up, connections, failures of one request.</summary>
    public const string Category = "Corvaine.Server.Server";

    /// <summary>The category of routine lines logged at error level by design: "Server Started..." and every received code name.</summary>
    public const string RoutineCategory = "Corvaine.Server.Routine";

    /// <summary>The listener was started (routine).</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Server Started...")]
    public static partial void ServerStarted(ILogger logger);

    /// <summary>Starting the listener threw (routine).</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Server Cant Started...")]
    public static partial void ServerCantStart(ILogger logger);

    /// <summary>The port the listener runs on.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Listening on port {Port}")]
    public static partial void Listening(ILogger logger, int port);

    /// <summary>Why the listener could not start.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "The listener could not start: {Error}")]
    public static partial void ListenerFailed(ILogger logger, Exception exception, string error);

    /// <summary>Opening the database or loading the guilds at start-up failed.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "Can't Connect")]
    public static partial void CantConnect(ILogger logger);

    /// <summary>Why start-up failed.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Start-up failed: {Error}")]
    public static partial void StartUpFailed(ILogger logger, Exception exception, string error);

    /// <summary>Saving a player at quit failed.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Saving player {PlayerId} at quit failed: {Error}")]
    public static partial void QuitSaveFailed(ILogger logger, Exception exception, int playerId, string error);

    /// <summary>A player whose save at its disconnect failed is still unsaved at quit.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Player {PlayerId} could not be saved before the server quit; its changes since login are lost")]
    public static partial void UnsavedAtQuit(ILogger logger, int playerId);

    /// <summary>At quit the database did not take everything within the time allowed.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "The database did not store every change before the quit")]
    public static partial void QuitUnstored(ILogger logger);

    /// <summary>The database stores nothing and too many replies wait: requests are not read until it does.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "The database stores nothing and {Replies} replies wait; requests are not read until it does")]
    public static partial void ReadingPaused(ILogger logger, int replies);

    /// <summary>Requests are read again.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "Requests are read again")]
    public static partial void ReadingResumed(ILogger logger);

    /// <summary>A read connection could not be opened; reads share the writing connection.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "A database connection for reads could not be opened; reads share the writing one: {Error}")]
    public static partial void ReaderFailed(ILogger logger, Exception exception, string error);

    /// <summary>The quit path ended.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Server quit: {Count} players saved")]
    public static partial void Quit(ILogger logger, int count);

    /// <summary>A frame arrived on a connection.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{Id} Data: ")]
    public static partial void Data(ILogger logger, int id);

    /// <summary>A connection was accepted.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{Id} Connected")]
    public static partial void Connected(ILogger logger, int id);

    /// <summary>A connection closed.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{Id} Disconnected")]
    public static partial void Disconnected(ILogger logger, int id);

    /// <summary>Handling one transport event failed.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Handling the {Kind} event of connection {Id} failed: {Error}")]
    public static partial void EventFailed(ILogger logger, Exception exception, TransportEventKind kind, int id, string error);

    /// <summary>A frame that is not an envelope was dropped.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "{Id} sent a frame that is not an envelope; dropped: {Error}")]
    public static partial void NotAnEnvelope(ILogger logger, int id, string error);

    /// <summary>The name of a received code (routine).</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "{Code}")]
    public static partial void CodeName(ILogger logger, string code);

    /// <summary>A request from a connection without a player was dropped.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{Id}: {Code} from a connection without a player; dropped")]
    public static partial void NoPlayer(ILogger logger, int id, NetMessageTypes code);

    /// <summary>A registration or login from a connection that holds a player was dropped.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{Id}: {Code} from a connection that already holds a player; dropped")]
    public static partial void AlreadyHoldsPlayer(ILogger logger, int id, NetMessageTypes code);

    /// <summary>A payload that is not what its code carries was dropped.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "{Id}: the payload of {Code} is malformed; dropped: {Error}")]
    public static partial void MalformedPayload(ILogger logger, int id, NetMessageTypes code, string error);

    /// <summary>Handling one request failed.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "{Id}: handling {Code} failed: {Error}")]
    public static partial void RequestFailed(ILogger logger, Exception exception, int id, NetMessageTypes code, string error);

    /// <summary>A request named a hash its catalogue lacks.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{Code} names no {Kind} (hash {Hash}); ignored")]
    public static partial void UnknownHash(ILogger logger, NetMessageTypes code, string kind, int hash);

    /// <summary>The smuggling prices were drawn: "True" for the first draw, "False" for a timer's.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{First}")]
    public static partial void PricesDrawn(ILogger logger, string first);

    /// <summary>Reading the announcements failed; the previous list stays.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Reading the announcements failed; the previous list stays: {Error}")]
    public static partial void AnnouncementsFailed(ILogger logger, Exception exception, string error);

    /// <summary>Another game server holds the database: this one does not start.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Critical, Message = "The database is held by game server {Owner} at {Address} (last heartbeat {AgeSeconds} s ago); this server does not start. One game server runs per database; the lease passes to another once its holder stops, or when its heartbeat is {TimeoutSeconds} s old")]
    public static partial void LeaseHeld(ILogger logger, string owner, string address, long ageSeconds, int timeoutSeconds);

    /// <summary>The lease was taken by this server.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "This server ({Owner}) holds the database's lease")]
    public static partial void LeaseTaken(ILogger logger, string owner);

    /// <summary>Another server took the lease over while this one ran.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Critical, Message = "Another game server took over the database's lease from this one ({Owner}); two servers on one database lose changes: stop this one")]
    public static partial void LeaseLost(ILogger logger, string owner);

    /// <summary>A heartbeat could not be written.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "The database lease's heartbeat could not be written: {Error}")]
    public static partial void LeaseRenewFailed(ILogger logger, string error);

    /// <summary>The lease could not be given back at the stop.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "The database lease could not be given back: {Error}")]
    public static partial void LeaseReleaseFailed(ILogger logger, string error);
}
