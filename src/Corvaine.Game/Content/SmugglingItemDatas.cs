namespace Corvaine.Game.Content;

/// <summary>One good of the smuggling market's configuration with the range its price is drawn from.</summary>
public class SmugglingItemDatas
{
    /// <summary>The good; normally a <see cref="SmugglingItem"/>, and the market refuses to buy back anything else.</summary>
    public ScriptableItem? item;
    /// <summary>Lowest price drawn.</summary>
    public int priceMin;
    /// <summary>The drawn price stays below this value.</summary>
    public int priceMax;

    /// <summary>An empty entry, for readers that fill the fields.</summary>
    public SmugglingItemDatas()
    {
    }

    /// <summary>An entry for a good and its price range.</summary>
    public SmugglingItemDatas(ScriptableItem item, int priceMin, int priceMax)
    {
        this.item = item;
        this.priceMin = priceMin;
        this.priceMax = priceMax;
    }
}
