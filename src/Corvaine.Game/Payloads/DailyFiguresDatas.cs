namespace Corvaine.Game.Payloads;

/// <summary>A player's figures of the last days, oldest first; a day without play has no entry.</summary>
public sealed class DailyFiguresDatas
{
    /// <summary>How many days, today included, an answer spans.</summary>
    public const int Days = 14;

    /// <summary>The days.</summary>
    public List<DayFigures> days = new();
}
