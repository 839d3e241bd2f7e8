namespace Corvaine.GameServer.Storage;

/// <summary>Which of the configured hosts a new connection tries first; shared by a server's writing and reading connections.</summary>
/// <remarks>
/// In <see cref="DatabaseSettings.FailoverMode"/> every connection starts at the host the last one reached, so that
/// all of them use one node and move on together; in <see cref="DatabaseSettings.RoundRobinMode"/> each new one
/// starts at the next host. Thread-safe: the connections open on their own threads.
/// </remarks>
public sealed class DatabaseHostChoice
{
    private readonly bool _roundRobin;
    private int _current;
    private int _next = -1;

    /// <summary>Chooses among the hosts of the settings.</summary>
    public DatabaseHostChoice(IReadOnlyList<DatabaseHost> hosts, string mode)
    {
        ArgumentNullException.ThrowIfNull(hosts);
        Hosts = hosts;
        _roundRobin = mode == DatabaseSettings.RoundRobinMode;
    }

    /// <summary>The hosts in their configured order.</summary>
    public IReadOnlyList<DatabaseHost> Hosts { get; }

    /// <summary>The host a new connection tries first; the others follow in order.</summary>
    public int First() => _roundRobin
        ? (int)((uint)Interlocked.Increment(ref _next) % (uint)Math.Max(1, Hosts.Count))
        : Volatile.Read(ref _current);

    /// <summary>A connection reached this host: in failover mode the next ones start there too.</summary>
    public void Reached(int host)
    {
        if (!_roundRobin)
        {
            Volatile.Write(ref _current, host);
        }
    }

    /// <summary>The host stopped serving (it left the cluster or hung): connections start at the one after it, once, however many connections report it.</summary>
    public void Leave(int host)
    {
        if (Hosts.Count > 1)
        {
            Interlocked.CompareExchange(ref _current, (host + 1) % Hosts.Count, host);
        }
    }
}
