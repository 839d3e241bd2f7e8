namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>The wait after a theft attempt: the tuned period less the VIP steal-money decrease, in whole seconds rounded down.</summary>
    /// <remarks>
    /// 900 seconds with 12.5 percent give 787; 60 percent give 360, not 359, as the crime and arena cooldowns are
    /// shortened. A level that ended counts as none at once, even before the frame update clears it. The server
    /// starts this wait after every attempt past the refusals; the client's mirror starts the same one after a failed attempt.
    /// </remarks>
    public TimeSpan StealMoneyCooldown() =>
        VipEffects.ShortenedCooldown(gameManager.stealMoneyAttackTime, VipEffects.StealMoneyAttackTimeDecreaser(this));
}
