namespace Corvaine.Game.Content;

/// <summary>Turns the month, day, hour and minute fields of a definition into a time span, a month counting 30 days.</summary>
public static class ContentDuration
{
    /// <summary>(day + 30 × month) days + hour hours + minute minutes.</summary>
    public static TimeSpan Of(int month, int day, int hour, int minute) =>
        TimeSpan.FromDays(day + 30.0 * month) + TimeSpan.FromHours(hour) + TimeSpan.FromMinutes(minute);
}
