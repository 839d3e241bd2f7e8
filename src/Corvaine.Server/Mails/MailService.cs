using System.Globalization;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Transport;
using Corvaine.GameServer.Messaging;
using Corvaine.GameServer.Storage;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Mails;

/// <summary>The <c>mails</c> table: storing mails, a player's list within its frame budget, attachments and the mail replies.</summary>
/// <param name="connection">The front the mail statements go through.</param>
/// <param name="content">The content set attachments are read with.</param>
/// <param name="sender">Sends the replies.</param>
/// <param name="sendWhenReleased">Runs a send when the frame's replies are released, after its commit (the server's <c>FrameCommit.SendWhenReleased</c>).</param>
/// <param name="log">The server's logger.</param>
public sealed class MailService(Storage.IDatabaseFront connection, ContentSet content, MessageSender sender, Action<int, Action> sendWhenReleased, ILogger log) : ISystemMails
{
    /// <summary>The sender of the mails the game writes itself.</summary>
    public const string SystemMailSender = "{system}";

    /// <summary>How much JSON text a player's mail list may take, so that it fits the login snapshot and the mail sync beside everything else they carry.</summary>
    public const int MailListBudgetBytes = TransportLimits.MaxMessageSize / 2;

    // At most the newest 200 rows are read for a player's list, however many the table holds.
    private const int MailRowsRead = 200;

    private const string PlayerMailsSql =
        "SELECT id, sender, getter, subject, message, items, deleted FROM mails WHERE getter=@getter ORDER BY id DESC LIMIT 200";

    // The mail stored last, for the refresh of an online receiver that follows it.
    private Mail? _lastSaved;

    // Mails in a receiver's list whose id the database has not told yet: it assigns each in the commit that stores
    // the row, so that no other writer of the table can take the same one.
    private readonly List<(Mail mail, AssignedId id)> _unnumbered = new();

    /// <summary>Stores one mail under the id the database gives it; the record's own id is left as it was.</summary>
    /// <remarks>The id is known once the frame's commit is stored; the replies that show it are made only then.</remarks>
    public void SaveMail(Mail mail)
    {
        ArgumentNullException.ThrowIfNull(mail);
        string items = ListColumns.WriteText(mail.items);
        var id = new AssignedId();
        connection.Insert(
            "INSERT INTO mails (sender, getter, subject, message, items, deleted) VALUES (@sender, @getter, @subject, @message, @items, @deleted)",
            id, ("@sender", mail.sender ?? ""), ("@getter", mail.getter ?? ""), ("@subject", mail.subject ?? ""),
            ("@message", mail.message ?? ""), ("@items", items), ("@deleted", mail.deleted ? 1 : 0));
        _lastSaved = new Mail
        {
            id = checked((int)id.Value), sender = mail.sender ?? "", getter = mail.getter ?? "", subject = mail.subject ?? "", message = mail.message ?? "",
            items = ListColumns.ReadOrNull<ScriptableItemAndAmount>(items, content), deleted = mail.deleted,
        };
        if (!id.Known)
        {
            _unnumbered.Add((_lastSaved, id));
        }
    }

    private bool HoldsUnnumbered(List<Mail> mails)
    {
        Number();
        return _unnumbered.Count > 0 && _unnumbered.Exists(entry => mails.Contains(entry.mail));
    }

    // Gives the mails whose commit is stored the ids the database assigned them.
    private void Number()
    {
        _unnumbered.RemoveAll(entry =>
        {
            if (!entry.id.Known)
            {
                return false;
            }
            entry.mail.id = checked((int)entry.id.Value);
            return true;
        });
    }

    /// <summary>Reads the player's newest mails after the changes made so far are stored, and continues with them, oldest first: as many as fit <see cref="MailListBudgetBytes"/> of text.</summary>
    /// <remarks>A stored attachment list that is not valid or names an item the content lacks fails the read.</remarks>
    public void ReadPlayerMails(Player player, Action<List<Mail>> then, Action<Exception> failed)
    {
        ArgumentNullException.ThrowIfNull(player);
        string charName = player.charName;
        connection.Read(db => ReadMailRows(db, charName), rows => then(ReadMails(rows)), failed);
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
    /// <remarks>Made when the frame's replies are released, so that a mail stored in the frame shows the id the database gave it.</remarks>
    public void SyncMail(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!HoldsUnnumbered(player.mails))
        {
            sender.Send(player, NetMessageTypes.SyncMails, MailsText(player.mails));
            return;
        }
        var mails = new List<Mail>(player.mails);
        sendWhenReleased(player.connectionID, () =>
        {
            Number();
            sender.Send(player, NetMessageTypes.SyncMails, MailsText(mails));
        });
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
        if (!HoldsUnnumbered(player.mails))
        {
            sender.Send(player, NetMessageTypes.GetItemsFromMailSucceed, WireJson.Write(new MailInventory { mails = player.mails, inventory = player.inventory }));
            return;
        }
        // The inventory is written now; only the mail list waits for the ids.
        string inventory = WireJson.Write(player.inventory);
        var mails = new List<Mail>(player.mails);
        sendWhenReleased(player.connectionID, () =>
        {
            Number();
            var reply = new MailInventory { mails = mails, inventory = WireJson.Read<List<ScriptableItemAndAmount>>(inventory, content) };
            sender.Send(player, NetMessageTypes.GetItemsFromMailSucceed, WireJson.Write(reply));
        });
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
        connection.Journal("UPDATE mails SET items=@items WHERE id=@id AND getter=@getter",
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
            ReadPlayerMails(receiver, mails =>
            {
                receiver.mails = mails;
                SyncMail(receiver);
            }, error => Persistence.PersistenceLog.MailsReadFailed(log, error, receiver.playerID, error.Message));
            return;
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
