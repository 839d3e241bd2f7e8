namespace Corvaine.Game.Payloads;

/// <summary>A player's figures as they stood at the end of one day (or now, for today).</summary>
public sealed class DayFigures
{
    /// <summary>The UTC day, as yyyy-MM-dd.</summary>
    public string day = "";
    /// <summary>Money in hand.</summary>
    public int money;
    /// <summary>Money in the bank.</summary>
    public int moneyBank;
    /// <summary>Crime points.</summary>
    public int crimePoints;
}
