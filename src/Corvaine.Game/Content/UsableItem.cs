namespace Corvaine.Game.Content;

/// <summary>An item that a player can use, applying its cooldown buff.</summary>
public class UsableItem : ScriptableItem
{
    public int strengthRequirement;
    public int intelligenceRequirement;
    /// <summary>The buff that using the item applies; an item without one does nothing when used.</summary>
    public ScriptableBuff? cooldownBuff;
}
