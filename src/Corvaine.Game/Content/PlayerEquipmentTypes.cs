namespace Corvaine.Game.Content;

/// <summary>The equipment categories; each equipment slot takes one of them.</summary>
public enum PlayerEquipmentTypes
{
    None = 0,
    Weapon = 1,
    Head = 2,
    Chest = 3,
    Hands = 4,
    Legs = 5,
    Feet = 6,
    Bag = 7,
}
