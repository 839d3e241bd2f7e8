/*
 * Passes each time in by hand, so the refill can be computed exactly without waiting.
 */
using Corvaine.GameServer.Limits;

namespace Corvaine.GameServer.Tests.Limits;

/// <summary>The token bucket: a full burst, then the steady rate; a clock set back refills nothing.</summary>
public sealed class TokenBucketTests
{
    private static readonly DateTime Start = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Both rounds try 100 takes. At 5 per second, 200 ms refill 1, giving 10 + 1 = 11; 60 s would
    /// refill 300 but the burst caps it at 10, giving 20; 999 ms at 1 per second fall short of a
    /// whole token.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 0, 10)]
    [InlineData(5, 10, 200, 11)]
    [InlineData(5, 10, 1000, 15)]
    [InlineData(5, 10, 60_000, 20)]
    [InlineData(1, 1, 999, 1)]
    public void A_burst_then_the_rate(int perSecond, int burst, int waitMs, int allowedInAll)
    {
        var bucket = new TokenBucket(perSecond, burst, Start);
        int allowed = Enumerable.Range(0, 100).Count(_ => bucket.TryTake(Start));
        var later = Start + TimeSpan.FromMilliseconds(waitMs);
        allowed += Enumerable.Range(0, 100).Count(_ => bucket.TryTake(later));

        Assert.Equal(allowedInAll, allowed);
    }

    [Fact]
    public void A_clock_set_back_refills_nothing_and_the_refill_resumes_from_the_latest_time()
    {
        var bucket = new TokenBucket(1, 1, Start);
        Assert.True(bucket.TryTake(Start));

        Assert.False(bucket.TryTake(Start - TimeSpan.FromHours(1)));
        // Measured from the set-back time, over an hour would have passed and this take would
        // succeed.
        Assert.False(bucket.TryTake(Start + TimeSpan.FromMilliseconds(500)));
        Assert.True(bucket.TryTake(Start + TimeSpan.FromSeconds(1)));
    }
}
