/*
 * Adds the smuggling, arena and mail-saving calls to the shared Calls list and supplies the price
 * list the rules trade on. Values are formatted into text at the moment of the call, so later
 * changes to a player do not alter what was recorded. Mails are also kept as objects, for tests
 * that need more than the recipient.
 */
using Corvaine.Game.Payloads;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;

namespace Corvaine.Game.Tests.Rules;

/// <summary>The smuggling and arena responders and services of the recording server.</summary>
internal sealed partial class RecordingServer
{
    /// <summary>The live price list the server's rules trade on.</summary>
    public List<ScriptableItemAndPrice> PriceList { get; } = new();

    /// <summary>Every mail stored, in order.</summary>
    public List<Mail> StoredMails { get; } = new();

    /// <summary>
    /// Hands out the list itself, not a copy, so entries a test adds or changes in PriceList are
    /// visible to the rules at once.
    /// </summary>
    public IReadOnlyList<ScriptableItemAndPrice> SmugglingItems => PriceList;

    public void BuySmugglingItemsSucceed(Player player, int index, int amount) => Calls.Add($"BuySmugglingItemsSucceed {index} {amount}");
    public void BuySmugglingItemsFailed(Player player, string reason) => Calls.Add("BuySmugglingItemsFailed " + reason);
    public void TryBuySmugglingItemsFailed(Player player, string reason) => Calls.Add("TryBuySmugglingItemsFailed " + reason);
    public void SellSmugglingItemsSucceed(Player player, int index, int amount) => Calls.Add($"SellSmugglingItemsSucceed {index} {amount}");
    public void SellSmugglingItemsFailed(Player player, string reason) => Calls.Add("SellSmugglingItemsFailed " + reason);
    public void TrySellSmugglingItemsFailed(Player player, string reason) => Calls.Add("TrySellSmugglingItemsFailed " + reason);

    /// <summary>
    /// Captures the attacker's health, money and crime points as they stand when the reply is sent,
    /// which shows whether the result was applied before it. The enemy appears by name only.
    /// </summary>
    public void ArenaAttackSucceed(Player player, Player enemy) =>
        Calls.Add($"ArenaAttackSucceed {enemy.charName} {player.curHealth} {player.money} {player.crimePoints}");
    public void ArenaAttackFailed(Player player, Player enemy) =>
        Calls.Add($"ArenaAttackFailed {enemy.charName} {player.curHealth} {player.money} {player.crimePoints}");
    public void TryArenaAttackFailed(Player player, string reason) => Calls.Add("TryArenaAttackFailed " + reason);

    public void UserSave(Player player) =>
        Calls.Add($"UserSave {player.charName} {player.crimePoints} {player.money} {player.totalArenaKill} {player.totalArenaDeath}");

    public void SaveMail(Mail mail)
    {
        // Keeps the reference, so a later change to the mail shows up here, while the line in
        // Calls stays as it was.
        StoredMails.Add(mail);
        Calls.Add("SaveMail " + mail.getter);
    }

    public void SyncMoney(Player player) => Calls.Add($"SyncMoney {player.charName} {player.money}");
    public void SyncMails(Player player) => Calls.Add("SyncMails " + player.charName);
}
