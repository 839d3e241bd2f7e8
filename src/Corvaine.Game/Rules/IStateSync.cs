namespace Corvaine.Game.Rules;

/// <summary>The pushes that bring a client's mirror up to date after a rule changed the player: health, money and mails.</summary>
public interface IStateSync
{
    /// <summary>Sends the player its current health (message 30).</summary>
    void SyncHealth(Player player);

    /// <summary>Code 31: sends the player its money.</summary>
    void SyncMoney(Player player);

    /// <summary>Reloads the player's mails from the store and sends them (code 400).</summary>
    void SyncMails(Player player);
}
