namespace Corvaine.Game.Content;

/// <summary>An item that an equipment slot of its category takes, adding its bonuses while equipped.</summary>
public class EquipmentItem : UsableItem
{
    public PlayerEquipmentTypes category;
    public int attackBonus;
    public int defenseBonus;
    public float strengthBonus;
    public float intelligenceBonus;
    public int inventorySizeBonus;
}
