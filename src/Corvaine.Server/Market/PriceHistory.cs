using Corvaine.Game.Payloads;
using Corvaine.Game.Records;

namespace Corvaine.GameServer.Market;

/// <summary>The last prices of every smuggled good, with their times, and each player's own trades over the same span; kept in memory beside the market.</summary>
/// <remarks>
/// A player's trades older than the oldest price still kept are dropped at each redraw, and a player left without
/// trades is forgotten, so the memory is bounded by the players who traded in the span the prices cover.
/// </remarks>
public sealed class PriceHistory
{
    /// <summary>How many prices of each good are kept.</summary>
    public const int Length = 48;

    /// <summary>How many trades of one player are kept at most.</summary>
    public const int TradesPerPlayer = 48;

    private readonly Dictionary<int, Queue<PricePoint>> _prices = new();
    private readonly Dictionary<string, Queue<TradeMark>> _trades = new(StringComparer.Ordinal);

    /// <summary>Keeps a new price list drawn at <paramref name="time"/>, dropping what falls out of the span.</summary>
    public void AddPrices(DateTime time, IReadOnlyList<ScriptableItemAndPrice> prices)
    {
        ArgumentNullException.ThrowIfNull(prices);
        foreach (var entry in prices)
        {
            if (!_prices.TryGetValue(entry.hash, out var points))
            {
                points = new Queue<PricePoint>(Length);
                _prices[entry.hash] = points;
            }
            points.Enqueue(new PricePoint { hash = entry.hash, time = time, price = entry.price });
            while (points.Count > Length)
            {
                points.Dequeue();
            }
        }
        if (_prices.Count > 0)
        {
            DropTradesBefore(_prices.Values.Min(p => p.Peek().time));
        }
    }

    /// <summary>Keeps one trade of the player named <paramref name="charName"/>.</summary>
    public void AddTrade(string charName, TradeMark trade)
    {
        ArgumentNullException.ThrowIfNull(charName);
        ArgumentNullException.ThrowIfNull(trade);
        if (!_trades.TryGetValue(charName, out var marks))
        {
            marks = new Queue<TradeMark>();
            _trades[charName] = marks;
        }
        marks.Enqueue(trade);
        while (marks.Count > TradesPerPlayer)
        {
            marks.Dequeue();
        }
    }

    /// <summary>The prices of every good, oldest first, and the trades of the player named <paramref name="charName"/>.</summary>
    public PriceHistoryDatas For(string charName) => new()
    {
        prices = _prices.Values.SelectMany(p => p).ToList(),
        trades = _trades.TryGetValue(charName ?? "", out var marks) ? marks.ToList() : [],
    };

    /// <summary>How many players' trades are kept.</summary>
    public int TradingPlayers => _trades.Count;

    private void DropTradesBefore(DateTime oldest)
    {
        foreach (var (name, marks) in _trades.ToList())
        {
            while (marks.Count > 0 && marks.Peek().time < oldest)
            {
                marks.Dequeue();
            }
            if (marks.Count == 0)
            {
                _trades.Remove(name);
            }
        }
    }
}
