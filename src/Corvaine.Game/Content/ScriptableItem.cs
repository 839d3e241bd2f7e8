namespace Corvaine.Game.Content;

/// <summary>An item definition; the base kind of every item the shop, the inventory and the market deal in.</summary>
public class ScriptableItem : ScriptableDefinition
{
    /// <summary>Stable hash of the definition name, kept current by <see cref="Validate"/>; 0 never names a real item.</summary>
    public int hash;
    public string description = "";
    public long buyPrice;
    public long sellPrice;
    public bool sellable;
    public int maxStack = 1;
    /// <summary>Path of the icon, relative to the content folder.</summary>
    public string image = "";

    /// <summary>Normalises the definition: sell price capped at the buy price, hash refreshed, stack size at least 1.</summary>
    public virtual void Validate()
    {
        sellPrice = Math.Min(sellPrice, buyPrice);
        hash = name.GetStableHashCode();
        if (maxStack <= 0)
        {
            maxStack = 1;
        }
    }
}
