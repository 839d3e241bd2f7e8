using Corvaine.Game.Content;
using Corvaine.Game.Records;

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>The index of the first property holding whose definition has this name, or -1.</summary>
    public int GetRealEstateIndexByName(string name) =>
        realEstates.FindIndex(holding => holding.Name(content) == name);

    /// <summary>Adds units to the holding of the record's property, or starts the holding from the record (both sides).</summary>
    /// <remarks>A further unit joins the holding and keeps its collection clock; only a first unit brings its own.</remarks>
    public void AddRealEstate(RealEstate record, int count)
    {
        ArgumentNullException.ThrowIfNull(record);
        int index = GetRealEstateIndexByName(record.Name(content));
        if (index < 0)
        {
            realEstates.Add(new RealEstate { hash = record.hash, lastCollectTime = record.lastCollectTime, count = count });
            client?.ProgressionEvent("BuyManagementFirst", 1);
            return;
        }
        var holding = realEstates[index];
        holding.count = AddUnits(holding.count, count);
        client?.ProgressionEvent("BuyManagement", 1);
    }

    /// <summary>The purchase of one unit of a property (server): refused while jailed or short of money.</summary>
    public void BuyRealEstate(ScriptableRealEstate definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (server == null)
        {
            return;
        }
        if (bJailed)
        {
            server.TryBuyRealEstateFailed(this, "Jailed");
            return;
        }
        if (money < definition.buyPrice)
        {
            server.TryBuyRealEstateFailed(this, "Notenoughtmoney");
            return;
        }
        ChangeCrimePointsMoney(0, Cost(definition.buyPrice));
        AddRealEstate(new RealEstate(definition, gameManager), 1);
        server.Counters.totalRealEstateBuy++;
        server.BuyRealEstateSucceed(this, definition.name.GetStableHashCode());
    }

    /// <summary>The collection of a property's income (server): every unit pays once per six-hour block of the UTC day.</summary>
    /// <remarks>
    /// The server applies the schedule itself rather than trusting the client's panel to offer the button only
    /// when due: a collection that is not due is answered with code 62 and the property's hash, and changes nothing.
    /// </remarks>
    public void GetIncomeRealEstate(ScriptableRealEstate definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (server == null)
        {
            return;
        }
        int hash = definition.name.GetStableHashCode();
        if (bJailed)
        {
            server.TryGetRealEstateIncomeFailed(this, "Jailed");
            return;
        }
        int index = GetRealEstateIndexByName(definition.name);
        if (index < 0 || realEstates[index].count < 1)
        {
            server.GetRealEstateIncomeFailed(this, hash);
            return;
        }
        var holding = realEstates[index];
        if (holding.GetIncomeTimeRemaining(gameManager) > 0)
        {
            server.GetRealEstateIncomeNotDue(this, hash);
            return;
        }
        holding.lastCollectTime = gameManager.ServerTime;
        int income = GetIncomeAmount(holding.count, definition.income);
        ChangeCrimePointsMoney(0, income);
        server.Counters.totalRealEstateIncomeCount++;
        server.Counters.totalRealEstateIncomeMoney += income;
        server.GetRealEstateIncomeSucceed(this, hash);
    }

    /// <summary>What a collection of <paramref name="count"/> units of a given income pays: ⌊(1 + VIP income increaser ÷ 100) × count × income⌋.</summary>
    /// <remarks>
    /// The product is taken in 64 bits and the result saturates at the 32-bit range, so a large holding can never
    /// pay a negative amount. The client's panel shows the income of one unit as <c>GetIncomeAmount(1, income)</c>.
    /// </remarks>
    public int GetIncomeAmount(int count, int income)
    {
        float increaser = ActiveVipLevel()?.incomeIncreaser ?? 0f;
        float amount = (1f + increaser / 100f) * (float)((long)count * income);
        return FloorToInt(amount);
    }

    // A float that no longer fits (or is not a number) must not turn into an arbitrary balance.
    private static int FloorToInt(float value)
    {
        if (float.IsNaN(value))
        {
            return 0;
        }
        double floored = Math.Floor((double)value);
        return floored >= int.MaxValue ? int.MaxValue : floored <= int.MinValue ? int.MinValue : (int)floored;
    }

    // A price as a money difference; the one price that has no positive counterpart is pinned instead of wrapping.
    private static int Cost(int price) => price == int.MinValue ? int.MaxValue : -price;

    private static int AddUnits(int count, int more) =>
        (int)Math.Clamp((long)count + more, int.MinValue, int.MaxValue);
}
