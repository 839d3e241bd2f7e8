namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>Money of the last crime or story win that a free-money claim has not doubled yet; a claim pays it once and clears it.</summary>
    /// <remarks>
    /// Kept apart from <see cref="lastEarnedMoney"/>, which every rise of money changes (a withdrawal, a sale,
    /// the claim itself): paying that one again would let a client mint money by repeating the claim.
    /// </remarks>
    public int unclaimedWinMoney;
}
