using Corvaine.Game.Rules;

namespace Corvaine.Game.Payloads;

/// <summary>The result of an arena attack: the target and the attacker's values after the fight.</summary>
public sealed class ArenaAttackDatas
{
    /// <summary>The target's character name.</summary>
    public string? enemyName;
    public int curHealth;
    public int curMoney;
    public int curCrimePoints;
    /// <summary>Time text of the end of the arena cooldown.</summary>
    public string? lastArenaAttackTime;

    /// <summary>Applies the fight result to the client's player mirror.</summary>
    /// <exception cref="PayloadFormatException">The time text is not valid; the values before it stay applied.</exception>
    public void CopyPlayer(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        player.curHealth = curHealth;
        player.SetCrimePointsMoney(curCrimePoints, curMoney);
        player.CheckGrade();
        player.lastArenaAttackTime = TimeText.Read(lastArenaAttackTime);
    }
}
