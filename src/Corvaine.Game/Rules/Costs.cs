namespace Corvaine.Game.Rules;

/// <summary>Prices times amounts in 64 bits, for the shop and the smuggling market: no product wraps into a cheap price or a debt.</summary>
public static class Costs
{
    /// <summary>What <paramref name="amount"/> units cost as a 32-bit sum; false where the price or amount is negative or the sum beyond any balance.</summary>
    /// <remarks>
    /// A cost beyond 32 bits can never be paid from a 32-bit balance, so overflow is simply "too expensive". A
    /// negative price is a content fault and sells nothing rather than paying the buyer.
    /// </remarks>
    public static bool TryCost(long price, int amount, out int cost)
    {
        cost = 0;
        // Past these bounds the product is beyond any balance; below them it fits in 64 bits (under 2^62).
        if (price < 0 || price > int.MaxValue || amount < 0)
        {
            return false;
        }
        long total = price * amount;
        if (total > int.MaxValue)
        {
            return false;
        }
        cost = (int)total;
        return true;
    }

    /// <summary>The proceeds of selling <paramref name="amount"/> units, exact in 64 bits: a price below 2^31 times an amount below 2^31 cannot overflow.</summary>
    public static long Proceeds(int price, int amount) => (long)price * amount;

    /// <summary>Price times amount held to what a balance can take; a non-positive price or amount pays nothing.</summary>
    /// <remarks>A sale never wraps into a debt, and a negative sell price (a content fault) pays nothing instead of charging the seller.</remarks>
    public static int SaturatedPayment(long price, int amount)
    {
        if (price <= 0 || amount <= 0)
        {
            return 0;
        }
        long total = Math.Min(price, int.MaxValue) * amount;
        return (int)Math.Min(total, int.MaxValue);
    }
}
