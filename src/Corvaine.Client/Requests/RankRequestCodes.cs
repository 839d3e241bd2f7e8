using Corvaine.Game.Protocol;

namespace Corvaine.Client.Requests;

/// <summary>The request code of each ranking.</summary>
public static class RankRequestCodes
{
    /// <summary>The code for <paramref name="rankType"/> 0 to 3 (crime points, money, story wins, story losses); null for any other.</summary>
    public static NetMessageTypes? For(int rankType) => rankType switch
    {
        0 => NetMessageTypes.GetRankCrimePointsRequest,
        1 => NetMessageTypes.GetRankMoneyRequest,
        2 => NetMessageTypes.GetRankTotalPvEKillRequest,
        3 => NetMessageTypes.GetRankTotalPvEDeathRequest,
        _ => null,
    };
}
