/*
 * Declares the transport's log messages as extension methods on ILogger, whose bodies the logging
 * source generator writes at build time from each attribute. A call checks that the level is
 * enabled, then fills the template's placeholders from the parameters of the same name, ignoring
 * case, so a placeholder and its parameter must be renamed together. The class holds no state:
 * counting, rate limiting and the closing of connections are left to the callers.
 * TransportEventQueue.Notify, for example, catches a callback's exception and passes it to
 * CallbackFailed.
 */
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Transport;

/// <summary>Every log line of the transport, formatted once by the logging source generator.</summary>
internal static partial class TransportLog
{
    [LoggerMessage(Level = LogLevel.Warning, Message = "Client.Connect: already connecting or connected")]
    public static partial void AlreadyConnecting(this ILogger logger);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Client.Send: not connected!")]
    public static partial void SendNotConnected(this ILogger logger);

    /// <summary>
    /// With length 16385 and limit 16384 the line ends "message too big: 16385. Limit: 16384".
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Client.Send: message too big: {Length}. Limit: {Limit}")]
    public static partial void MessageTooBig(this ILogger logger, int length, int limit);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Client Recv: failed to connect to ip={Host} port={Port} reason={Reason}")]
    public static partial void ConnectFailed(this ILogger logger, string host, int port, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Server.Start: already listening on port {Port}")]
    public static partial void AlreadyListening(this ILogger logger, int port);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Server.Start: IPv6 is not available ({Reason}); listening on IPv4 only")]
    public static partial void NoIPv6(this ILogger logger, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "Server: accept failed: {Reason}")]
    public static partial void AcceptFailedOnce(this ILogger logger, string reason);

    /// <summary>
    /// Nothing here limits the rate: the caller must add up the failures and call once per
    /// interval, passing the total as count. Seconds is a whole number, so an interval with a
    /// fraction has to be converted first.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Server: accept failed {Count} time(s), pausing the accepts each time (reported once per {Seconds} s): {Reason}")]
    public static partial void AcceptFailed(this ILogger logger, int count, int seconds, string reason);

    /// <summary>
    /// The reason is an enum value and appears in the text by name, such as ConnectionReset.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Server: dropped a connection before it started: {Reason}")]
    public static partial void DroppedBeforeStart(this ILogger logger, System.Net.Sockets.SocketError reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Server: closed {Count} new connection(s) at once (reported once per {Seconds} s): {Reason}")]
    public static partial void ConnectionsRefused(this ILogger logger, int count, int seconds, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Transport: connection {Id} closed: the peer does not read, more than {Limit} bytes are waiting to be sent")]
    public static partial void PeerDoesNotRead(this ILogger logger, int id, int limit);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Transport: connection {Id}: more than {Limit} bytes are waiting to be sent; {Count} broadcast frame(s) refused (reported once per {Seconds} s)")]
    public static partial void QueueFull(this ILogger logger, int id, int limit, int count, int seconds);

    [LoggerMessage(Level = LogLevel.Information, Message = "Transport: connection {Id} closed: {Reason}")]
    public static partial void Closed(this ILogger logger, int id, string reason);

    /// <summary>
    /// The exception has no placeholder because the generator hands it to the logger as the entry's
    /// exception, which lets a provider print its stack trace apart from the message.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Transport: receive loop of connection {Id} failed")]
    public static partial void ReceiveLoopFailed(this ILogger logger, Exception exception, int id);

    [LoggerMessage(Level = LogLevel.Error, Message = "Transport: send loop of connection {Id} failed")]
    public static partial void SendLoopFailed(this ILogger logger, Exception exception, int id);

    [LoggerMessage(Level = LogLevel.Error, Message = "Transport: the connection time-out check failed")]
    public static partial void SweepFailed(this ILogger logger, Exception exception);

    [LoggerMessage(Level = LogLevel.Warning, Message = "ReadMessageBlocking: possible allocation attack with a header of: {Length} bytes.")]
    public static partial void OversizeHeader(this ILogger logger, int length);

    /// <summary>
    /// Notify does not rethrow after this call, so this entry is the only trace the queue leaves of
    /// a failed callback.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Transport: the EventQueued callback failed")]
    public static partial void CallbackFailed(this ILogger logger, Exception exception);
}
