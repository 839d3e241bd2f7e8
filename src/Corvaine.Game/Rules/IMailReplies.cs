namespace Corvaine.Game.Rules;

/// <summary>The replies of collecting a mail's attachments.</summary>
public interface IMailReplies
{
    /// <summary>Sends the player its mails and inventory after attachments were moved (message 402).</summary>
    void GetItemsFromMailSucceed(Player player);

    /// <summary>Tells the player the attachments could not be moved (message 403).</summary>
    void GetItemsFromMailFailed(Player player, string reason);
}
