using Corvaine.Game.Content;
using Corvaine.Game.Records;

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>The index of the first business holding whose definition has this name, or -1.</summary>
    public int GetManagementIndexByName(string name) =>
        managements.FindIndex(holding => holding.Name(content) == name);

    /// <summary>Adds units to the holding of the record's business, or starts the holding from the record (both sides).</summary>
    /// <remarks>A further unit joins the holding and keeps its collection clock; only a first unit brings its own.</remarks>
    public void AddManagement(Management record, int count)
    {
        ArgumentNullException.ThrowIfNull(record);
        int index = GetManagementIndexByName(record.Name(content));
        if (index < 0)
        {
            managements.Add(new Management { hash = record.hash, lastCollectTime = record.lastCollectTime, count = count });
            client?.ProgressionEvent("BuyManagementFirst", 1);
            return;
        }
        var holding = managements[index];
        holding.count = AddUnits(holding.count, count);
        client?.ProgressionEvent("BuyManagement", 1);
    }

    /// <summary>The purchase of one unit of a business (server): refused while jailed or short of money.</summary>
    public void BuyManagement(ScriptableManagement definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (server == null)
        {
            return;
        }
        if (bJailed)
        {
            server.TryBuyManagementFailed(this, "Jailed");
            return;
        }
        if (money < definition.buyPrice)
        {
            server.TryBuyManagementFailed(this, "Notenoughtmoney");
            return;
        }
        ChangeCrimePointsMoney(0, Cost(definition.buyPrice));
        AddManagement(new Management(definition, gameManager), 1);
        server.Counters.totalManagementBuy++;
        server.BuyManagementSucceed(this, definition.name.GetStableHashCode());
    }

    /// <summary>The collection of a business's income (server): every unit pays once per six-hour block of the UTC day.</summary>
    /// <remarks>A collection that is not due is answered with code 82 and the business's hash, and changes nothing.</remarks>
    public void GetIncomeManagement(ScriptableManagement definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (server == null)
        {
            return;
        }
        int hash = definition.name.GetStableHashCode();
        if (bJailed)
        {
            server.TryGetManagementIncomeFailed(this, "Jailed");
            return;
        }
        int index = GetManagementIndexByName(definition.name);
        if (index < 0 || managements[index].count < 1)
        {
            server.GetManagementIncomeFailed(this, hash);
            return;
        }
        var holding = managements[index];
        if (holding.GetIncomeTimeRemaining(gameManager) > 0)
        {
            server.GetManagementIncomeNotDue(this, hash);
            return;
        }
        holding.lastCollectTime = gameManager.ServerTime;
        int income = GetIncomeAmount(holding.count, definition.income);
        ChangeCrimePointsMoney(0, income);
        server.Counters.totalManagementIncomeCount++;
        server.Counters.totalManagementIncomeMoney += income;
        server.GetManagementIncomeSucceed(this, hash);
    }
}
