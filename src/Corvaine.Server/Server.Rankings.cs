using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Rankings;

namespace Corvaine.GameServer;

public sealed partial class Server
{
    private RankingService? _rankings;

    /// <summary>The rankings and opponent lists over this server's database.</summary>
    public RankingService Rankings => _rankings ??= new RankingService(connection, _ranks, _routine);

    /// <summary>One page of a ranking (codes 171 to 202); nothing for an unknown ranking, a bad page or count, or a page past the end.</summary>
    public void GetRank(Player player, RankDataTypes rankType, int pageNo, int userPerPage)
    {
        ArgumentNullException.ThrowIfNull(player);
        ReadRanking(player, Rankings.RankWork(rankType, pageNo, userPerPage), null);
    }

    /// <summary>The page of a ranking that holds the player; nothing for a player without a row of its own.</summary>
    public void GetMyRank(Player player, RankDataTypes rankType, int userPerPage)
    {
        ArgumentNullException.ThrowIfNull(player);
        ReadRanking(player, Rankings.MyRankWork(player.charName, rankType, userPerPage), null);
    }

    /// <summary>The arena opponents around the player's crime-point standing (code 341, or 342 "error").</summary>
    public void GetArenaList(Player player, int userMinusPlus)
    {
        ArgumentNullException.ThrowIfNull(player);
        var work = Rankings.ArenaListWork(player.charName, userMinusPlus);
        ReadRanking(player, db => work(db), new RankingReply(NetMessageTypes.GetArenaListFailed, ReasonKeys.Error));
    }

    /// <summary>The theft targets around the player's crime-point standing (code 412, or 413 "error").</summary>
    public void GetStealMoneyPlayersList(Player player, int userMinusPlus)
    {
        ArgumentNullException.ThrowIfNull(player);
        var work = Rankings.StealMoneyPlayersListWork(player.charName, userMinusPlus);
        _journal.Read(work, names =>
        {
            if (!IsOnline(player))
            {
                return;
            }
            if (names.Count == 0)
            {
                GetStealMoneyPlayersListFailed(player, ReasonKeys.Error);
                return;
            }
            GetStealMoneyPlayersListSucceed(player, names);
        }, error =>
        {
            RankingLog.ReadFailed(_log, error, error.Message);
            if (IsOnline(player))
            {
                GetStealMoneyPlayersListFailed(player, ReasonKeys.Error);
            }
        });
    }

    /// <summary>Code 412: the names of the theft targets, a null for a row without a name.</summary>
    public void GetStealMoneyPlayersListSucceed(Player player, List<string?> names)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(names);
        Send(player, NetMessageTypes.GetStealMoneyPlayersListSucceed, WireJson.Write(names));
    }

    /// <summary>Code 413: the theft target list could not be made.</summary>
    public void GetStealMoneyPlayersListFailed(Player player, string reason)
    {
        ArgumentNullException.ThrowIfNull(player);
        Send(player, NetMessageTypes.GetStealMoneyPlayersListFailed, reason);
    }

    // Ranking rows are read by the database worker; the reply goes to the player if it is still logged in. A failed
    // read answers with the refusal given, or nothing where the request has none.
    private void ReadRanking(Player player, Func<Corvaine.GameServer.Storage.Database, RankingReply?> work, RankingReply? refusal) =>
        _journal.Read(work, reply =>
        {
            if (IsOnline(player))
            {
                SendRankingReply(player, reply);
            }
        }, error =>
        {
            RankingLog.ReadFailed(_log, error, error.Message);
            if (IsOnline(player))
            {
                SendRankingReply(player, refusal);
            }
        });

    // A ranking page is cut to what fits one frame; an opponent list is short by its window.
    private void SendRankingReply(Player player, RankingReply? reply)
    {
        if (reply is { } answer)
        {
            Send(player, answer.Code, answer.Text);
        }
    }
}
