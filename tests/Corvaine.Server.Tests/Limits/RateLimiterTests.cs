/*
 * Exercises the limiter with a clock that moves only when a test changes _now. The limiter gets a
 * delegate that reads the field, so a new value takes effect at the next call, and the captured
 * log shows what was reported.
 */
using Corvaine.GameServer.Limits;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Tests.Limits;

/// <summary>The budgets per connection and kind, and the one report per interval of the refusals.</summary>
public sealed class RateLimiterTests
{
    private readonly LogCapture _log = new();
    private DateTime _now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Each_connection_and_kind_has_a_budget_of_its_own()
    {
        var limiter = new RateLimiter(new RateLimitSettings { ChatBurst = 2, ListsBurst = 1 }, () => _now, _log.CreateLogger("limits"));

        Assert.Equal([true, true, false], Enumerable.Range(0, 3).Select(_ => limiter.Allow(1, RateLimitKind.Chat)));
        Assert.True(limiter.Allow(1, RateLimitKind.List));
        Assert.True(limiter.Allow(2, RateLimitKind.Chat));
        Assert.All(Enumerable.Range(0, 1000), _ => Assert.True(limiter.Allow(1, RateLimitKind.None)));
    }

    [Fact]
    public void Refusals_are_reported_once_per_interval_with_their_count()
    {
        var limiter = new RateLimiter(new RateLimitSettings { ChatBurst = 1, ChatPerSecond = 1, LogIntervalSeconds = 10 }, () => _now,
            _log.CreateLogger("limits"));
        limiter.Allow(7, RateLimitKind.Chat);
        for (int i = 0; i < 50; i++)
        {
            Assert.False(limiter.Allow(7, RateLimitKind.Chat));
        }
        _now += TimeSpan.FromSeconds(10);
        // Ten seconds at 1 per second refill only to the burst of 1, so one request passes and the
        // next is refused.
        Assert.True(limiter.Allow(7, RateLimitKind.Chat));
        for (int i = 0; i < 30; i++)
        {
            Assert.False(limiter.Allow(7, RateLimitKind.Chat));
        }

        // The first refusal is reported at once with count 1. The other 49 wait; the first refusal
        // after the interval adds itself, giving 50, and the last 29 are not reported here.
        Assert.Equal(["7: over the Chat rate limit; 1 requests refused since the last report", "7: over the Chat rate limit; 50 requests refused since the last report"],
            _log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text));
    }

    [Fact]
    public void A_closed_connection_starts_afresh()
    {
        var limiter = new RateLimiter(new RateLimitSettings { WritesBurst = 1 }, () => _now, _log.CreateLogger("limits"));
        limiter.Allow(3, RateLimitKind.Write);
        Assert.False(limiter.Allow(3, RateLimitKind.Write));

        // The clock stands still, so only the closing can have restored the budget.
        limiter.ConnectionClosed(3);

        Assert.True(limiter.Allow(3, RateLimitKind.Write));
    }
}
