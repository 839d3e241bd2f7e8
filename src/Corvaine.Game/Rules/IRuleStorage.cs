using Corvaine.Game.Payloads;

namespace Corvaine.Game.Rules;

/// <summary>What the rules store through the server: a player's row, its crime points and money, mails and their attachments.</summary>
public interface IRuleStorage
{
    /// <summary>Writes the player's whole game state to its row, also for a copy loaded only as a target.</summary>
    void UserSave(Player player);

    /// <summary>Stores the player's crime points and money at once, in the row of its character name.</summary>
    void SaveCrimePointMoney(Player player);

    /// <summary>Stores a mail; the store assigns its id.</summary>
    void SaveMail(Mail mail);

    /// <summary>Stores the mail's present attachments (none once collected) in its row.</summary>
    void StoreMailItems(Player player, Mail mail);
}
