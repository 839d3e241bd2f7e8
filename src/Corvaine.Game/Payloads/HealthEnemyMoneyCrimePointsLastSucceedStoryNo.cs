namespace Corvaine.Game.Payloads;

/// <summary>The result of a won story mission: the player's new values and the number of the last story won.</summary>
public sealed class HealthEnemyMoneyCrimePointsLastSucceedStoryNo
{
    public int curHealth;
    /// <summary>The story's hash.</summary>
    public int enemyHash;
    public int curMoney;
    public int curCrimePoints;
    public int lastSucceedStoryNo;
}
