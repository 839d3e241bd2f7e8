using System.Globalization;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Microsoft.Extensions.Logging;

namespace Corvaine.Server;

public sealed partial class Server
{
    /// <summary>The thief tries to take half the victim's money; one roll weighted by both players' intelligence, strength and crime points decides.</summary>
    /// <remarks>
    /// An offline victim is loaded for this request only. Every attempt past the three refusals starts the thief's
    /// cooldown and leaves the victim a system mail.
    /// </remarks>
    public void StealMoney(Player player, string? enemyName)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (player.bJailed)
        {
            TryStealMoneyFailed(player, ReasonKeys.Jailed);
            return;
        }
        if ((player.lastStealMoneyTime - _gameManager.ServerTime).TotalSeconds > 0)
        {
            TryStealMoneyFailed(player, ReasonKeys.NeedToWaitForStealMoney);
            return;
        }
        enemyName ??= "";
        // A logged-in player who has not chosen a character name yet holds the empty name; no request may name it.
        if (enemyName.Length == 0)
        {
            TryStealMoneyFailed(player, ReasonKeys.PlayerNotFound);
            return;
        }
        var victim = FindOnline(enemyName);
        bool online = victim is not null;
        // A player whose save failed at its disconnect is still held in memory, and its retried save will
        // overwrite its row: the theft must act on that object, or the money taken would come back with the save.
        victim ??= _unsavedPlayers.Values.FirstOrDefault(p => string.Equals(p.charName, enemyName, StringComparison.Ordinal));
        if (victim is null)
        {
            var copy = NewPlayer(0);
            if (!UserLoadArena(enemyName, copy))
            {
                TryStealMoneyFailed(player, ReasonKeys.PlayerNotFound);
                return;
            }
            victim = copy;
        }

        float a1 = player.intelligence / victim.intelligence;
        float a2 = victim.intelligence / player.intelligence;
        float s1 = Math.Max(player.strength / victim.strength, 1f);
        float s2 = Math.Max(victim.strength / player.strength, 1f);
        float thiefScore = Math.Max(a1 * (s1 * player.crimePoints), 1f);
        float victimScore = Math.Max(a2 * (s2 * victim.crimePoints), 1f);
        float roll = _random.Range(0f, thiefScore + victimScore);
        _log.LogInformation("{A1} {A2} {S1} {S2} {T} {V} {R}",
            Number(a1), Number(a2), Number(s1), Number(s2), Number(thiefScore), Number(victimScore), Number(roll));

        player.lastStealMoneyTime = _gameManager.ServerTime + player.StealMoneyCooldown();

        if (roll <= thiefScore)
        {
            Counters.totalPvPSucceed++;
            _routine.LogError("Player Win");
            // A victim in debt has nothing to take: half of a negative balance would hand the thief the debt.
            int amount = Math.Max(0, victim.money / 2);
            player.ChangeMoney(amount);
            victim.ChangeMoney(-amount);
            SaveSystemMail(victim.charName, "{stealMoney}", player.charName + " {isstolemoneyfromyou} - " + amount.ToString(CultureInfo.InvariantCulture));
            if (online)
            {
                SyncMoney(victim);
                RefreshMails(victim);
            }
            StealMoneySucceed(player, victim.charName);
        }
        else
        {
            Counters.totalPvPFailed++;
            _routine.LogError("Enemy Win");
            SaveSystemMail(victim.charName, "{stealMoney}", player.charName + " {istriedtostealmoneybutyoucatchhim}");
            if (online)
            {
                RefreshMails(victim);
            }
            StealMoneyFailed(player, "");
        }
        // A victim loaded from its row is a temporary copy: nothing holds it after this request.
    }

    /// <summary>Tells the thief the theft worked (code 415): the victim, the thief's money and the cooldown's end.</summary>
    public void StealMoneySucceed(Player player, string enemyName)
    {
        ArgumentNullException.ThrowIfNull(player);
        Send(player, NetMessageTypes.StealMoneySucceed, WireJson.Write(new StealMoneyDatas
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
        Send(player, NetMessageTypes.StealMoneyFailed, reason);
    }

    /// <summary>Refuses a theft before the roll (code 417).</summary>
    public void TryStealMoneyFailed(Player player, string reason)
    {
        ArgumentNullException.ThrowIfNull(player);
        Send(player, NetMessageTypes.TryStealMoneyFailed, reason);
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
