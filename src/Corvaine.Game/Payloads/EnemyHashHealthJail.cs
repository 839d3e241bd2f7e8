namespace Corvaine.Game.Payloads;

/// <summary>The result of a lost crime or story mission: the target, the player's health and the times that changed.</summary>
public sealed class EnemyHashHealthJail
{
    /// <summary>The crime target's or story's hash.</summary>
    public int enemyHash;
    /// <summary>The player's current health.</summary>
    public int health;
    /// <summary>Time text of the end of the crime cooldown, or null.</summary>
    public string? lastAttackTime;
    /// <summary>Time text of the end of the jail term, or null when the player was not jailed.</summary>
    public string? jailFinishTime;
}
