using System.Globalization;
using Corvaine.Game.Payloads;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Mails;
using Corvaine.GameServer.Messaging;
using Corvaine.GameServer.Rankings;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Operations;

/// <summary>The support commands: money and bank within their caps, a system mail with attachments, a new name, a kick; each change audited.</summary>
public sealed partial class AdminCommands
{
    /// <summary>The largest support mail in its list's text form: a quarter of a player's mail list.</summary>
    public const int MaxSupportMailBytes = MailService.MailListBudgetBytes / 4;

    private MailService? _offlineMails;

    /// <summary>The running server's mail path and rankings; null offline, where the commands use their own over the database.</summary>
    public SupportHooks? Support { get; init; }

    /// <summary>Where the audit lines go (category <see cref="AuditLog.Category"/>); the commands' own logger when not set.</summary>
    public ILogger? Audit { get; init; }

    private AdminReply RunSupport(AdminRequest request)
    {
        var args = request.Arguments;
        var reply = request.Command switch
        {
            "money" => ChangeBalance(args[0], args[1], bank: false),
            "bank" => ChangeBalance(args[0], args[1], bank: true),
            "mail" => SendMail(args[0], args[1], args[2], args.Skip(3).ToList()),
            "rename" => Rename(args[0], args[1]),
            _ => Kick(args[0]),
        };
        if (reply.ExitCode == 0)
        {
            AuditLog.Changed(Audit ?? _log, request.Operator is { Length: > 0 } who ? who : "(unknown)",
                _gameManager.ServerTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), request.ToString(), reply.Output);
        }
        return reply;
    }

    private AdminReply ChangeBalance(string charName, string amountText, bool bank)
    {
        if (!int.TryParse(amountText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount) || amount == 0)
        {
            return AdminReply.Error($"\"{amountText}\" is not an amount: give a whole number other than 0, +N to give or -N to take.");
        }
        (int id, RankedValues values)? ranked = null;
        var reply = Change(charName, player =>
        {
            string what = bank ? "in the bank" : "in hand";
            long before = bank ? player.moneyBank : player.money;
            long after = before + amount;
            if (after < 0 || after > int.MaxValue)
            {
                return AdminReply.Error($"{charName} has {before} {what}: {amountText} would make {after}; money {what} stays from 0 to {int.MaxValue}.");
            }
            if (bank)
            {
                player.moneyBank = (int)after;
                long cap = player.GetMoneyBankCap();
                if (amount > 0 && after > cap)
                {
                    player.moneyBank = (int)before;
                    return AdminReply.Error($"{charName} has {before} in the bank: {amountText} would make {after}, beyond the bank cap of {cap} for its balances.");
                }
            }
            else
            {
                player.ChangeMoney(amount);
            }
            ranked = (player.playerID, RankedValues.Of(player));
            return AdminReply.Done($"{charName} has {(bank ? player.moneyBank : player.money)} {what}.");
        });
        // The rankings are the loop's: a character changed on a copy here is ranked there, as a held one would be.
        if (reply.ExitCode == 0 && ranked is { } rank)
        {
            OnLoop(() => Support?.Ranks.SetValues(rank.id, rank.values));
        }
        return reply;
    }

    private AdminReply SendMail(string charName, string subject, string text, List<string> attachments)
    {
        var items = new List<ScriptableItemAndAmount>();
        foreach (var attachment in attachments)
        {
            var (name, countText) = attachment.LastIndexOf(':') is var colon and >= 0 ? (attachment[..colon], attachment[(colon + 1)..]) : (attachment, "1");
            if (_content.Items.Definitions.FirstOrDefault(d => d.name == name) is not { } item)
            {
                return AdminReply.Error($"No item is named \"{name}\" (content/items.json).");
            }
            if (!int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1 || count > item.maxStack)
            {
                return AdminReply.Error($"\"{attachment}\": the count of {name} must be a whole number from 1 to its stack of {item.maxStack}.");
            }
            items.Add(new ScriptableItemAndAmount(item, count));
        }
        if (CharacterId(charName) is not { } id)
        {
            return AdminReply.Error($"No character is named \"{charName}\".");
        }
        var mail = new Mail { id = -1, sender = MailService.SystemMailSender, getter = charName, subject = subject, message = text, items = items, deleted = false };
        // A player's list holds the newest mails that fit its budget: one mail larger than that would hide every mail.
        int size = System.Text.Encoding.UTF8.GetByteCount(WireJson.Write(mail));
        if (size > MaxSupportMailBytes)
        {
            return AdminReply.Error($"The mail takes {size} bytes of the player's mail list; at most {MaxSupportMailBytes} fit beside the others: shorten the subject or the text.");
        }
        // The mail path and the receiver are the loop's: the mail is stored and shown there, between frames.
        OnLoop(() =>
        {
            var mails = Support?.Mails ?? OfflineMails();
            mails.SaveMail(mail);
            if (_hooks?.FindHeld(id) is { online: true } receiver)
            {
                mails.RefreshMails(receiver);
            }
        });
        var carrying = items.Count == 0 ? "" : " with " + string.Join(", ", items.Select(i => $"{i.amount} × {i.item!.name}"));
        return AdminReply.Done($"Sent {charName} the mail \"{subject}\"{carrying}.");
    }

    private AdminReply Rename(string charName, string newName)
    {
        // The rules of the name chosen at registration: not empty, and no other character's.
        if (string.IsNullOrWhiteSpace(newName))
        {
            return AdminReply.Error("A character name must not be empty.");
        }
        if (CharacterId(charName) is not { } id)
        {
            return AdminReply.Error($"No character is named \"{charName}\".");
        }
        if (CharacterId(newName) is not null)
        {
            return AdminReply.Error($"The name \"{newName}\" is taken.");
        }
        // Guild records name their members; the member list of a running server would keep the old name.
        if (_front.Scalar("SELECT guild FROM users WHERE id=@id", ("@id", id)) is string { Length: > 0 } guild)
        {
            return AdminReply.Error($"{charName} belongs to the guild \"{guild}\": it must leave it before a new name.");
        }
        try
        {
            // The mails follow the name they are addressed to.
            _front.Now(db =>
            {
                db.ExecuteNonQuery("UPDATE users SET charName=@name WHERE id=@id", ("@name", newName), ("@id", id));
                return db.ExecuteNonQuery("UPDATE mails SET getter=@name WHERE getter=@old", ("@name", newName), ("@old", charName));
            });
        }
        catch (System.Data.Common.DbException error) when (_database.IsDataError(error))
        {
            return AdminReply.Error($"The name \"{newName}\" cannot be stored: {error.Message}");
        }
        OnLoop(() =>
        {
            Support?.Ranks.Rename(id, newName);
            if (_hooks?.FindHeld(id) is { } held)
            {
                string oldName = held.charName;
                held.charName = newName;
                _hooks.Renamed(held, oldName);
                // The client shows the name of its login: it comes back under the new one.
                if (held.online)
                {
                    _hooks.Disconnect(id);
                }
            }
        });
        return AdminReply.Done($"{charName} is now named {newName}.");
    }

    private AdminReply Kick(string charName)
    {
        if (CharacterId(charName) is not { } id)
        {
            return AdminReply.Error($"No character is named \"{charName}\".");
        }
        bool online = false;
        OnLoop(() =>
        {
            online = _hooks?.FindHeld(id) is { online: true };
            if (online)
            {
                _hooks!.Disconnect(id);
            }
        });
        return online ? AdminReply.Done($"Kicked {charName}.") : AdminReply.Error($"{charName} is not online.");
    }

    // Runs what touches the server's own state (its players, mail path, rankings) on its loop; offline, at once.
    private void OnLoop(Action work)
    {
        if (_hooks is null)
        {
            work();
            return;
        }
        _hooks.OnLoop(() =>
        {
            work();
            return null;
        });
    }

    private int? CharacterId(string charName) =>
        _front.Scalar("SELECT id FROM users WHERE charName=@charName", ("@charName", charName)) is { } value and not DBNull
            ? Convert.ToInt32(value, CultureInfo.InvariantCulture)
            : null;

    // Offline nobody is online to tell: the mail service only stores, under the id the database assigns.
    private MailService OfflineMails() =>
        _offlineMails ??= new MailService(_front, _content, MessageSender.Discarding(), (_, send) => send(), _log);
}
