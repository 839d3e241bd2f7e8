using Corvaine.Game.Rules;

namespace Corvaine.Client.Handling;

/// <summary>How much more the bank would take: the cap the server's bank rule uses, minus what it already holds.</summary>
public static class BankRoom
{
    /// <summary>floor((50 + the VIP level's increase) × (money + moneyBank) / 100) − moneyBank; negative when the bank already holds more.</summary>
    /// <remarks>
    /// The cap is the shared bank rule's own, so the room shown is the one the server then accepts, also for balances
    /// whose sum or cap passes 32 bits and for a VIP level that has ended but is not cleared yet.
    /// </remarks>
    public static long DepositRoom(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return player.GetMoneyBankCap() - player.moneyBank;
    }
}
