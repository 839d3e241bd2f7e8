namespace Corvaine.Game.Payloads;

/// <summary>The result of a won crime: the player's new values and the crime and jail times.</summary>
public sealed class HealthEnemyMoneyCrimePointsAttackTimeJailTime
{
    public int curHealth;
    /// <summary>The crime target's hash.</summary>
    public int enemyHash;
    public int curMoney;
    public int curCrimePoints;
    /// <summary>Time text of the end of the crime cooldown.</summary>
    public string? lastAttackTime;
    /// <summary>Time text of the end of the jail term.</summary>
    public string? jailFinishTime;
}
