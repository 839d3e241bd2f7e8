using Corvaine.Game.Rules;

namespace Corvaine.Client.Handling;

/// <summary>How much more the bank would take: the cap the server's bank rule uses, minus what it already holds.</summary>
public static class BankRoom
{
    /// <summary>The share of money in hand and in the bank that the bank may hold, in percent, before a VIP level's increase.</summary>
    public const float BasePercent = 50;

    /// <summary>floor((50 + the VIP level's increase) × (money + moneyBank) / 100) − moneyBank; negative when the bank already holds more.</summary>
    /// <remarks>Single-precision arithmetic with one floor at the end, exactly as the server computes the cap.</remarks>
    public static int DepositRoom(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        float percent = BasePercent;
        if (player.vip.hash != 0)
        {
            percent += player.vip.Data(player.content).maxMoneyBankIncreaser;
        }
        float total = (float)player.money + player.moneyBank;
        int cap = (int)MathF.Floor(percent * total / 100f);
        return unchecked(cap - player.moneyBank);
    }
}
