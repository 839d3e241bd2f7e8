using Corvaine.Game.Rules;

namespace Corvaine.Game.Content;

/// <summary>An item that a player can use, applying its cooldown buff.</summary>
public class UsableItem : ScriptableItem
{
    public int strengthRequirement;
    public int intelligenceRequirement;
    /// <summary>The buff that using the item applies; an item without one does nothing when used.</summary>
    public ScriptableBuff? cooldownBuff;

    /// <summary>Uses the item: applies its cooldown buff when the player meets the requirements; the item is not consumed.</summary>
    /// <param name="player">The player using it.</param>
    /// <param name="inventoryIndex">The inventory slot it is used from.</param>
    public virtual void Use(Player player, int inventoryIndex)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (cooldownBuff != null && CanUse(player, inventoryIndex))
        {
            cooldownBuff.Apply(player);
        }
    }

    /// <summary>Whether the player's strength and intelligence meet the item's requirements.</summary>
    /// <param name="player">The player who would use it.</param>
    /// <param name="inventoryIndex">The inventory slot it would be used from.</param>
    public virtual bool CanUse(Player player, int inventoryIndex)
    {
        ArgumentNullException.ThrowIfNull(player);
        return player.strength >= strengthRequirement && player.intelligence >= intelligenceRequirement;
    }

    /// <summary>Called after a use; plain usable items have no after-effect.</summary>
    /// <param name="player">The player who used it.</param>
    public virtual void OnUsed(Player player)
    {
    }
}
