using Corvaine.Game.Records;
using Corvaine.Game.Rules;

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

    /// <summary>Grants the buff to the player from now for its duration; a buff of this definition already held restarts, it does not add up.</summary>
    /// <param name="player">The player receiving the buff.</param>
    public void Apply(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        player.AddOrRefreshBuff(Buff.Start(this, player.gameManager));
    }
}
