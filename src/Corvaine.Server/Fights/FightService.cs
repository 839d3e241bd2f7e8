using System.Globalization;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Randomness;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Mails;
using Corvaine.GameServer.Messaging;
using Corvaine.GameServer.Persistence;
using Corvaine.GameServer.Players;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Fights;

/// <summary>The fights between players: arena attacks and money thefts, against a logged-in player or a copy loaded from its row.</summary>
public sealed class FightService
{
    private readonly GameManager _gameManager;
    private readonly IRandomSource _random;
    private readonly OnlinePlayers _players;
    private readonly IPlayerCopies _store;
    private readonly Guilds.IGuildJoin _guilds;
    private readonly ISystemMails _mails;
    private readonly MessageSender _sender;
    private readonly ServerCounters _counters;
    private readonly ILogger _log;
    private readonly ILogger _routine;
    private readonly Func<Player> _newCopy;

    /// <summary>Creates the service.</summary>
    /// <param name="gameManager">The game clock and the theft tuning.</param>
    /// <param name="random">The server's random source.</param>
    /// <param name="players">The logged-in players.</param>
    /// <param name="store">The players' rows and the players whose save is pending.</param>
    /// <param name="guilds">Joins a target copy to the guild its row names.</param>
    /// <param name="mails">Where the victims' mails go.</param>
    /// <param name="sender">What replies go through.</param>
    /// <param name="counters">The server's activity counters.</param>
    /// <param name="log">The server's logger.</param>
    /// <param name="routine">The logger of the routine lines logged at error level.</param>
    /// <param name="newCopy">Makes a player object without a connection, for an offline target.</param>
    public FightService(GameManager gameManager, IRandomSource random, OnlinePlayers players, IPlayerCopies store, Guilds.IGuildJoin guilds, ISystemMails mails,
        MessageSender sender, ServerCounters counters, ILogger log, ILogger routine, Func<Player> newCopy)
    {
        _gameManager = gameManager;
        _random = random;
        _players = players;
        _store = store;
        _guilds = guilds;
        _mails = mails;
        _sender = sender;
        _counters = counters;
        _log = log;
        _routine = routine;
        _newCopy = newCopy;
    }

    /// <summary>The arena request (code 330): finds the target by exact name among the logged-in players (or those whose logout save is pending), else loads a copy of it, and runs the arena rule.</summary>
    /// <remarks>
    /// The copy lives for this call only: it is never entered in the server's <c>players</c>, has no connection (0) and is not
    /// online, so the rule only saves it and sends it nothing. A name that no character can hold (empty, longer than
    /// the column) is refused before any search, so an empty name never reaches a player who has not chosen one.
    /// </remarks>
    public void ArenaAttackRequest(Player player, string? enemyName)
    {
        ArgumentNullException.ThrowIfNull(player);
        enemyName ??= "";
        // The empty text is no character's name, although every logged-in player who has not chosen one holds it.
        // The column counts characters, not UTF-16 units: a name outside the basic plane takes two units a character.
        if (enemyName.Length == 0 || enemyName.Length > 2 * SchemaColumn.ShortTextLength
            || enemyName.EnumerateRunes().Count() > SchemaColumn.ShortTextLength)
        {
            TryArenaAttackFailed(player, ReasonKeys.PlayerNotFound);
            return;
        }
        WithTarget(enemyName, (enemy, _) =>
        {
            if (!_players.IsCurrent(player))
            {
                return;
            }
            if (enemy is null)
            {
                TryArenaAttackFailed(player, ReasonKeys.PlayerNotFound);
                return;
            }
            player.ArenaAttack(enemy);
        });
    }

    /// <summary>Code 331: the attacker's values after a won fight.</summary>
    public void ArenaAttackSucceed(Player player, Player enemy) =>
        _sender.Send(player, NetMessageTypes.ArenaAttackSucceed, ArenaAttackText(player, enemy));

    /// <summary>Code 332: the attacker's values after a lost fight.</summary>
    public void ArenaAttackFailed(Player player, Player enemy) =>
        _sender.Send(player, NetMessageTypes.ArenaAttackFailed, ArenaAttackText(player, enemy));

    /// <summary>Code 333: the attack was refused with a reason key.</summary>
    public void TryArenaAttackFailed(Player player, string reason)
    {
        ArgumentNullException.ThrowIfNull(player);
        _sender.Send(player, NetMessageTypes.TryArenaAttackFailed, reason);
    }

