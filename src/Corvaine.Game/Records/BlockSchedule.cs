using Corvaine.Game.Tuning;

namespace Corvaine.Game.Records;

/// <summary>Time until something done at a given moment may be done again, the UTC day being cut into blocks of N hours.</summary>
public static class BlockSchedule
{
    /// <summary>Block length and guard of the income schedule of properties and businesses.</summary>
    public const int IncomeBlockHours = 6;
    /// <summary>Guard of the income schedule.</summary>
    public const int IncomeGuardHours = 18;
    /// <summary>Block length of the free energy schedule.</summary>
    public const int EnergyBlockHours = 3;
    /// <summary>Guard of the free energy schedule.</summary>
    public const int EnergyGuardHours = 21;

    /// <summary>
    /// Seconds until the clock enters a later block than <paramref name="last"/>; 0 when it already has or when more
    /// than <paramref name="guardHours"/> hours have passed (the guard catches the same block on a later day).
    /// </summary>
    /// <remarks>Each step reads the clock afresh, as the schedule has always done.</remarks>
    public static float SecondsRemaining(int blockHours, int guardHours, DateTime last, IGameClock clock)
    {
        if ((clock.ServerTime - last).TotalHours > guardHours)
        {
            return 0;
        }
        if (clock.ServerTime.Hour / blockHours != last.Hour / blockHours)
        {
            return 0;
        }
        var now = clock.ServerTime;
        var nextBlock = now.AddHours(blockHours * (now.Hour / blockHours) + blockHours - now.Hour);
        nextBlock = nextBlock.AddMinutes(-now.Minute).AddSeconds(-now.Second).AddMilliseconds(-now.Millisecond);
        return (float)(nextBlock - clock.ServerTime).TotalSeconds;
    }
}
