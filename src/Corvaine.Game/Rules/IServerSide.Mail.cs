using Corvaine.Game.Payloads;

namespace Corvaine.Game.Rules;

public partial interface IServerSide
{
    /// <summary>Sends the player its mails and inventory after attachments were moved (message 402).</summary>
    void GetItemsFromMailSucceed(Player player);

    /// <summary>Tells the player the attachments could not be moved (message 403).</summary>
    void GetItemsFromMailFailed(Player player, string reason);

    /// <summary>Stores the mail's present attachments (none once collected) in its row.</summary>
    void StoreMailItems(Player player, Mail mail);
}
