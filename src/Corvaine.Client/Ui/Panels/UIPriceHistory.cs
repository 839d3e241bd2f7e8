using Corvaine.Game.Content;
using Corvaine.Game.Records;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The smuggling panel's plot: each good's recent prices with their times, and the player's own buys and sells marked on them.</summary>
/// <remarks>
/// Asks the server for the history when the panel opens, when a new price list arrives and after each own trade; a
/// server that does not keep a history never answers, and the plot stays hidden.
/// </remarks>
public sealed class UIPriceHistory(UiContext context) : IPanelModel
{
    private readonly RequestOnOpen _open = new(context.appTime);
    private List<ScriptableItemAndPrice>? _askedForList;
    private int _askedAtTrades = -1;
    private readonly RebuildGate _gate = new();

    /// <summary>Whether there is a history to plot.</summary>
    public bool visible;

    /// <summary>The plot's title.</summary>
    public string title = "";

    /// <summary>The legend's words for the player's own purchases and sales.</summary>
    public string buyText = "";

    /// <summary>The legend's word for a sale.</summary>
    public string sellText = "";

    /// <summary>One line per good, in the order of the price list.</summary>
    public IReadOnlyList<PlotSeries> series = [];

    /// <summary>The player's own trades: purchases rise, sales fall.</summary>
    public IReadOnlyList<PlotMark> marks = [];

    /// <summary>Changes whenever what the plot shows changes, so that a view draws it again only then.</summary>
    public int version;

    /// <inheritdoc />
    public void Update()
    {
        if (context.Client is not { player: { } mirror } client)
        {
            return;
        }
        var extras = client.Extras;
        if (_open.Opened() || !ReferenceEquals(mirror.smugglingItems, _askedForList) || extras.Trades != _askedAtTrades)
        {
            _askedForList = mirror.smugglingItems;
            _askedAtTrades = extras.Trades;
            client.GetPriceHistoryRequest();
        }
        string translated = context.T("smugglingPlotTitle");
        if (!_gate.Changed(extras.Version, translated))
        {
            return;
        }
        title = translated;
        buyText = context.T("smugglingPlotBuy");
        sellText = context.T("smugglingPlotSell");
        Build(extras.PriceHistory, context.content);
        version++;
    }

    private void Build(Corvaine.Game.Payloads.PriceHistoryDatas? history, ContentSet content)
    {
        if (history is null || history.prices.Count == 0)
        {
            visible = false;
            series = [];
            marks = [];
            return;
        }
        var lines = new List<PlotSeries>();
        var index = new Dictionary<int, int>();
        foreach (var good in history.prices.GroupBy(p => p.hash))
        {
            var points = good.OrderBy(p => p.time).ToList();
            string name = content.Items.TryGet(good.Key, out var item) ? context.T(item.name) : good.Key.ToString(System.Globalization.CultureInfo.InvariantCulture);
            index[good.Key] = lines.Count;
            lines.Add(new PlotSeries(name, points.Select(p => p.time).ToList(), points.Select(p => (double)p.price).ToList()));
        }
        series = lines;
        marks = history.trades.Where(t => index.ContainsKey(t.hash)).Select(t => new PlotMark(index[t.hash], t.time, t.price, t.buy)).ToList();
        visible = true;
    }
}
