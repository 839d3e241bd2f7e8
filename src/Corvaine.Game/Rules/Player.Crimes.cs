using Corvaine.Game.Content;
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>The player's chance in percent to win a crime against the target, as the crime panel shows it.</summary>
    public float CommitCrimeSuccessChance(ScriptableEnemy enemy) =>
        FightFormula.Scores(Fighter.Of(this), Fighter.Of(enemy)).WinChancePercent;

    /// <summary>The crime rule (server): checks, health, fight, cooldown, then the reward or the jail risk, and the reply.</summary>
    /// <remarks>
    /// The checks run in a fixed order (jail, story progress, cooldown, health) so that the reason a player hears is
    /// always the first obstacle. Past the checks an attempt always costs health and starts the cooldown.
    /// Does nothing where no server runs.
    /// </remarks>
    public void CommitCrime(ScriptableEnemy enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        if (_crimeReplies == null || _ruleServices == null)
        {
            return;
        }
        if (bJailed)
        {
            _crimeReplies.TryCommitCrimeFailed(this, ReasonKeys.Jailed);
            return;
        }
        if (enemy.rank > lastSucceedStoryNo)
        {
            _crimeReplies.TryCommitCrimeFailed(this, ReasonKeys.NeedToDoStoryFirst);
            return;
        }
        if ((lastAttackTime - gameManager.ServerTime).TotalSeconds > 0)
        {
            _crimeReplies.TryCommitCrimeFailed(this, ReasonKeys.NeedToWaitForCrime);
            return;
        }
        if (curHealth < enemy.healthRequirement)
        {
            _crimeReplies.TryCommitCrimeFailed(this, ReasonKeys.HealthIsNotEnough);
            return;
        }

        SpendHealth(enemy.healthRequirement);
        var outcome = FightFormula.Fight(Fighter.Of(this), Fighter.Of(enemy), _ruleServices.RandomSource, _ruleServices.RuleLog);
        lastAttackTime = gameManager.ServerTime + CrimeCooldown(enemy.attackPeriod);
        int enemyHash = enemy.name.GetStableHashCode();

        if (outcome.PlayerWon)
        {
            RulesLog.PlayerWin(_ruleServices.RuleLog);
            PayWin(enemy.moneyMin, enemy.moneyMax, enemy.crimePointMin, enemy.crimePointMax);
            FightTally.CrimeFought(this, won: true, jailed: false);
            _ruleServices.Counters.totalPvESucceed++;
            _crimeReplies.CommitCrimeSucceed(this, enemyHash);
            return;
        }

        RulesLog.EnemyWin(_ruleServices.RuleLog);
        int draw = _ruleServices.RandomSource.Range(0, 99);
        float jailChance = enemy.jailRate / ((int)playerGrade + 1);
        bool jailed = jailChance >= draw;
        if (jailed)
        {
            jailFinishTime = gameManager.ServerTime + JailTerm(enemy.jailSeconds);
        }
        FightTally.CrimeFought(this, won: false, jailed);
        _ruleServices.Counters.totalPvEFailed++;
        _crimeReplies.CommitCrimeFailed(this, enemyHash, jailed);
    }

    /// <summary>The crime cooldown after an attempt: the target's period shortened by the VIP attack-time decreaser, in whole seconds.</summary>
    public TimeSpan CrimeCooldown(float attackPeriod)
    {
        return VipEffects.ShortenedCooldown(attackPeriod, ActiveVipLevel()?.attackTimeDecreaser ?? 0f);
    }

    /// <summary>The jail term of a lost crime: the target's jail seconds shortened by the VIP jail-time decreaser, to the nearest millisecond.</summary>
    public TimeSpan JailTerm(float jailSeconds)
    {
        float decreaser = ActiveVipLevel()?.jailTimeDecreaser ?? 0f;
        float seconds = (1f - decreaser / 100f) * jailSeconds;
        return TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0));
    }

    // Draws the money first and the crime points second, as the rewards have always been drawn; the money of the win
    // is what a free-money claim may pay once more.
    private void PayWin(int moneyMin, int moneyMax, int crimePointMin, int crimePointMax)
    {
        int moneyWon = _ruleServices!.RandomSource.Range(moneyMin, moneyMax);
        int crimePointsWon = _ruleServices.RandomSource.Range(crimePointMin, crimePointMax);
        ChangeCrimePointsMoney(crimePointsWon, moneyWon);
        CheckGrade();
        unclaimedWinMoney = Math.Max(0, moneyWon);
    }

    // Health requirements come from content; a negative one must not wrap the health either way.
    private void SpendHealth(int requirement) =>
        curHealth = (int)Math.Clamp((long)curHealth - requirement, int.MinValue, int.MaxValue);

    // The level that still runs by the clock. The frame update clears an ended level only after the frame's requests
    // (and an idle server runs no frame between two requests), so a rule must not trust the field alone.
    private ScriptableVIP? ActiveVipLevel() => VipEffects.Held(this);
}
