using Corvaine.Client.Handling;
using Corvaine.Game.Protocol;

namespace Corvaine.Client;

public sealed partial class CorvaineClient
{
    /// <summary>
    /// Counts refusals too and is raised before use, so the first page carries 1 and two identical
    /// replies still differ.
    /// </summary>
    private int _rankingReplies;

    /// <summary>The last ranking page the server sent (or refused), for the rankings panel; null before the first.</summary>
    public RankingPage? lastRanking { get; private set; }

    // The ranking is known from the reply code, which follows the ranking the request asked for.
    private void RankingReceived(NetMessageTypes code, IReadOnlyList<RankingEntry> entries) =>
        lastRanking = new RankingPage(RankTypeOf(code), entries, ++_rankingReplies);

    private void OnRankingFailed(NetMessageTypes code) => lastRanking = new RankingPage(RankTypeOf(code), [], ++_rankingReplies);

    private static RankingEntry Entry(int no, string? charName, int value) => new(no, charName ?? "", value);

    /// <summary>
    /// Yields the rank types 0 to 3 that GetRankRequest takes; a new ranking code without its own
    /// arm would be filed under 3.
    /// </summary>
    private static int RankTypeOf(NetMessageTypes code) => code switch
    {
        NetMessageTypes.GetRankCrimePointsSucceed or NetMessageTypes.GetRankCrimePointsFailed => 0,
        NetMessageTypes.GetRankMoneySucceed or NetMessageTypes.GetRankMoneyFailed => 1,
        NetMessageTypes.GetRankTotalPvEKillSucceed or NetMessageTypes.GetRankTotalPvEKillFailed => 2,
        _ => 3,
    };
}
