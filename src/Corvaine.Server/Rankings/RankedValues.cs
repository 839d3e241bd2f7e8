using Corvaine.Game.Payloads;
using Corvaine.Game.Rules;

namespace Corvaine.GameServer.Rankings;

/// <summary>A character's values in the four ranking columns.</summary>
public readonly record struct RankedValues(int CrimePoints, int Money, int Kill, int Death)
{
    /// <summary>The values a player's row holds for its present state.</summary>
    public static RankedValues Of(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return new RankedValues(player.crimePoints, player.money, player.totalPvEKill, player.totalPvEDeath);
    }

    /// <summary>The value in the column of a ranking (0 to 3).</summary>
    public int In(RankDataTypes rankType) => rankType switch
    {
        RankDataTypes.crimepoints => CrimePoints,
        RankDataTypes.money => Money,
        RankDataTypes.totalPvEKill => Kill,
        RankDataTypes.totalPvEDeath => Death,
        _ => throw new ArgumentOutOfRangeException(nameof(rankType), rankType, "No such ranking."),
    };
}
