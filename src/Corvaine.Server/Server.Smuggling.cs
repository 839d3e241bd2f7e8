using Corvaine.Game.Content;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Payloads;
using Microsoft.Extensions.Logging;

namespace Corvaine.Server;

public sealed partial class Server
{
    /// <summary>The market configuration: goods and price ranges, in list order.</summary>
    public readonly IReadOnlyList<SmugglingItemDatas> smugglingItemDatas;

    /// <summary>The live price list, one entry per configuration entry; replaced at every redraw.</summary>
    public List<ScriptableItemAndPrice> smugglingItems = new();

    /// <summary>Draws new prices for every good; after the first draw, every logged-in player is sent the new list.</summary>
    public void RefreshSmugglingItemsPrices(bool firstInitialize)
    {
        _log.LogInformation("{First}", firstInitialize ? "True" : "False");
        var prices = new List<ScriptableItemAndPrice>(smugglingItemDatas.Count);
        foreach (var entry in smugglingItemDatas)
        {
            prices.Add(new ScriptableItemAndPrice(entry.item?.hash ?? 0, _random.Range(entry.priceMin, entry.priceMax)));
        }
        smugglingItems = prices;
        if (!firstInitialize)
        {
            foreach (var player in players.Values)
            {
                GetSmugglingItemsSucceed(player);
            }
        }
    }

    /// <summary>The price timer's entry: a redraw that tells every logged-in player.</summary>
    public void RefreshSmugglingItemsPricesInvoke() => RefreshSmugglingItemsPrices(false);

    /// <summary>Sends the price list to a player (code 301).</summary>
    public void GetSmugglingItemsSucceed(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        Send(player, NetMessageTypes.GetSmugglingItemsSucceed, WireJson.Write(smugglingItems));
    }
}
