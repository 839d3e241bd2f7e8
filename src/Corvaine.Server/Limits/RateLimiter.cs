using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Limits;

/// <summary>The request budgets of the connections: a token bucket per connection and kind, and the once-per-interval report of refusals.</summary>
/// <remarks>Runs on the loop thread only. A connection's buckets are made at its first limited request and forgotten when it closes.</remarks>
public sealed class RateLimiter
{
    private static readonly RateLimitKind[] Kinds = [RateLimitKind.Chat, RateLimitKind.Write, RateLimitKind.List];

    private readonly RateLimitSettings _settings;
    private readonly Func<DateTime> _now;
    private readonly ILogger _log;
    private readonly Dictionary<int, Budget[]> _connections = new();

    /// <summary>Creates the limiter.</summary>
    /// <param name="settings">The rates and bursts.</param>
    /// <param name="now">The current time.</param>
    /// <param name="log">Where refusals are reported.</param>
    public RateLimiter(RateLimitSettings settings, Func<DateTime> now, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(now);
        ArgumentNullException.ThrowIfNull(log);
        _settings = settings;
        _now = now;
        _log = log;
    }

    /// <summary>Whether a request of the kind from the connection may run now; a refusal is counted for the next report.</summary>
    public bool Allow(int connectionId, RateLimitKind kind)
    {
        if (kind == RateLimitKind.None)
        {
            return true;
        }
        var now = _now();
        if (!_connections.TryGetValue(connectionId, out var budgets))
        {
            budgets = Kinds.Select(k => new Budget(_settings.Of(k), now)).ToArray();
            _connections[connectionId] = budgets;
        }
        var budget = budgets[(int)kind - 1];
        if (budget.Bucket.TryTake(now))
        {
            return true;
        }
        budget.Refused++;
        if (now - budget.ReportedAt >= TimeSpan.FromSeconds(_settings.LogIntervalSeconds))
        {
            LimitLog.Refused(_log, connectionId, kind, budget.Refused);
            budget.Refused = 0;
            budget.ReportedAt = now;
        }
        return false;
    }

    /// <summary>Forgets a closed connection's budgets.</summary>
    public void ConnectionClosed(int connectionId) => _connections.Remove(connectionId);

    private sealed class Budget((int perSecond, int burst) rate, DateTime now)
    {
        public TokenBucket Bucket { get; } = new(rate.perSecond, rate.burst, now);

        public int Refused { get; set; }

        public DateTime ReportedAt { get; set; } = DateTime.MinValue;
    }
}
