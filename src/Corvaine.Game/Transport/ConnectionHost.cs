using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Transport;

/// <summary>What a connection shares with the endpoint that made it: the event queue, the log, the settings, the clock and the close notice.</summary>
/// <param name="Events">Where the connection's events go.</param>
/// <param name="Logger">The endpoint's log.</param>
/// <param name="Options">The settings the connection keeps for its life.</param>
/// <param name="Time">The clock of the time-outs.</param>
/// <param name="OnServer">True on the server, whose peers must come to hold a player within the login time-out and are closed when they stop reading.</param>
/// <param name="OnClosed">Called once, under the connection's lock, when it closes.</param>
internal sealed record ConnectionHost(IEventSink Events, ILogger Logger, TransportOptions Options, TimeProvider Time, bool OnServer,
    Action<TransportConnection>? OnClosed);
