using Corvaine.Game.Content;
using Corvaine.Game.Records;

namespace Corvaine.GameServer.Operations;

/// <summary>The end time of a VIP level granted by an operator.</summary>
public static class VipGrant
{
    /// <summary>A running grant of the same level is extended by the level's duration; otherwise the level runs from now for its duration.</summary>
    public static DateTime EndTime(VIP held, ScriptableVIP level, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(held);
        ArgumentNullException.ThrowIfNull(level);
        var start = held.hash == level.name.GetStableHashCode() && held.vipTimeEnd > now ? held.vipTimeEnd : now;
        return start + level.GetDuration();
    }
}
