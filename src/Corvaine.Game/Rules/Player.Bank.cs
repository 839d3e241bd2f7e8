namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>The bank cap: ⌊(50 + VIP bank increaser) × (money + bank) ÷ 100⌋, in single precision.</summary>
    /// <remarks>The sum of the two balances is taken in 64 bits, so two large balances never make a negative cap.</remarks>
    public long GetMoneyBankCap()
    {
        float increaser = ActiveVipLevel()?.maxMoneyBankIncreaser ?? 0f;
        float cap = (50f + increaser) * (float)((long)money + moneyBank) / 100f;
        return float.IsNaN(cap) ? 0 : (long)Math.Floor(Math.Clamp((double)cap, long.MinValue, long.MaxValue));
    }

    /// <summary>A bank transfer (server): a withdrawal of what the bank holds, or a deposit of money in hand up to the bank cap.</summary>
    /// <remarks>
    /// An amount of 0 or below is refused with "Notenoughtmoney" and changes nothing: taken literally it would move money
    /// the other way round the checks (a negative deposit is an unchecked withdrawal past the bank balance, and so on).
    /// A withdrawal that would carry the money in hand past the largest balance is refused the same way, and a deposit
    /// that would carry the bank past it (a VIP cap above 100 percent allows that) with "bankMoneyMax", rather than
    /// losing the excess.
    /// </remarks>
    public void PutMoneyBank(bool fromBankToInventory, int amount)
    {
        if (_trainingReplies == null)
        {
            return;
        }
        if (bJailed)
        {
            _trainingReplies.TryMoneyBankTransferFailed(this, ReasonKeys.Jailed);
            return;
        }
        if (amount <= 0)
        {
            _trainingReplies.TryMoneyBankTransferFailed(this, ReasonKeys.NotEnoughMoney);
            return;
        }
        long cap = GetMoneyBankCap();

        if (fromBankToInventory)
        {
            if (moneyBank < amount || (long)money + amount > int.MaxValue)
            {
                _trainingReplies.TryMoneyBankTransferFailed(this, ReasonKeys.NotEnoughMoney);
                return;
            }
            moneyBank -= amount;
            ChangeCrimePointsMoney(0, amount);
            _trainingReplies.MoneyBankTransferSucceed(this);
            return;
        }

        if (moneyBank >= cap || (long)moneyBank + amount > cap || (long)moneyBank + amount > int.MaxValue)
        {
            _trainingReplies.TryMoneyBankTransferFailed(this, ReasonKeys.BankMoneyMax);
            return;
        }
        if (money < amount)
        {
            _trainingReplies.TryMoneyBankTransferFailed(this, ReasonKeys.NotEnoughMoney);
            return;
        }
        moneyBank += amount;
        ChangeCrimePointsMoney(0, -amount);
        _trainingReplies.MoneyBankTransferSucceed(this);
    }
}
