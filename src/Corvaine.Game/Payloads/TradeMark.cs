namespace Corvaine.Game.Payloads;

/// <summary>One of the player's own trades on the smuggling market: what, when, at which price, how many, bought or sold.</summary>
public sealed class TradeMark
{
    /// <summary>The good's item hash.</summary>
    public int hash;
    /// <summary>When the trade was made (UTC).</summary>
    public DateTime time;
    /// <summary>The price of one piece at the time.</summary>
    public int price;
    /// <summary>How many pieces.</summary>
    public int amount;
    /// <summary>True for a purchase, false for a sale.</summary>
    public bool buy;
}
