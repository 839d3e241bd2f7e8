using Corvaine.Game.Content;

namespace Corvaine.Game.Records;

/// <summary>The description of one equipment slot: the category it takes and what a new character holds in it.</summary>
public class EquipmentInfo
{
    /// <summary>The category the slot takes; None takes nothing.</summary>
    public PlayerEquipmentTypes requiredCategory;
    /// <summary>The item a new character holds in the slot, if its amount is above 0.</summary>
    public ScriptableItemAndAmount defaultItem = new();

    /// <summary>A slot that takes nothing, for readers that fill the fields.</summary>
    public EquipmentInfo()
    {
    }

    /// <summary>A slot of a category with its default item.</summary>
    public EquipmentInfo(PlayerEquipmentTypes requiredCategory, ScriptableItemAndAmount defaultItem)
    {
        this.requiredCategory = requiredCategory;
        this.defaultItem = defaultItem;
    }
}
