namespace Corvaine.Game.Transport;

/// <summary>The settings of the framed TCP transport, one record for both ends; each connection keeps the values it started with.</summary>
/// <remarks>
/// The connection limits, the login time-out and the stall check act on the server only; the client ignores them (its
/// own send time-out, which the game may lengthen, governs its writes). A time-out of zero turns that check off.
/// </remarks>
public sealed record TransportOptions
{
    /// <summary>The settings every transport starts with.</summary>
    public static TransportOptions Default { get; } = new();

    private readonly int _sendTimeoutMs = 5000;
    private readonly int _maxQueuedBytes = 1024 * 1024;
    private readonly int _maxUnreadBytes = 1024 * 1024;
    private readonly TimeSpan _frameTimeout = TimeSpan.FromSeconds(30);
    private readonly TimeSpan _broadcastDelay = TimeSpan.FromMilliseconds(20);
    private readonly TimeSpan _sendStall = TimeSpan.FromSeconds(10);
    private readonly TimeSpan _loginTimeout = TimeSpan.FromSeconds(60);
    private readonly int _maxConnections = DescriptorLimit.DefaultMaxConnections;
    private readonly int _maxConnectionsPerAddress = 32;
    private readonly int _eventsPerRound = 4;
    private readonly TimeSpan _refusalLogInterval = TimeSpan.FromSeconds(10);

    /// <summary>Milliseconds one socket write may wait for the peer before the connection is closed; 0 waits without limit.</summary>
    public int SendTimeoutMs
    {
        get => _sendTimeoutMs;
        init => _sendTimeoutMs = NotNegative(value, nameof(SendTimeoutMs));
    }

    /// <summary>Bytes that may wait to be sent to one connection: a broadcast beyond half of them is refused, a reply beyond all of them closes the connection.</summary>
    public int MaxQueuedBytes
    {
        get => _maxQueuedBytes;
        init => _maxQueuedBytes = Positive(value, nameof(MaxQueuedBytes));
    }

    /// <summary>Received bytes of one connection that may wait for the owner before the connection stops reading until the owner drains.</summary>
    public int MaxUnreadBytes
    {
        get => _maxUnreadBytes;
        init => _maxUnreadBytes = Positive(value, nameof(MaxUnreadBytes));
    }

    /// <summary>How long a frame may stay incomplete after its last byte arrived before the connection is closed.</summary>
    public TimeSpan FrameTimeout
    {
        get => _frameTimeout;
        init => _frameTimeout = NotNegative(value, nameof(FrameTimeout));
    }

    /// <summary>Server: how long a connection's outgoing queue may hold bytes without shrinking before the peer is closed as one that does not read.</summary>
    public TimeSpan SendStall
    {
        get => _sendStall;
        init => _sendStall = NotNegative(value, nameof(SendStall));
    }

    /// <summary>Server: how long an accepted connection may stay without a player (see <see cref="TcpTransportServer.MarkLoggedIn"/>) before it is closed.</summary>
    public TimeSpan LoginTimeout
    {
        get => _loginTimeout;
        init => _loginTimeout = NotNegative(value, nameof(LoginTimeout));
    }

    /// <summary>Server: the most connections open at once; one accepted beyond it is closed at once.</summary>
    public int MaxConnections
    {
        get => _maxConnections;
        init => _maxConnections = Positive(value, nameof(MaxConnections));
    }

    /// <summary>Server: the most connections open at once from one remote address; one accepted beyond it is closed at once.</summary>
    public int MaxConnectionsPerAddress
    {
        get => _maxConnectionsPerAddress;
        init => _maxConnectionsPerAddress = Positive(value, nameof(MaxConnectionsPerAddress));
    }

    /// <summary>Server: the most events one round takes from each connection (<see cref="TcpTransportServer.TakeRound"/>).</summary>
    public int EventsPerRound
    {
        get => _eventsPerRound;
        init => _eventsPerRound = Positive(value, nameof(EventsPerRound));
    }

    /// <summary>Server: refused connections and failed accepts are logged at most once in this interval, with their count.</summary>
    public TimeSpan RefusalLogInterval
    {
        get => _refusalLogInterval;
        init => _refusalLogInterval = NotNegative(value, nameof(RefusalLogInterval));
    }

    /// <summary>Server: how long a broadcast may wait for a receiver that is not waiting for an answer, so that the broadcasts
    /// of that time leave it in one write; zero sends every broadcast at once. A receiver that sent something since it was
    /// last sent anything gets its broadcasts at once.</summary>
    public TimeSpan BroadcastDelay
    {
        get => _broadcastDelay;
        init => _broadcastDelay = NotNegative(value, nameof(BroadcastDelay));
    }

    private static int Positive(int value, string name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(value, 1, name);
        return value;
    }

    private static int NotNegative(int value, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value, name);
        return value;
    }

    private static TimeSpan NotNegative(TimeSpan value, string name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(value, TimeSpan.Zero, name);
        return value;
    }
}
