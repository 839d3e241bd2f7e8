using Corvaine.Game.Records;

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
}
