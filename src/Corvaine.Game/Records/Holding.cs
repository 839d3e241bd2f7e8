using Corvaine.Game.Content;
using Corvaine.Game.Tuning;

namespace Corvaine.Game.Records;

/// <summary>A player's holding of one income-paying definition (a property or a business): how many units and when income was last collected.</summary>
/// <remarks>The fields are written in this order before any of a derived record, so the stored and sent texts keep their shape.</remarks>
public abstract class Holding
{
    /// <summary>Stable hash of the definition name.</summary>
    public int hash;
    /// <summary>When income was last collected, or when the first unit was bought (UTC).</summary>
    public DateTime lastCollectTime;
    /// <summary>Units owned; each yields the definition's income per collection.</summary>
    public int count;

    /// <summary>An empty holding, for readers that fill the fields.</summary>
    protected Holding()
    {
    }

    /// <summary>A holding of the given units of a definition, last collected at the given time.</summary>
    protected Holding(ScriptableDefinition data, DateTime lastCollectTime, int count)
    {
        ArgumentNullException.ThrowIfNull(data);
        hash = data.name.GetStableHashCode();
        this.lastCollectTime = lastCollectTime;
        this.count = count;
    }

    /// <summary>The definition name.</summary>
    /// <exception cref="KeyNotFoundException">No definition of the holding's kind has the hash.</exception>
    public abstract string Name(ContentSet content);

    /// <summary>Seconds until income may be collected again (six-hour blocks); 0 means collectable now.</summary>
    public float GetIncomeTimeRemaining(IGameClock clock) =>
        BlockSchedule.SecondsRemaining(BlockSchedule.IncomeBlockHours, BlockSchedule.IncomeGuardHours, lastCollectTime, clock);
}
