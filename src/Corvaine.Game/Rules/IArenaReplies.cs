namespace Corvaine.Game.Rules;

/// <summary>The replies of an arena attack.</summary>
public interface IArenaReplies
{
    /// <summary>Code 331: the attacker's health, money, crime points and cooldown end after a won arena fight.</summary>
    void ArenaAttackSucceed(Player player, Player enemy);

    /// <summary>Code 332: the same values after a lost arena fight.</summary>
    void ArenaAttackFailed(Player player, Player enemy);

    /// <summary>Code 333: an arena attack refused before the fight, with its reason key.</summary>
    void TryArenaAttackFailed(Player player, string reason);
}
