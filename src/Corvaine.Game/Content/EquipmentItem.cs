using Corvaine.Game.Rules;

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

    /// <summary>Whether the item may go into the player's equipment slot: the slot takes this category and the requirements are met.</summary>
    /// <param name="player">The player who would wear it.</param>
    /// <param name="inventoryIndex">The inventory slot it comes from.</param>
    /// <param name="equipmentIndex">The equipment slot it would go into; an index the player lacks takes nothing.</param>
    public virtual bool CanEquip(Player player, int inventoryIndex, int equipmentIndex)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (equipmentIndex < 0 || equipmentIndex >= player.equipmentInfo.Length)
        {
            return false;
        }
        var required = player.equipmentInfo[equipmentIndex].requiredCategory;
        return required != PlayerEquipmentTypes.None && CanUse(player, inventoryIndex) && required == category;
    }
}
