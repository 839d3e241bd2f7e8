using Corvaine.Game.Records;
using Corvaine.Game.Rules;

namespace Corvaine.Game.Content;

/// <summary>A VIP level: a timed status with percentage bonuses, a chat colour and an order among levels.</summary>
public class ScriptableVIP : ScriptableDefinition
{
    public string image = "";
    public string _name = "";
    public string description = "";
    public int vipMonth;
    public int vipDay;
    public int vipHour;
    public int vipMinute;
    public int attackBonus;
    public int defenseBonus;
    public float strengthBonus;
    public float intelligenceBonus;
    public int inventorySizeBonus;
    public float attackTimeDecreaser;
    public float arenaAttackTimeDecreaser;
    public float stealMoneyAttackTimeDecreaser;
    public float incomeIncreaser;
    public float jailTimeDecreaser;
    public float maxMoneyBankIncreaser;
    public List<ScriptableItemAndAmount> bonusItems = new();
    public ColorRgba chatMessageColor = ColorRgba.Black;
    public int vipLvl;

    /// <summary>The duration of one grant: (day + 30 × month) days + hours + minutes.</summary>
    public TimeSpan GetDuration() => ContentDuration.Of(vipMonth, vipDay, vipHour, vipMinute);

    /// <summary>Grants this level to the player from now for its duration, replacing any level held whatever its rank or time left.</summary>
    /// <remarks>Times never add up and the bonus items are not given; nothing but the held level changes.</remarks>
    /// <param name="player">The player receiving the level.</param>
    public void Apply(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        player.vip = VIP.Start(this, player.gameManager);
    }
}
