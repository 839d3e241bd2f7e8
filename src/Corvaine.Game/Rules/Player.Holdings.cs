using Corvaine.Game.Records;

namespace Corvaine.Game.Rules;

public partial class Player
{
    // Properties and businesses follow one set of rules; Player.RealEstate and Player.Management name them for each kind.

    private int HoldingIndexByName<T>(List<T> holdings, string name) where T : Holding =>
        holdings.FindIndex(holding => holding.Name(content) == name);

    // A further unit joins the holding and keeps its collection clock; only a first unit brings its own.
    private void AddHolding<T>(List<T> holdings, PlayerColumns column, T record, int count, Func<T> start) where T : Holding
    {
        ArgumentNullException.ThrowIfNull(record);
        MarkChanged(column);
        int index = HoldingIndexByName(holdings, record.Name(content));
        if (index < 0)
        {
            var first = start();
            first.hash = record.hash;
            first.lastCollectTime = record.lastCollectTime;
            first.count = count;
            holdings.Add(first);
            client?.ProgressionEvent("BuyManagementFirst", 1);
            return;
        }
        var holding = holdings[index];
        holding.count = AddUnits(holding.count, count);
        client?.ProgressionEvent("BuyManagement", 1);
    }

    // The purchase of one unit: refused while jailed or short of money; true when paid.
    private bool PayForHolding(int buyPrice, Action<Player, string> refuse)
    {
        if (bJailed)
        {
            refuse(this, ReasonKeys.Jailed);
            return false;
        }
        if (money < buyPrice)
        {
            refuse(this, ReasonKeys.NotEnoughMoney);
            return false;
        }
        ChangeCrimePointsMoney(0, Cost(buyPrice));
        return true;
    }

    // The collection of a holding's income: every unit pays once per six-hour block of the UTC day. The server applies
    // the schedule itself rather than trusting the client's panel to offer the button only when due. Returns the
    // income paid, or null after a refusal.
    private int? CollectHolding<T>(List<T> holdings, PlayerColumns column, string name, int hash, int income, HoldingReplies replies) where T : Holding
    {
        if (bJailed)
        {
            replies.Refuse(this, ReasonKeys.Jailed);
            return null;
        }
        int index = HoldingIndexByName(holdings, name);
        if (index < 0 || holdings[index].count < 1)
        {
            replies.NotHeld(this, hash);
            return null;
        }
        var holding = holdings[index];
        if (holding.GetIncomeTimeRemaining(gameManager) > 0)
        {
            replies.NotDue(this, hash);
            return null;
        }
        holding.lastCollectTime = gameManager.ServerTime;
        MarkChanged(column);
        int paid = GetIncomeAmount(holding.count, income);
        ChangeCrimePointsMoney(0, paid);
        return paid;
    }

    // The three refusals of a collection, each the responder of the holding's kind.
    private readonly record struct HoldingReplies(Action<Player, string> Refuse, Action<Player, int> NotHeld, Action<Player, int> NotDue);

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
