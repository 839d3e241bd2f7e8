/*
 * Checks the waiting time from BlockSchedule.SecondsRemaining, called directly for free energy and
 * reached through GetIncomeTimeRemaining for RealEstate and Management. The day is cut into blocks
 * of six or three hours counted from midnight. While the clock is still in the block of the last
 * collection, the result is the seconds to the next block, and otherwise 0. Time comes from an
 * IGameClock: At supplies one set to a chosen moment, and CreepingClock counts its reads.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Records;
using Corvaine.Game.Tuning;
using static Corvaine.Game.Tests.TestSupport.TestClock;

namespace Corvaine.Game.Tests.Records;

public class BlockScheduleTests
{
    /// <summary>
    /// The columns are last collection, current time and expected seconds. From 17:30:15.250 to the
    /// block at 18:00 there are 29 minutes and 44.75 seconds, which makes 1784.75.
    /// </summary>
    public static TheoryData<DateTime, DateTime, float> IncomeCases => new()
    {
        { Utc(2026, 5, 1, 5, 59, 0), Utc(2026, 5, 1, 5, 59, 0), 60f },
        { Utc(2026, 5, 1, 5, 59, 0), Utc(2026, 5, 1, 6, 0, 0), 0f },
        { Utc(2026, 5, 1, 6, 0, 0), Utc(2026, 5, 1, 6, 0, 0), 6 * 3600f },
        { Utc(2026, 5, 1, 13, 0, 0), Utc(2026, 5, 1, 17, 30, 15, 250), 1784.75f },
        { Utc(2026, 5, 1, 18, 0, 0), Utc(2026, 5, 1, 23, 59, 59), 1f }, // the next block starts the next day
        { Utc(2026, 5, 1, 23, 30, 0), Utc(2026, 5, 2, 0, 10, 0), 0f },  // a later block
        { Utc(2026, 5, 1, 23, 30, 0), Utc(2026, 5, 2, 23, 40, 0), 0f }, // same block a day later: the guard
        { Utc(2026, 5, 1, 0, 0, 0), Utc(2026, 5, 2, 0, 30, 0), 0f },
    };

    [Theory]
    [MemberData(nameof(IncomeCases))]
    public void Income_of_property_and_business_follows_six_hour_blocks(DateTime lastCollect, DateTime now, float expected)
    {
        var (game, _) = At(now);

        var property = new RealEstate(new ScriptableRealEstate { name = "Flat" }, lastCollect, 2);
        var business = new Management(new ScriptableManagement { name = "Laundry" }, lastCollect, 1);

        Assert.Equal(expected, property.GetIncomeTimeRemaining(game), 3);
        Assert.Equal(expected, business.GetIncomeTimeRemaining(game), 3);
    }

    [Theory]
    [InlineData(10, 0, 11, 30, 1800f)]  // 09:00-12:00 block
    [InlineData(10, 0, 12, 0, 0f)]
    [InlineData(8, 59, 9, 0, 0f)]
    [InlineData(21, 0, 23, 0, 3600f)]
    public void Free_energy_uses_three_hour_blocks(int lastHour, int lastMinute, int nowHour, int nowMinute, float expected)
    {
        var (game, _) = At(Utc(2026, 5, 1, nowHour, nowMinute));
        var seconds = BlockSchedule.SecondsRemaining(BlockSchedule.EnergyBlockHours, BlockSchedule.EnergyGuardHours, Utc(2026, 5, 1, lastHour, lastMinute), game);
        Assert.Equal(expected, seconds, 3);
    }

    /// <summary>
    /// Both times fall in the block from 09:00, so the hour alone cannot tell them apart. They lie
    /// 24.5 hours apart, past the guard of 21, which is a day less one block. Two times within one
    /// block on the same day differ by less than 3 hours and cannot reach it.
    /// </summary>
    [Fact]
    public void Free_energy_guard_frees_the_same_block_on_the_next_day()
    {
        var (game, _) = At(Utc(2026, 5, 2, 10, 30));
        Assert.Equal(0f, BlockSchedule.SecondsRemaining(3, 21, Utc(2026, 5, 1, 10, 0), game));
    }

    [Fact]
    public void Remaining_time_shrinks_as_the_clock_moves_and_reaches_zero_at_the_next_block()
    {
        var (game, time) = At(Utc(2026, 5, 1, 7, 0));
        // Given the clock, the record takes 07:00 as its last collection, so five hours remain
        // until 12:00. The two advances lead to 11:30 and then to 12:00 exactly.
        var property = new RealEstate(new ScriptableRealEstate { name = "Flat" }, game);
        Assert.Equal(5 * 3600f, property.GetIncomeTimeRemaining(game));

        time.Advance(TimeSpan.FromHours(4.5));
        Assert.Equal(1800f, property.GetIncomeTimeRemaining(game));

        time.Advance(TimeSpan.FromMinutes(30));
        Assert.Equal(0f, property.GetIncomeTimeRemaining(game));
    }

    /// <summary>A clock that moves one minute each time it is read, to show that every step reads it afresh.</summary>
    private sealed class CreepingClock(DateTime start) : IGameClock
    {
        private DateTime _next = start;

        public int Reads { get; private set; }

        public DateTime ServerTime
        {
            get
            {
                Reads++;
                var now = _next;
                // The clock moves after the value is taken, so the first read returns the start
                // time itself.
                _next = _next.AddMinutes(1);
                return now;
            }
        }
    }

    [Fact]
    public void Each_step_reads_the_clock_afresh()
    {
        // Reads: guard 05:00, block 05:01, build 05:02, result 05:03 → next block 06:00 is 57 minutes from the last read.
        var clock = new CreepingClock(Utc(2026, 5, 1, 5, 0));
        // 04:00 lies in the same block as 05:00, so there is a wait to measure. A single read kept
        // for all steps would give 60 minutes and a count of 1.
        var seconds = BlockSchedule.SecondsRemaining(6, 18, Utc(2026, 5, 1, 4, 0), clock);
        Assert.Equal(4, clock.Reads);
        Assert.Equal(57 * 60f, seconds);
    }
}
