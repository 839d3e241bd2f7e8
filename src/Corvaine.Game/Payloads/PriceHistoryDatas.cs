namespace Corvaine.Game.Payloads;

/// <summary>The smuggling market's recent prices (the last ones of every good, oldest first) and the player's own trades in that time.</summary>
public sealed class PriceHistoryDatas
{
    /// <summary>The prices, by good and then by time.</summary>
    public List<PricePoint> prices = new();
    /// <summary>The player's own trades, oldest first.</summary>
    public List<TradeMark> trades = new();
}
