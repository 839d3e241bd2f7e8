using Corvaine.Game.Payloads;
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>The sender of the mails the game itself writes.</summary>
    public const string SystemMailSender = "{system}";

    /// <summary>The subject of the mail that tells a player it was attacked in the arena.</summary>
    public const string ArenaMailSubject = "{arena}";

    /// <summary>The arena rule (server): checks, health, fight, cooldown, then crime points and money moved, both players saved and the target told.</summary>
    /// <remarks>
    /// <paramref name="enemy"/> is the live object of a logged-in target, changed in place and told at once, or a copy
    /// loaded from the database for this one request, which is only saved: it is not online and has no connection.
    /// Being attacked needs no health and starts no cooldown; the target's jail does not matter.
    /// Does nothing where no server runs.
    /// </remarks>
    public void ArenaAttack(Player enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        if (_arenaReplies == null || _ruleServices == null)
        {
            return;
        }
        if (bJailed)
        {
            _arenaReplies.TryArenaAttackFailed(this, ReasonKeys.Jailed);
            return;
        }
        if ((lastArenaAttackTime - gameManager.ServerTime).TotalSeconds > 0)
        {
            _arenaReplies.TryArenaAttackFailed(this, ReasonKeys.NeedToWaitForArena);
            return;
        }
        int requirement = gameManager.arenaHealthRequirement;
        if (curHealth < requirement)
        {
            _arenaReplies.TryArenaAttackFailed(this, ReasonKeys.HealthIsNotEnough);
            return;
        }

        SpendHealth(requirement);
        var outcome = FightFormula.Fight(Fighter.Of(this), Fighter.Of(enemy), _ruleServices.RandomSource, _ruleServices.RuleLog);
        lastArenaAttackTime = gameManager.ServerTime + ArenaCooldown();
        int crimePointsWon = gameManager.arenaWinCrimePoints;
        string message;

        if (outcome.PlayerWon)
        {
            RulesLog.PlayerWin(_ruleServices.RuleLog);
            // A quarter, truncated; a target in debt has nothing to take, so the attacker is never charged for winning.
            // No more than the attacker's balance can still hold: beyond it the target's money would vanish unpaid.
            int moneyWon = Takeable(enemy.money / 4);
            ChangeCrimePointsMoney(crimePointsWon, moneyWon);
            enemy.ChangeCrimePointsMoney(-crimePointsWon, -moneyWon);
            CheckGrade();
            enemy.CheckGrade();
            _ruleServices.Counters.totalPvPSucceed++;
            _arenaReplies.ArenaAttackSucceed(this, enemy);
            FightTally.ArenaFought(this, enemy, attackerWon: true);
            message = charName + " {killedyouinarena} - " + moneyWon.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            RulesLog.EnemyWin(_ruleServices.RuleLog);
            ChangeCrimePointsMoney(-crimePointsWon, 0);
            enemy.ChangeCrimePointsMoney(crimePointsWon, 0);
            enemy.CheckGrade();
            CheckGrade();
            FightTally.ArenaFought(this, enemy, attackerWon: false);
            _ruleServices.Counters.totalPvPFailed++;
            _arenaReplies.ArenaAttackFailed(this, enemy);
            message = charName + " {istriedtokillyouinarena}";
        }

        _ruleStorage?.UserSave(this);
        _ruleStorage?.UserSave(enemy);
        _ruleStorage?.SaveMail(new Mail
        {
            id = -1,
            sender = SystemMailSender,
            getter = enemy.charName,
            subject = ArenaMailSubject,
            message = message,
            items = null,
            deleted = false,
        });
        if (enemy.online)
        {
            if (outcome.PlayerWon)
            {
                _stateSync?.SyncMoney(enemy);
            }
            _stateSync?.SyncMails(enemy);
        }
    }

    /// <summary>The arena cooldown after an attack: the tuned period shortened by the VIP arena decreaser, in whole seconds.</summary>
    public TimeSpan ArenaCooldown()
    {
        return VipEffects.ShortenedCooldown(gameManager.arenaAttackPeriod, HeldVip()?.arenaAttackTimeDecreaser ?? 0f);
    }
}
