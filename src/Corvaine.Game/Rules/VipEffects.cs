using Corvaine.Game.Content;

namespace Corvaine.Game.Rules;

/// <summary>The VIP values each rule reads from the level a player holds: the definition's value, or 0 without VIP.</summary>
/// <remarks>
/// Reading through here keeps the "no VIP" case in one place: a level that ended counts as none at once, and
/// the frame update clears it. Percent values are plain numbers (25 means 25 percent).
/// </remarks>
public static class VipEffects
{
    /// <summary>The definition of the level the player holds while it still runs by the clock, or null without VIP.</summary>
    /// <remarks>
    /// The frame update clears an ended level, but requests handled before that frame must not enjoy it either.
    /// </remarks>
    /// <exception cref="KeyNotFoundException">The held hash names no VIP definition.</exception>
    public static ScriptableVIP? Held(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return player.vip.hash != 0 && player.vip.VIPTimeRemaining(player.gameManager) > 0 ? player.vip.Data(player.content) : null;
    }

    /// <summary>A cooldown of <paramref name="period"/> seconds shortened by <paramref name="decreaser"/> percent, in whole seconds rounded down.</summary>
    public static TimeSpan ShortenedCooldown(float period, float decreaser)
    {
        // The share is taken before dividing by 100: 1 - 0.6 in single precision lies below 0.4, and its product
        // with the period would floor a whole second short.
        float seconds = (100f - decreaser) * period / 100f;
        return TimeSpan.FromSeconds(MathF.Floor(seconds));
    }

    /// <summary>Percent by which the crime cooldown shrinks.</summary>
    public static float AttackTimeDecreaser(Player player) => Held(player)?.attackTimeDecreaser ?? 0;

    /// <summary>Percent by which the jail term after a lost crime shrinks.</summary>
    public static float JailTimeDecreaser(Player player) => Held(player)?.jailTimeDecreaser ?? 0;

    /// <summary>Percent by which property and business income rises.</summary>
    public static float IncomeIncreaser(Player player) => Held(player)?.incomeIncreaser ?? 0;

    /// <summary>Percent points added to the bank cap of 50 percent of money and bank together.</summary>
    public static float MaxMoneyBankIncreaser(Player player) => Held(player)?.maxMoneyBankIncreaser ?? 0;

    /// <summary>Percent by which the arena cooldown shrinks.</summary>
    public static float ArenaAttackTimeDecreaser(Player player) => Held(player)?.arenaAttackTimeDecreaser ?? 0;

    /// <summary>Percent by which the steal-money cooldown shrinks.</summary>
    public static float StealMoneyAttackTimeDecreaser(Player player) => Held(player)?.stealMoneyAttackTimeDecreaser ?? 0;

    /// <summary>The order of the level held; 0 without VIP.</summary>
    public static int VipLvl(Player player) => Held(player)?.vipLvl ?? 0;

    /// <summary>The colour of the holder's chat lines; black without VIP.</summary>
    public static ColorRgba ChatMessageColor(Player player) => Held(player)?.chatMessageColor ?? ColorRgba.Black;
}
