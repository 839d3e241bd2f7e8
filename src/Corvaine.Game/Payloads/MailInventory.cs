using Corvaine.Game.Records;

namespace Corvaine.Game.Payloads;

/// <summary>The player's mails and inventory after attachments were moved into the inventory.</summary>
public sealed class MailInventory
{
    public List<Mail>? mails;
    public List<ScriptableItemAndAmount>? inventory;
}
