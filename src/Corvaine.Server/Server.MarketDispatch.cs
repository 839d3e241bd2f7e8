/*
 * Recognises the trade, ranking and arena requests and hands each to the player's own trading
 * methods or to another method of this class. IsMarket names the codes and RouteMarket runs one of
 * them. The two must change together, because a code listed without its own case is run as a
 * ranking request.
 */
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.Server.Rankings;
using Microsoft.Extensions.Logging;

namespace Corvaine.Server;

public sealed partial class Server
{
    // The request codes of rankings, opponent lists, the smuggling trades and the arena; each acts only with a player.
    private static bool IsMarket(NetMessageTypes code) => code is
        NetMessageTypes.GetRankCrimePointsRequest or
        NetMessageTypes.GetRankMoneyRequest or
        NetMessageTypes.GetRankTotalPvEKillRequest or
        NetMessageTypes.GetRankTotalPvEDeathRequest or
        NetMessageTypes.SellSmugglingItemsRequest or
        NetMessageTypes.BuySmugglingItemsRequest or
        NetMessageTypes.ArenaAttackRequest or
        NetMessageTypes.GetArenaListRequest or
        NetMessageTypes.GetStealMoneyPlayersList;

    // Runs one such request; a payload that is not what the code carries throws a FormatException.
    private void RouteMarket(int connectionId, Player? player, NetMessageTypes code, string? text)
    {
        // Checked before any payload is read, so a malformed text from such a connection is
        // dropped too and does not throw.
        if (player is null)
        {
            _log.LogInformation("{Id}: {Code} from a connection without a player; dropped", connectionId, code);
            return;
        }
        switch (code)
        {
            case NetMessageTypes.SellSmugglingItemsRequest:
            {
                var trade = WireJson.Read<ShopItemDatas>(text);
                // Only the index and amount are used; the payload's eqType is ignored, and neither
                // number is range-checked here.
                player.SellSmugglingItem(trade.index, trade.amount);
                break;
            }
            case NetMessageTypes.BuySmugglingItemsRequest:
            {
                var trade = WireJson.Read<ShopItemDatas>(text);
                player.BuySmugglingItem(trade.index, trade.amount);
                break;
            }
            case NetMessageTypes.ArenaAttackRequest:
                ArenaAttackRequest(player, text);
                break;
            case NetMessageTypes.GetArenaListRequest:
                // The window comes from the server's constant; the request's text is not read.
                GetArenaList(player, RankingService.DefaultUserMinusPlus);
                break;
            case NetMessageTypes.GetStealMoneyPlayersList:
                GetStealMoneyPlayersList(player, RankingService.DefaultUserMinusPlus);
                break;
            default:
                // The four ranking codes land here. The code is not passed on, so only the text
                // can tell which ranking is wanted.
                RouteRankRequest(player, text);
                break;
        }
    }
}
