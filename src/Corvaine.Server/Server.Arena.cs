using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.Server.Database;

namespace Corvaine.Server;

public sealed partial class Server
{
    /// <summary>The arena request (code 330): finds the target by exact name among the logged-in players (or those whose logout save is pending), else loads a copy of it, and runs the arena rule.</summary>
    /// <remarks>
    /// The copy lives for this call only: it is never entered in <see cref="players"/>, has no connection (0) and is not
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
        // A player whose save at logout failed is still the truth about its row: fighting a copy from the row would
        // be undone when the retried save writes the old state back over it.
        var enemy = FindOnline(enemyName)
            ?? _unsavedPlayers.Values.FirstOrDefault(p => string.Equals(p.charName, enemyName, StringComparison.Ordinal));
        if (enemy is null)
        {
            var copy = NewPlayer(0);
            if (!UserLoadArena(enemyName, copy))
            {
                TryArenaAttackFailed(player, ReasonKeys.PlayerNotFound);
                return;
            }
            enemy = copy;
        }
        player.ArenaAttack(enemy);
    }

    /// <summary>Code 331: the attacker's values after a won fight.</summary>
    public void ArenaAttackSucceed(Player player, Player enemy) =>
        Send(player, NetMessageTypes.ArenaAttackSucceed, ArenaAttackText(player, enemy));

    /// <summary>Code 332: the attacker's values after a lost fight.</summary>
    public void ArenaAttackFailed(Player player, Player enemy) =>
        Send(player, NetMessageTypes.ArenaAttackFailed, ArenaAttackText(player, enemy));

    /// <summary>Code 333: the attack was refused with a reason key.</summary>
    public void TryArenaAttackFailed(Player player, string reason)
    {
        ArgumentNullException.ThrowIfNull(player);
        Send(player, NetMessageTypes.TryArenaAttackFailed, reason);
    }

    /// <summary>Reloads the player's mails from the store and sends them (code 400).</summary>
    public void SyncMails(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        RefreshMails(player);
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
}
