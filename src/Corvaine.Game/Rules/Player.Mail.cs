using Corvaine.Game.Payloads;
using Corvaine.Game.Records;

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>The player's mails as last loaded, in the order the database returned them.</summary>
    public List<Mail> mails = new();

    /// <summary>Moves the attachments of one of the player's mails into the inventory; a mail of n attachments needs n + 1 empty slots.</summary>
    /// <remarks>
    /// Collected attachments leave the mail, in memory and in its row, so they can be collected only once. The row
    /// is emptied before the inventory is filled: a failing store then adds nothing, rather than leaving the
    /// attachments to be collected again at the next login.
    /// </remarks>
    public void GetItemsFromMail(int id)
    {
        var mail = mails.Find(m => m.id == id);
        if (mail is null)
        {
            _mailReplies?.GetItemsFromMailFailed(this, ReasonKeys.MailIsNotFound);
            return;
        }
        int free = inventory.Count(slot => slot.amount < 1);
        var attachments = mail.items ?? new List<ScriptableItemAndAmount>();
        if (attachments.Count >= free)
        {
            _mailReplies?.GetItemsFromMailFailed(this, ReasonKeys.NotEnoughSpaceBag);
            return;
        }

        if (attachments.Count > 0)
        {
            mail.items = null;
            _ruleStorage?.StoreMailItems(this, mail);
            var kept = new List<ScriptableItemAndAmount>();
            foreach (var attachment in attachments)
            {
                if (attachment.item is null || attachment.amount < 1)
                {
                    continue;
                }
                // A stack larger than its item's stack size may need more slots than the rule counted; what does not
                // fit stays in the mail instead of being lost.
                if (!InventoryAddItem(attachment.item, attachment.amount))
                {
                    kept.Add(attachment);
                }
            }
            if (kept.Count > 0)
            {
                mail.items = kept;
                _ruleStorage?.StoreMailItems(this, mail);
            }
        }
        _mailReplies?.GetItemsFromMailSucceed(this);
    }
}
