using Corvaine.Game.Content;
using Corvaine.Game.Tuning;

namespace Corvaine.Game.Records;

/// <summary>A player's holding of one property: how many units and when income was last collected.</summary>
public class RealEstate : Holding
{
    /// <summary>An empty holding, for readers that fill the fields.</summary>
    public RealEstate()
    {
    }

    /// <summary>A holding of no units, last collected now.</summary>
    public RealEstate(ScriptableRealEstate data, IGameClock clock)
        : this(data, clock.ServerTime, 0)
    {
    }

    /// <summary>A holding of no units, last collected at the given time.</summary>
    public RealEstate(ScriptableRealEstate data, DateTime lastCollectTime)
        : this(data, lastCollectTime, 0)
    {
    }

    /// <summary>A holding of the given units, last collected at the given time.</summary>
    public RealEstate(ScriptableRealEstate data, DateTime lastCollectTime, int count)
        : base(data, lastCollectTime, count)
    {
    }

    /// <summary>The definition.</summary>
    /// <exception cref="KeyNotFoundException">No definition has the hash.</exception>
    public ScriptableRealEstate Data(ContentSet content) => content.RealEstates.Get(hash);

    /// <inheritdoc />
    public override string Name(ContentSet content) => Data(content).name;

    /// <summary>The picture path, relative to the content folder.</summary>
    public string Image(ContentSet content) => Data(content).image;
}
