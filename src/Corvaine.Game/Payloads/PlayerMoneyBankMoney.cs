namespace Corvaine.Game.Payloads;

/// <summary>A bank transfer: as a request the amount and direction, as a reply the two balances after the move.</summary>
public sealed class PlayerMoneyBankMoney
{
    /// <summary>Request: the amount to move. Reply: the money in hand after the move.</summary>
    public int money;
    /// <summary>Request: 0. Reply: the bank balance after the move.</summary>
    public int bankMoney;
    /// <summary>Request: true to move money from the bank into the hand. Reply: false.</summary>
    public bool fromBankToInventory;
}
