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
    private const int MailRowsRead = 200;

    private const string PlayerMailsSql =
        "SELECT id, sender, getter, subject, message, items, deleted FROM mails WHERE getter=@getter ORDER BY id DESC LIMIT 200";

    // Mail ids are handed out here, not by the database, so that a mail's id is known when it is journaled and
    // stays the same when its commit has to be repeated.
    private int _lastMailId;

    // The mail stored last, with its id, for the refresh of an online receiver that follows it.
    private Mail? _lastSaved;

    /// <summary>Reads the highest mail id in use; call once at start-up, before mails are stored.</summary>
    public void LoadLastMailId()
    {
        var top = connection.ExecuteScalar("SELECT id FROM mails ORDER BY id DESC LIMIT 1");
        _lastMailId = top is null or DBNull ? 0 : Convert.ToInt32(top, CultureInfo.InvariantCulture);
    }

    /// <summary>Stores one mail under the next free id; the record's own id is left as it was.</summary>
    public void SaveMail(Mail mail)
    {
        ArgumentNullException.ThrowIfNull(mail);
        int id = checked(++_lastMailId);
        string items = ListColumns.WriteText(mail.items);
        connection.ExecuteNonQuery(
            "INSERT INTO mails (id, sender, getter, subject, message, items, deleted) VALUES (@id, @sender, @getter, @subject, @message, @items, @deleted)",
            ("@id", id), ("@sender", mail.sender ?? ""), ("@getter", mail.getter ?? ""), ("@subject", mail.subject ?? ""),
            ("@message", mail.message ?? ""), ("@items", items), ("@deleted", mail.deleted ? 1 : 0));
        _lastSaved = new Mail
        {
            id = id, sender = mail.sender ?? "", getter = mail.getter ?? "", subject = mail.subject ?? "", message = mail.message ?? "",
            items = ListColumns.ReadOrNull<ScriptableItemAndAmount>(items, content), deleted = mail.deleted,
        };
    }

    /// <summary>The player's newest mails, oldest first: as many as fit <see cref="MailListBudgetBytes"/> of text.</summary>
    /// <exception cref="PayloadFormatException">A stored attachment list is not valid or names an item the content lacks.</exception>
    public List<Mail> GetPlayerMails(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return ReadMails(ReadMailRows(connection, player.charName));
    }

    /// <summary>The newest rows of a character's mail list, newest first; no rows for an unnamed character.</summary>
    /// <remarks>A function of the database alone, so that the database worker can run it.</remarks>
    public static List<object[]> ReadMailRows(Storage.Database database, string charName)
    {
        ArgumentNullException.ThrowIfNull(database);
        return string.IsNullOrEmpty(charName) ? [] : database.ExecuteReader(PlayerMailsSql, ("@getter", charName));
    }

    /// <summary>A mail list from its rows (newest first): oldest first, as many as fit <see cref="MailListBudgetBytes"/> of text.</summary>
    /// <remarks>
    /// Every theft and arena attack leaves its victim a mail, so the list grows without end; all of it would soon
    /// outgrow the login snapshot's frame and lock the player out. Older mails stay in the table.
    /// </remarks>
    /// <exception cref="PayloadFormatException">A stored attachment list is not valid or names an item the content lacks.</exception>
    public List<Mail> ReadMails(List<object[]> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var mails = new List<Mail>();
        int budget = MailListBudgetBytes;
        foreach (var row in rows)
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
    /// <remarks>The mail just stored joins the list in memory, which then keeps the newest that fit, as a list read at login would.</remarks>
    public void RefreshMails(Player receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        if (_lastSaved is { } saved && string.Equals(saved.getter, receiver.charName, StringComparison.Ordinal))
        {
            _lastSaved = null;
            var mails = new List<Mail>(receiver.mails) { saved };
            int over = Math.Max(0, mails.Count - MailRowsRead);
            int budget = MailListBudgetBytes;
            for (int i = mails.Count - 1; i >= over; i--)
            {
                budget -= System.Text.Encoding.UTF8.GetByteCount(WireJson.Write(mails[i])) + 1;
                if (budget < 0)
                {
                    over = i + 1;
                    break;
                }
            }
            mails.RemoveRange(0, over);
            receiver.mails = mails;
        }
        else
        {
            receiver.mails = GetPlayerMails(receiver);
        }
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
