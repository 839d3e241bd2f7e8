using Corvaine.Game.Content;
using Corvaine.Game.Tuning;

namespace Corvaine.Game.Records;

/// <summary>The VIP level a player holds and the moment it ends; hash 0 means none.</summary>
public class VIP
{
    /// <summary>Stable hash of the VIP definition's name; 0 means the player holds no VIP level.</summary>
    public int hash;
    /// <summary>When the level ends (UTC).</summary>
    public DateTime vipTimeEnd;

    /// <summary>No VIP level.</summary>
    public VIP()
    {
    }

    /// <summary>A level of the definition ending at the given time.</summary>
    public VIP(ScriptableVIP data, DateTime vipTimeEnd)
    {
        hash = data.name.GetStableHashCode();
        this.vipTimeEnd = vipTimeEnd;
    }

    /// <summary>A level granted now for the definition's duration.</summary>
    public static VIP Start(ScriptableVIP data, IGameClock clock) => new(data, clock.ServerTime + data.GetDuration());

    /// <summary>The definition.</summary>
    /// <exception cref="KeyNotFoundException">No VIP definition has the hash.</exception>
    public ScriptableVIP Data(ContentSet content) => content.VIPs.Get(hash);

    /// <summary>The definition name.</summary>
    public string Name(ContentSet content) => Data(content).name;

    /// <summary>The picture path, relative to the content folder.</summary>
    public string Image(ContentSet content) => Data(content).image;

    /// <summary>Seconds until the level ends; 0 once it has ended.</summary>
    public float VIPTimeRemaining(IGameClock clock)
    {
        double seconds = (vipTimeEnd - clock.ServerTime).TotalSeconds;
        return seconds > 0 ? (float)seconds : 0;
    }
}
