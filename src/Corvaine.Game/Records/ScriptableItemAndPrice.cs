namespace Corvaine.Game.Records;

/// <summary>One entry of the smuggling market's price list: a good's hash and its price per unit for buying and selling.</summary>
public class ScriptableItemAndPrice
{
    public int hash;
    public int price;

    /// <summary>An empty entry, for readers that fill the fields.</summary>
    public ScriptableItemAndPrice()
    {
    }

    /// <summary>An entry of a good and its price.</summary>
    public ScriptableItemAndPrice(int hash, int price)
    {
        this.hash = hash;
        this.price = price;
    }
}
