using Corvaine.Game.Content;

namespace Corvaine.Game.Records;

/// <summary>An owned item without amount, as held by an equipment slot; hash 0 is an empty slot.</summary>
public class Item
{
    /// <summary>Stable hash of the item definition's name; 0 means no item.</summary>
    public int hash;

    /// <summary>No item.</summary>
    public Item()
    {
    }

    /// <summary>An item of the definition; the hash is computed from its name.</summary>
    public Item(ScriptableItem data)
    {
        hash = data.name.GetStableHashCode();
    }

    /// <summary>The definition.</summary>
    /// <exception cref="KeyNotFoundException">No item definition has the hash.</exception>
    public ScriptableItem Data(ContentSet content) => content.Items.Get(hash);

    /// <summary>The definition name.</summary>
    public string Name(ContentSet content) => Data(content).name;

    /// <summary>The shop price of one unit.</summary>
    public long BuyPrice(ContentSet content) => Data(content).buyPrice;

    /// <summary>The money one unit sells for.</summary>
    public long SellPrice(ContentSet content) => Data(content).sellPrice;

    /// <summary>Whether the shop buys it back.</summary>
    public bool Sellable(ContentSet content) => Data(content).sellable;

    /// <summary>The icon path, relative to the content folder.</summary>
    public string Image(ContentSet content) => Data(content).image;
}
