namespace Corvaine.Game.Content;

/// <summary>A timed buff definition; its duration counts a month as 30 days.</summary>
public class ScriptableBuff : ScriptableDefinition
{
    public string image = "";
    public string _name = "";
    public string description = "";
    public int buffMonth;
    public int buffDay;
    public int buffHour;
    public int buffMinute;
    public int attackBonus;
    public int defenseBonus;
    public float strengthBonus;
    public float intelligenceBonus;
    public int inventorySizeBonus;

    /// <summary>The buff's duration: (day + 30 × month) days + hours + minutes.</summary>
    public TimeSpan GetDuration() => ContentDuration.Of(buffMonth, buffDay, buffHour, buffMinute);
}
