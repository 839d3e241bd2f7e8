namespace Corvaine.Game.Payloads;

/// <summary>One price of one smuggled good, from the redraw at <see cref="time"/> on.</summary>
public sealed class PricePoint
{
    /// <summary>The good's item hash.</summary>
    public int hash;
    /// <summary>When the price was drawn (UTC).</summary>
    public DateTime time;
    /// <summary>The price.</summary>
    public int price;
}
