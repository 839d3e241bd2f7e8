namespace Corvaine.Game.Rules;

/// <summary>The replies of training, prison and the bank.</summary>
public interface ITrainingReplies
{
    /// <summary>Code 91: the player's health, money and trained strength and intelligence after a training.</summary>
    void TrainSucceed(Player player, string trainType);

    /// <summary>Code 93: a training refused, with its reason key.</summary>
    void TryTrainFailed(Player player, string reason);

    /// <summary>Code 101: the bribe freed the player; carries the money after paying.</summary>
    void GiveABribeSucceed(Player player);

    /// <summary>Code 102: the bribe was paid and refused; the text is empty.</summary>
    void GiveABribeFailed(Player player, string reason);

    /// <summary>Code 103: a bribe refused before paying, with its reason key.</summary>
    void TryGiveABribeFailed(Player player, string reason);

    /// <summary>Code 106: the escape freed the player.</summary>
    void EscapeFromPrisonSucceed(Player player);

    /// <summary>Code 107: the escape failed; the text is empty.</summary>
    void EscapeFromPrisonFailed(Player player, string reason);

    /// <summary>Code 108: an escape refused, with its reason key.</summary>
    void TryEscapeFromPrisonFailed(Player player, string reason);

    /// <summary>Code 111: the player's money and bank balance after a transfer.</summary>
    void MoneyBankTransferSucceed(Player player);

    /// <summary>Code 113: a bank transfer refused, with its reason key.</summary>
    void TryMoneyBankTransferFailed(Player player, string reason);
}
