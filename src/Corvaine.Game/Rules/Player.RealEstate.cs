using Corvaine.Game.Content;
using Corvaine.Game.Records;

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>The index of the first property holding whose definition has this name, or -1.</summary>
    public int GetRealEstateIndexByName(string name) => HoldingIndexByName(realEstates, name);

    /// <summary>Adds units to the holding of the record's property, or starts the holding from the record (both sides).</summary>
    /// <remarks>A further unit joins the holding and keeps its collection clock; only a first unit brings its own.</remarks>
    public void AddRealEstate(RealEstate record, int count) => AddHolding(realEstates, PlayerColumns.RealEstates, record, count, static () => new RealEstate());

    /// <summary>The purchase of one unit of a property (server): refused while jailed or short of money.</summary>
    public void BuyRealEstate(ScriptableRealEstate definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (_propertyReplies == null || _ruleServices == null || !PayForHolding(definition.buyPrice, _propertyReplies.TryBuyRealEstateFailed))
        {
            return;
        }
        AddRealEstate(new RealEstate(definition, gameManager), 1);
        _ruleServices.Counters.totalRealEstateBuy++;
        _propertyReplies.BuyRealEstateSucceed(this, definition.name.GetStableHashCode());
    }

    /// <summary>The collection of a property's income (server): every unit pays once per six-hour block of the UTC day.</summary>
    /// <remarks>
    /// The server applies the schedule itself rather than trusting the client's panel to offer the button only
    /// when due: a collection that is not due is answered with code 62 and the property's hash, and changes nothing.
    /// </remarks>
    public void GetIncomeRealEstate(ScriptableRealEstate definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (_propertyReplies == null || _ruleServices == null)
        {
            return;
        }
        int hash = definition.name.GetStableHashCode();
        var replies = new HoldingReplies(_propertyReplies.TryGetRealEstateIncomeFailed, _propertyReplies.GetRealEstateIncomeFailed, _propertyReplies.GetRealEstateIncomeNotDue);
        if (CollectHolding(realEstates, PlayerColumns.RealEstates, definition.name, hash, definition.income, replies) is not { } income)
        {
            return;
        }
        _ruleServices.Counters.totalRealEstateIncomeCount++;
        _ruleServices.Counters.totalRealEstateIncomeMoney += income;
        _propertyReplies.GetRealEstateIncomeSucceed(this, hash);
    }
}
