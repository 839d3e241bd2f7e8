using Corvaine.Game.Rules;

namespace Corvaine.Client.Handling;

/// <summary>The wait after a failed theft, as the server computes it.</summary>
public static class StealCooldown
{
    /// <summary>floor((d / −100 + 1) × stealMoneyAttackTime) whole seconds, d being the VIP level's decrease in percent or 0.</summary>
    public static int Seconds(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        float decreaser = player.vip.hash != 0 ? player.vip.Data(player.content).stealMoneyAttackTimeDecreaser : 0f;
        return (int)MathF.Floor((decreaser / -100f + 1f) * player.gameManager.stealMoneyAttackTime);
    }
}
