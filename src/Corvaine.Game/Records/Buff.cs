using Corvaine.Game.Content;
using Corvaine.Game.Tuning;

namespace Corvaine.Game.Records;

/// <summary>An active buff on a player and the moment it ends.</summary>
public class Buff
{
    /// <summary>Stable hash of the buff definition's name.</summary>
    public int hash;
    /// <summary>When the buff ends (UTC).</summary>
    public DateTime buffTimeEnd;

    /// <summary>An empty record, for readers that fill the fields.</summary>
    public Buff()
    {
    }

    /// <summary>A buff of the definition ending at the given time.</summary>
    public Buff(ScriptableBuff data, DateTime buffTimeEnd)
    {
        hash = data.name.GetStableHashCode();
        this.buffTimeEnd = buffTimeEnd;
    }

    /// <summary>A buff starting now and lasting the definition's duration.</summary>
    public static Buff Start(ScriptableBuff data, IGameClock clock) => new(data, clock.ServerTime + data.GetDuration());

    /// <summary>A buff starting now and lasting the given span.</summary>
    public static Buff Start(ScriptableBuff data, TimeSpan span, IGameClock clock) => new(data, clock.ServerTime + span);

    /// <summary>The definition.</summary>
    /// <exception cref="KeyNotFoundException">No buff definition has the hash.</exception>
    public ScriptableBuff Data(ContentSet content) => content.Buffs.Get(hash);

    /// <summary>The definition name.</summary>
    public string Name(ContentSet content) => Data(content).name;

    /// <summary>The picture path, relative to the content folder.</summary>
    public string Image(ContentSet content) => Data(content).image;

    /// <summary>Seconds until the buff ends; 0 once it has ended.</summary>
    public float BuffTimeRemaining(IGameClock clock)
    {
        double seconds = (buffTimeEnd - clock.ServerTime).TotalSeconds;
        return seconds > 0 ? (float)seconds : 0;
    }
}
