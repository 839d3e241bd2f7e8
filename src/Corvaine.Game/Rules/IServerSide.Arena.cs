using Corvaine.Game.Payloads;

namespace Corvaine.Game.Rules;

public partial interface IServerSide
{
    /// <summary>Code 331: the attacker's health, money, crime points and cooldown end after a won arena fight.</summary>
    void ArenaAttackSucceed(Player player, Player enemy);

    /// <summary>Code 332: the same values after a lost arena fight.</summary>
    void ArenaAttackFailed(Player player, Player enemy);

    /// <summary>Code 333: an arena attack refused before the fight, with its reason key.</summary>
    void TryArenaAttackFailed(Player player, string reason);

    /// <summary>Writes the player's whole game state to its row, also for a copy loaded only as a target.</summary>
    void UserSave(Player player);

    /// <summary>Stores a mail; the store assigns its id.</summary>
    void SaveMail(Mail mail);

    /// <summary>Code 31: sends the player its money.</summary>
    void SyncMoney(Player player);

    /// <summary>Reloads the player's mails from the store and sends them (code 400).</summary>
    void SyncMails(Player player);
}
