/*
 * Pins how the timed records take their times from the game clock. Buff and VIP get an end, either
 * given outright or worked out from a duration, while RealEstate and Management get a last collect
 * time and a count. The tests build a game at the fixed instant Now through At, so expected times
 * can be written as exact offsets, and time stands still unless a test advances the clock.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Records;
using static Corvaine.Game.Tests.TestSupport.TestClock;

namespace Corvaine.Game.Tests.Records;

public class TimedRecordTests
{
    private static readonly DateTime Now = Utc(2026, 7, 1, 12, 0, 0);

    /// <summary>
    /// An end 60 seconds in the past gives 0 and not -60, so the result cannot tell how long ago a
    /// record ended.
    /// </summary>
    [Theory]
    [InlineData(10.0, 10f)]
    [InlineData(0.5, 0.5f)]
    [InlineData(0.0, 0f)]
    [InlineData(-60.0, 0f)]
    public void Time_remaining_of_buff_and_vip_is_the_seconds_to_their_end_and_never_negative(double endInSeconds, float expected)
    {
        var (game, _) = At(Now);
        var end = Now.AddSeconds(endInSeconds);

        Assert.Equal(expected, new Buff(new ScriptableBuff { name = "Rage" }, end).BuffTimeRemaining(game));
        Assert.Equal(expected, new VIP(new ScriptableVIP { name = "Gold" }, end).VIPTimeRemaining(game));
    }

    /// <summary>
    /// The first row is 30 + 2 = 32 days, although July, where Now lies, has 31. The last row is
    /// one day, 1440 minutes, plus 2 h 3 min, 123 minutes.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 0, 0, 32 * 24 * 60)]
    [InlineData(0, 0, 1, 30, 90)]
    [InlineData(2, 0, 0, 0, 60 * 24 * 60)]
    [InlineData(0, 1, 2, 3, 24 * 60 + 123)]
    public void Started_buff_and_vip_last_their_duration_with_30_day_months(int month, int day, int hour, int minute, int expectedMinutes)
    {
        var (game, _) = At(Now);
        var buffDef = new ScriptableBuff { name = "Rage", buffMonth = month, buffDay = day, buffHour = hour, buffMinute = minute };
        var vipDef = new ScriptableVIP { name = "Gold", vipMonth = month, vipDay = day, vipHour = hour, vipMinute = minute };

        var buff = Buff.Start(buffDef, game);
        var vip = VIP.Start(vipDef, game);

        Assert.Equal(Now.AddMinutes(expectedMinutes), buff.buffTimeEnd);
        Assert.Equal(Now.AddMinutes(expectedMinutes), vip.vipTimeEnd);
        Assert.Equal("Rage".GetStableHashCode(), buff.hash);
        Assert.Equal("Gold".GetStableHashCode(), vip.hash);
    }

    [Fact]
    public void Buff_started_for_a_span_ends_that_span_from_now()
    {
        var (game, time) = At(Now);
        // Moving the clock first shows that the span counts from the current server time: 5 s +
        // 120 s = 125 s after Now. The 9 days in the definition must not enter into it.
        time.Advance(TimeSpan.FromSeconds(5));
        var buff = Buff.Start(new ScriptableBuff { name = "Rage", buffDay = 9 }, TimeSpan.FromMinutes(2), game);
        Assert.Equal(Now.AddSeconds(125), buff.buffTimeEnd);
    }

    [Fact]
    public void Property_and_business_creation_forms()
    {
        var (game, _) = At(Now);
        var flat = new ScriptableRealEstate { name = "Flat" };
        var laundry = new ScriptableManagement { name = "Laundry" };
        var then = Utc(2026, 1, 1, 0, 0);

        // Without a time the record takes the game's current one, and without a count it starts at
        // 0.
        var bought = new RealEstate(flat, game);
        Assert.Equal(("Flat".GetStableHashCode(), Now, 0), (bought.hash, bought.lastCollectTime, bought.count));
        var at = new RealEstate(flat, then);
        Assert.Equal((then, 0), (at.lastCollectTime, at.count));
        var stored = new RealEstate(flat, then, 4);
        Assert.Equal((then, 4), (stored.lastCollectTime, stored.count));

        var business = new Management(laundry, game);
        Assert.Equal(("Laundry".GetStableHashCode(), Now, 0), (business.hash, business.lastCollectTime, business.count));
        Assert.Equal(3, new Management(laundry, then, 3).count);
    }
}
