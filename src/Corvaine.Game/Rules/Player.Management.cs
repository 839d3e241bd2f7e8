using Corvaine.Game.Content;
using Corvaine.Game.Records;

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>The index of the first business holding whose definition has this name, or -1.</summary>
    public int GetManagementIndexByName(string name) => HoldingIndexByName(managements, name);

    /// <summary>Adds units to the holding of the record's business, or starts the holding from the record (both sides).</summary>
    /// <remarks>A further unit joins the holding and keeps its collection clock; only a first unit brings its own.</remarks>
    public void AddManagement(Management record, int count) => AddHolding(managements, PlayerColumns.Managements, record, count, static () => new Management());

    /// <summary>The purchase of one unit of a business (server): refused while jailed or short of money.</summary>
    public void BuyManagement(ScriptableManagement definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (_propertyReplies == null || _ruleServices == null || !PayForHolding(definition.buyPrice, _propertyReplies.TryBuyManagementFailed))
        {
            return;
        }
        AddManagement(new Management(definition, gameManager), 1);
        _ruleServices.Counters.totalManagementBuy++;
        _propertyReplies.BuyManagementSucceed(this, definition.name.GetStableHashCode());
    }

    /// <summary>The collection of a business's income (server): every unit pays once per six-hour block of the UTC day.</summary>
    /// <remarks>A collection that is not due is answered with code 82 and the business's hash, and changes nothing.</remarks>
    public void GetIncomeManagement(ScriptableManagement definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (_propertyReplies == null || _ruleServices == null)
        {
            return;
        }
        int hash = definition.name.GetStableHashCode();
        var replies = new HoldingReplies(_propertyReplies.TryGetManagementIncomeFailed, _propertyReplies.GetManagementIncomeFailed, _propertyReplies.GetManagementIncomeNotDue);
        if (CollectHolding(managements, PlayerColumns.Managements, definition.name, hash, definition.income, replies) is not { } income)
        {
            return;
        }
        _ruleServices.Counters.totalManagementIncomeCount++;
        _ruleServices.Counters.totalManagementIncomeMoney += income;
        _propertyReplies.GetManagementIncomeSucceed(this, hash);
    }
}
