using System.Globalization;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Transport;
using Corvaine.GameServer.Messaging;

namespace Corvaine.GameServer.Mails;

/// <summary>The <c>mails</c> table: storing mails, a player's list within its frame budget, attachments and the mail replies.</summary>
public sealed class MailService(Storage.Database connection, ContentSet content, MessageSender sender)
{
    /// <summary>The sender of the mails the game writes itself.</summary>
    public const string SystemMailSender = "{system}";

    /// <summary>How much JSON text a player's mail list may take, so that it fits the login snapshot and the mail sync beside everything else they carry.</summary>
    public const int MailListBudgetBytes = TransportLimits.MaxMessageSize / 2;

    // At most the newest 200 rows are read for a player's list, however many the table holds.
    private const string PlayerMailsSql =
        "SELECT id, sender, getter, subject, message, items, deleted FROM mails WHERE getter=@getter ORDER BY id DESC LIMIT 200";

    /// <summary>Stores one mail; the database assigns its id and the record's own id is left as it was.</summary>
    public void SaveMail(Mail mail)
    {
        ArgumentNullException.ThrowIfNull(mail);
        connection.ExecuteNonQuery(
            "INSERT INTO mails (sender, getter, subject, message, items, deleted) VALUES (@sender, @getter, @subject, @message, @items, @deleted)",
            ("@sender", mail.sender ?? ""), ("@getter", mail.getter ?? ""), ("@subject", mail.subject ?? ""),
            ("@message", mail.message ?? ""), ("@items", ListColumns.WriteText(mail.items)), ("@deleted", mail.deleted ? 1 : 0));
    }

    /// <summary>The player's newest mails, oldest first: as many as fit <see cref="MailListBudgetBytes"/> of text.</summary>
    /// <remarks>
    /// Every theft and arena attack leaves its victim a mail, so the list grows without end; all of it would soon
    /// outgrow the login snapshot's frame and lock the player out. Older mails stay in the table.
    /// </remarks>
    /// <exception cref="PayloadFormatException">A stored attachment list is not valid or names an item the content lacks.</exception>
    public List<Mail> GetPlayerMails(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var mails = new List<Mail>();
        if (player.charName.Length == 0)
        {
            return mails;
        }
        int budget = MailListBudgetBytes;
        foreach (var row in connection.ExecuteReader(PlayerMailsSql, ("@getter", player.charName)))
        {
            var mail = ReadMail(row);
            // The separating comma counts too.
            budget -= System.Text.Encoding.UTF8.GetByteCount(WireJson.Write(mail)) + 1;
            if (budget < 0)
            {
                break;
            }
            mails.Add(mail);
        }
        mails.Reverse();
        return mails;
    }

    /// <summary>Sends the player its mails (code 400): the empty text for none.</summary>
    public void SyncMail(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        sender.Send(player, NetMessageTypes.SyncMails, MailsText(player.mails));
    }

    /// <summary>The text form of a mail list in code 400 and in the login snapshot: the empty text for none.</summary>
    public static string MailsText(List<Mail> mails)
    {
        ArgumentNullException.ThrowIfNull(mails);
        return mails.Count == 0 ? "" : WireJson.Write(mails);
    }

    /// <summary>Sends the player its mails and inventory after a transfer (code 402).</summary>
    public void GetItemsFromMailSucceed(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        sender.Send(player, NetMessageTypes.GetItemsFromMailSucceed, WireJson.Write(new MailInventory { mails = player.mails, inventory = player.inventory }));
    }

    /// <summary>Refuses a transfer with its reason key (code 403).</summary>
    public void GetItemsFromMailFailed(Player player, string reason)
    {
        ArgumentNullException.ThrowIfNull(player);
        sender.Send(player, NetMessageTypes.GetItemsFromMailFailed, reason);
    }

    /// <summary>Writes the mail's present attachments into its row; only a mail of the player's own can be touched.</summary>
    public void StoreMailItems(Player player, Mail mail)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(mail);
        connection.ExecuteNonQuery("UPDATE mails SET items=@items WHERE id=@id AND getter=@getter",
            ("@items", ListColumns.WriteText(mail.items)), ("@id", mail.id), ("@getter", player.charName));
    }

    /// <summary>Stores a system mail telling the receiver what another player did; it never carries attachments.</summary>
    public void SaveSystemMail(string getter, string subject, string message) =>
        SaveMail(new Mail { id = -1, sender = SystemMailSender, getter = getter, subject = subject, message = message, items = new List<ScriptableItemAndAmount>(), deleted = false });

    /// <summary>After a new mail to an online receiver: its fresh list at once (an offline one finds it at login).</summary>
    public void RefreshMails(Player receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        receiver.mails = GetPlayerMails(receiver);
        SyncMail(receiver);
    }

    private Mail ReadMail(object[] row) => new()
    {
        id = Convert.ToInt32(row[0], CultureInfo.InvariantCulture),
        sender = row[1] as string,
        getter = row[2] as string,
        subject = row[3] as string,
        message = row[4] as string,
        items = ListColumns.ReadOrNull<ScriptableItemAndAmount>(row[5] as string, content),
        deleted = Convert.ToInt64(row[6], CultureInfo.InvariantCulture) != 0,
    };
}