    private static string ArenaAttackText(Player player, Player enemy)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(enemy);
        return WireJson.Write(new ArenaAttackDatas
        {
            enemyName = enemy.charName,
            curHealth = player.curHealth,
            curMoney = player.money,
            curCrimePoints = player.crimePoints,
            lastArenaAttackTime = TimeText.Write(player.lastArenaAttackTime),
        });
    }

    /// <summary>The thief tries to take half the victim's money; one roll weighted by both players' intelligence, strength and crime points decides.</summary>
    /// <remarks>
    /// An offline victim is loaded for this request only. Every attempt past the three refusals starts the thief's
    /// cooldown and leaves the victim a system mail.
    /// </remarks>
    public void StealMoney(Player player, string? enemyName)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!CanSteal(player, enemyName))
        {
            return;
        }
        WithTarget(enemyName!, (victim, online) =>
        {
            // The checks are made again: the thief's other requests ran while an offline victim was read.
            if (!_players.IsCurrent(player) || !CanSteal(player, enemyName))
            {
                return;
            }
            if (victim is null)
            {
                TryStealMoneyFailed(player, ReasonKeys.PlayerNotFound);
                return;
            }
            Steal(player, victim, online);
        });
    }

    // The refusals before a theft's roll; false when one was sent.
    private bool CanSteal(Player player, string? enemyName)
    {
        if (player.bJailed)
        {
            TryStealMoneyFailed(player, ReasonKeys.Jailed);
            return false;
        }
        if ((player.lastStealMoneyTime - _gameManager.ServerTime).TotalSeconds > 0)
        {
            TryStealMoneyFailed(player, ReasonKeys.NeedToWaitForStealMoney);
            return false;
        }
        // A logged-in player who has not chosen a character name yet holds the empty name; no request may name it.
        if (string.IsNullOrEmpty(enemyName))
        {
            TryStealMoneyFailed(player, ReasonKeys.PlayerNotFound);
            return false;
        }
        return true;
    }

    private void Steal(Player player, Player victim, bool online)
    {
        float a1 = player.intelligence / victim.intelligence;
        float a2 = victim.intelligence / player.intelligence;
        float s1 = Math.Max(player.strength / victim.strength, 1f);
        float s2 = Math.Max(victim.strength / player.strength, 1f);
        float thiefScore = Math.Max(a1 * (s1 * player.crimePoints), 1f);
        float victimScore = Math.Max(a2 * (s2 * victim.crimePoints), 1f);
        float roll = _random.Range(0f, thiefScore + victimScore);
        FightLog.TheftScores(_log,
            Number(a1), Number(a2), Number(s1), Number(s2), Number(thiefScore), Number(victimScore), Number(roll));

        player.lastStealMoneyTime = _gameManager.ServerTime + player.StealMoneyCooldown();

        if (roll <= thiefScore)
        {
            _counters.totalPvPSucceed++;
            RulesLog.PlayerWin(_routine);
            // A victim in debt has nothing to take (half of a negative balance would hand the thief the debt), and only
            // what the thief can still hold moves, so that no money vanishes at the thief's ceiling.
            int amount = player.Takeable(victim.money / 2);
            player.ChangeMoney(amount);
            victim.ChangeMoney(-amount);
            _mails.SaveSystemMail(victim.charName, "{stealMoney}", player.charName + " {isstolemoneyfromyou} - " + amount.ToString(CultureInfo.InvariantCulture));
            if (online)
            {
                _sender.SyncMoney(victim);
                _mails.RefreshMails(victim);
            }
            StealMoneySucceed(player, victim.charName);
        }
        else
        {
            _counters.totalPvPFailed++;
            RulesLog.EnemyWin(_routine);
            _mails.SaveSystemMail(victim.charName, "{stealMoney}", player.charName + " {istriedtostealmoneybutyoucatchhim}");
            if (online)
            {
                _mails.RefreshMails(victim);
            }
            StealMoneyFailed(player, "");
        }
        // A victim loaded from its row is a temporary copy: nothing holds it after this request.
    }

    /// <summary>Tells the thief the theft worked (code 415): the victim, the thief's money and the cooldown's end.</summary>
    public void StealMoneySucceed(Player player, string enemyName)
    {
        ArgumentNullException.ThrowIfNull(player);
        _sender.Send(player, NetMessageTypes.StealMoneySucceed, WireJson.Write(new StealMoneyDatas
        {
            enemyName = enemyName,
            curMoney = player.money,
            lastStealMoneyTime = TimeText.Write(player.lastStealMoneyTime),
        }));
    }

    /// <summary>Tells the thief the victim caught it (code 416).</summary>
    public void StealMoneyFailed(Player player, string reason)
    {
        ArgumentNullException.ThrowIfNull(player);
        _sender.Send(player, NetMessageTypes.StealMoneyFailed, reason);
    }

    /// <summary>Refuses a theft before the roll (code 417).</summary>
    public void TryStealMoneyFailed(Player player, string reason)
    {
        ArgumentNullException.ThrowIfNull(player);
        _sender.Send(player, NetMessageTypes.TryStealMoneyFailed, reason);
    }

    // The target of a fight by exact name: a logged-in player; else one whose save at its disconnect failed, which is
    // still held in memory and whose retried save will overwrite its row (a fight against a copy from the row would
    // be undone by it); else a copy loaded from the row by the database worker, the fight continuing when it is read.
    // Null when no character has the name. Fights against one offline character whose reads overlap share one copy,
    // one after the other, so that none of them works on a row read before another's change.
    private void WithTarget(string name, Action<Player?, bool> fight)
    {
        if (InMemory(name, out bool online) is { } target)
        {
            fight(target, online);
            return;
        }
        if (_reading.TryGetValue(name, out var waiting))
        {
            waiting.Add(fight);
            return;
        }
        _reading[name] = [fight];
        _store.ReadByName(name, stored =>
        {
            _reading.Remove(name, out var fights);
            Player? copy = null;
            if (stored is not null)
            {
                copy = _newCopy();
                _guilds.JoinStoredGuild(copy, _store.FillCopy(stored, copy));
            }
            foreach (var next in fights!)
            {
                // The character may have logged in while its row was read: then the fight is against the player itself.
                var current = InMemory(name, out bool nowOnline);
                next(current ?? copy, current is not null && nowOnline);
            }
        }, error =>
        {
            _reading.Remove(name, out var fights);
            FightLog.TargetReadFailed(_log, error, error.Message);
            foreach (var next in fights!)
            {
                next(null, false);
            }
        });
    }

    private Player? InMemory(string name, out bool online)
    {
        var target = _players.Find(name);
        online = target is not null;
        return target ?? _store.FindUnsaved(name);
    }

    // The offline characters whose rows are being read, with the fights that wait for them.
    private readonly Dictionary<string, List<Action<Player?, bool>>> _reading = new(StringComparer.Ordinal);

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
