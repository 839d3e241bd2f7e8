using Corvaine.Game.Tuning;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.Game.Tests.TestSupport;

/// <summary>A server-side GameManager over a fake clock set to a given UTC time.</summary>
public static class TestClock
{
    /// <summary>A server GameManager whose clock stands at <paramref name="utc"/>, and the fake clock to move it.</summary>
    public static (GameManager Game, FakeTimeProvider Time) At(DateTime utc)
    {
        var time = new FakeTimeProvider(new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)));
        return (new GameManager(time, runsServer: true), time);
    }

    /// <summary>A UTC date-time.</summary>
    public static DateTime Utc(int year, int month, int day, int hour, int minute, int second = 0, int millisecond = 0) =>
        new(year, month, day, hour, minute, second, millisecond, DateTimeKind.Utc);
}
