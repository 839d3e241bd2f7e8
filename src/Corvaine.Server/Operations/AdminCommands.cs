using System.Globalization;
using System.Text;
using Corvaine.Game.Content;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Accounts;
using Corvaine.GameServer.Persistence;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Operations;

/// <summary>The operator commands on one database: bans, VIP levels, buffs, announcements, the player list and new passwords.</summary>
/// <remarks>
/// Offline (no <see cref="AdminHooks"/>) every command works on the rows. On a running server it runs on the operator
/// commands' thread, its statements waiting for the database worker there; a character the server holds in memory is
/// changed on the loop between frames and saved with the loop's next commit, so that the server's next save of it
/// writes the grant again instead of overwriting it. Names, mails and patterns are always bound as
/// statement parameters.
/// </remarks>
public sealed partial class AdminCommands
{
    /// <summary>The arguments each command takes, for the error of a malformed request.</summary>
    private static readonly Dictionary<string, string> Usage = new(StringComparer.Ordinal)
    {
        ["schema"] = "schema",
        ["ban"] = "ban MAIL",
        ["unban"] = "unban MAIL",
        ["vip"] = "vip NAME VIPNAME",
        ["buff"] = "buff NAME BUFFNAME",
        ["announce"] = "announce add HEADER TEXT IMAGELINK CLICKLINK | list | activate ID | deactivate ID | remove ID",
        ["players"] = "players [PATTERN]",
        ["password"] = "password MAIL (the new password travels apart from the arguments)",
        ["backup"] = "backup FILE",
        ["restore"] = "restore FILE",
        ["money"] = "money NAME ±N",
        ["bank"] = "bank NAME ±N",
        ["mail"] = "mail NAME SUBJECT TEXT [DEF[:COUNT]]...",
        ["rename"] = "rename NAME NEWNAME",
        ["kick"] = "kick NAME",
    };

    private readonly Storage.Database _database;
    private readonly Storage.WaitingFront _front;
    private readonly ContentSet _content;
    private readonly GameManager _gameManager;
    private readonly PasswordHasher _hasher;
    private readonly AdminHooks? _hooks;
    private readonly PlayerStore _store;
    private readonly PlayerRowWriter _rows;
    // Writes a player the running server holds, on its loop, with the loop's next commit.
    private readonly PlayerRowWriter _heldRows;
    private readonly ILogger _log;

    /// <summary>Creates the commands over an opened database that no server runs on: every statement runs at once on it.</summary>
    /// <param name="database">The opened database.</param>
    /// <param name="content">The content set VIP levels and buffs are named in.</param>
    /// <param name="gameManager">The game clock and the shortest password.</param>
    /// <param name="hasher">The stored form of new passwords.</param>
    /// <param name="hooks">The running server's players; null when no server runs.</param>
    /// <param name="log">The logger of failed loads.</param>
    public AdminCommands(Storage.Database database, ContentSet content, GameManager gameManager, PasswordHasher hasher, AdminHooks? hooks, ILogger log)
        : this(database, Storage.WaitingFront.On(database), content, gameManager, hasher, hooks, log)
    {
    }

    /// <summary>Creates the commands of a thread that waits for the database through <paramref name="front"/>.</summary>
    /// <param name="database">The database, for its provider and file.</param>
    /// <param name="front">What the statements go through: a running server's worker, waited for.</param>
    /// <param name="content">The content set VIP levels and buffs are named in.</param>
    /// <param name="gameManager">The game clock and the shortest password.</param>
    /// <param name="hasher">The stored form of new passwords.</param>
    /// <param name="hooks">The running server's players; null when no server runs.</param>
    /// <param name="log">The logger of failed loads.</param>
    public AdminCommands(Storage.Database database, Storage.WaitingFront front, ContentSet content, GameManager gameManager, PasswordHasher hasher, AdminHooks? hooks, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(front);
        _database = database;
        _front = front;
        _content = content;
        _gameManager = gameManager;
        _hasher = hasher;
        _hooks = hooks;
        _log = log;
        // Guild membership and mails are not part of a grant: the save writes neither, so the loaded copy needs neither.
        // Grants change no ranked column, so this store keeps an index of its own that nothing reads.
        var ranks = new Rankings.RankIndex();
        _rows = new PlayerRowWriter(front, ranks);
        _heldRows = hooks?.LoopFront is { } loop ? new PlayerRowWriter(loop, ranks) : _rows;
        _store = new PlayerStore(front, content, gameManager, log, _ => [], ranks, _rows);
    }

    /// <summary>Runs one command; every refusal (unknown command, name, mail, level or buff; malformed argument) is an error reply.</summary>
    /// <remarks>A database failure raises to the caller.</remarks>
    public AdminReply Run(AdminRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var args = request.Arguments;
        return (request.Command, args.Count) switch
        {
            ("schema", 0) => AdminReply.Done($"The {_database.Provider} schema is up to date."),
            ("ban", 1) => SetBanned(args[0], banned: true),
            ("unban", 1) => SetBanned(args[0], banned: false),
            ("vip", 2) => GrantVip(args[0], args[1]),
            ("buff", 2) => GrantBuff(args[0], args[1]),
            ("announce", _) when args.Count >= 1 => Announce(args),
            ("players", 0) => Players(null, request.Json),
            ("players", 1) => Players(args[0], request.Json),
            ("password", 1) => SetPassword(args[0], request.Secret),
            ("backup", 1) => Backup(_database, args[0]),
            ("restore", 1) => Restore(args[0]),
            ("money" or "bank", 2) or ("rename", 2) or ("kick", 1) or ("mail", >= 3) => RunSupport(request),
            _ when Usage.TryGetValue(request.Command, out var usage) => AdminReply.Error($"Usage: {usage}"),
            _ => AdminReply.Error($"Unknown command \"{request.Command}\"."),
        };
    }

    private AdminReply SetBanned(string mail, bool banned)
    {
        var ids = AccountIds(mail);
        if (ids.Count == 0)
        {
            return AdminReply.Error($"No account has the mail \"{mail}\".");
        }
        _front.Execute("UPDATE users SET banned=@banned WHERE mail=@mail", ("@banned", banned ? 1 : 0), ("@mail", mail));
        if (banned)
        {
            foreach (var id in ids)
            {
                _hooks?.Disconnect(id);
            }
        }
        return AdminReply.Done(banned ? $"Banned {mail}." : $"Unbanned {mail}.");
    }

    private AdminReply GrantVip(string charName, string levelName)
    {
        if (_content.VIPs.Definitions.FirstOrDefault(v => v.name == levelName) is not { } level)
        {
            return AdminReply.Error($"No VIP level is named \"{levelName}\"; the levels are: {Names(_content.VIPs.Definitions)}.");
        }
        return Change(charName, player =>
        {
            player.vip = new VIP(level, VipGrant.EndTime(player.vip, level, _gameManager.ServerTime));
            return $"{charName} holds {level.name} until {DateText.Write(player.vip.vipTimeEnd)} (UTC).";
        });
    }

    private AdminReply GrantBuff(string charName, string buffName)
    {
        if (_content.Buffs.Definitions.FirstOrDefault(b => b.name == buffName) is not { } buff)
        {
            return AdminReply.Error($"No buff is named \"{buffName}\"; the buffs are: {Names(_content.Buffs.Definitions)}.");
        }
        return Change(charName, player =>
        {
            buff.Apply(player);
            var end = player.buffs.First(b => b.hash == buff.name.GetStableHashCode()).buffTimeEnd;
            return $"{charName} holds {buff.name} until {DateText.Write(end)} (UTC).";
        });
    }

    private AdminReply Change(string charName, Func<Player, string> change) => Change(charName, player => AdminReply.Done(change(player)));

    // Changes a character where its truth is: the server's object when it holds one, else a copy loaded from the row; then
    // saves it, unless the change refused.
    private AdminReply Change(string charName, Func<Player, AdminReply> change)
    {
        var idValue = _front.Scalar("SELECT id FROM users WHERE charName=@charName", ("@charName", charName));
        if (idValue is null)
        {
            return AdminReply.Error($"No character is named \"{charName}\".");
        }
        var id = Convert.ToInt32(idValue, CultureInfo.InvariantCulture);
        // On the loop: the held player is found, changed and saved there, between frames.
        AdminReply? heldReply = null;
        _hooks?.OnLoop(() =>
        {
            if (_hooks.FindHeld(id) is not { } held)
            {
                return null;
            }
            heldReply = change(held);
            if (heldReply.ExitCode != 0)
            {
                return null;
            }
            _heldRows.UserSave(held);
            if (held.online)
            {
                _hooks.Changed(held);
            }
            return null;
        });
        if (heldReply is not null)
        {
            return heldReply;
        }
        var copy = new Player(_gameManager, _content, null, null);
        if (_front.Now(db => PlayerRows.ReadById(db, id)) is not { } stored)
        {
            return AdminReply.Error($"The character \"{charName}\" could not be loaded.");
        }
        _store.Fill(stored, copy);
        var reply = change(copy);
        if (reply.ExitCode == 0)
        {
            _rows.UserSave(copy);
        }
        return reply;
    }

    private AdminReply Announce(IReadOnlyList<string> args)
    {
        switch (args[0], args.Count)
        {
            case ("add", 5):
                foreach (var link in new[] { args[3], args[4] })
                {
                    if (!IsWebLink(link))
                    {
                        return AdminReply.Error($"\"{link}\" is not an http or https link.");
                    }
                }
                // Stored at once on the database's own thread: the id it is given is the one to report.
                var id = _front.Now(db =>
                {
                    db.ExecuteNonQuery(
                        "INSERT INTO announcements (header, text, imageLink, clickLink, active) VALUES (@header, @text, @imageLink, @clickLink, @active)",
                        ("@header", args[1]), ("@text", args[2]), ("@imageLink", EmptyAsNull(args[3])), ("@clickLink", EmptyAsNull(args[4])), ("@active", 0));
                    return db.ExecuteScalar("SELECT id FROM announcements ORDER BY id DESC LIMIT 1");
                });
                return AdminReply.Done($"Added announcement {id} (inactive).");
            case ("list", 1):
                return AdminReply.Done(AnnouncementTable());
            case ("activate" or "deactivate" or "remove", 2):
                if (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var number))
                {
                    return AdminReply.Error($"\"{args[1]}\" is not an announcement id.");
                }
                var changed = _front.Now(db => args[0] == "remove"
                    ? db.ExecuteNonQuery("DELETE FROM announcements WHERE id=@id", ("@id", number))
                    : db.ExecuteNonQuery("UPDATE announcements SET active=@active WHERE id=@id", ("@active", args[0] == "activate" ? 1 : 0), ("@id", number)));
                if (changed == 0)
                {
                    return AdminReply.Error($"No announcement has the id {number}.");
                }
                _hooks?.AnnouncementsChanged();
                return AdminReply.Done(args[0] switch
                {
                    "activate" => $"Announcement {number} is active.",
                    "deactivate" => $"Announcement {number} is inactive.",
                    _ => $"Removed announcement {number}.",
                });
            default:
                return AdminReply.Error($"Usage: {Usage["announce"]}");
        }
    }

    private string AnnouncementTable()
    {
        var rows = _front.Rows("SELECT id, active, header, text, imageLink, clickLink FROM announcements ORDER BY id");
        var table = new StringBuilder("id\tactive\theader\ttext\timage link\tclick link");
        foreach (var row in rows)
        {
            table.Append('\n').AppendJoin('\t', row.Select(Cell));
        }
        return table.ToString();
    }

    // A table whose every field has its control characters escaped (see AdminText.Escape), so that no name or mail
    // can break a line or a column; or, asked for, a JSON array of the accounts with their fields as they are.
    private AdminReply Players(string? pattern, bool json)
    {
        const string Columns = "SELECT id, mail, charName, playerGrade, money, lastlogin FROM users";
        var rows = pattern is null
            ? _front.Rows(Columns + " ORDER BY id")
            : _front.Rows(Columns + " WHERE charName LIKE @pattern ORDER BY id", ("@pattern", pattern));
        var accounts = rows.Select(row =>
        {
            var grade = Convert.ToInt32(row[3], CultureInfo.InvariantCulture);
            return (id: Convert.ToInt32(row[0], CultureInfo.InvariantCulture), mail: Text(row[1]), name: Text(row[2]),
                grade: Enum.IsDefined((PlayerGrade)grade) ? ((PlayerGrade)grade).ToString() : Text(row[3]),
                money: Convert.ToInt64(row[4], CultureInfo.InvariantCulture), lastLogin: Text(row[5]));
        }).ToList();
        if (json)
        {
            return AdminReply.Done(System.Text.Json.JsonSerializer.Serialize(accounts.Select(a => new Dictionary<string, object>
            {
                ["id"] = a.id, ["mail"] = a.mail, ["name"] = a.name, ["grade"] = a.grade, ["money"] = a.money, ["lastLogin"] = a.lastLogin,
            })));
        }
        var table = new StringBuilder("id\tmail\tname\tgrade\tmoney\tlast login");
        foreach (var a in accounts)
        {
            table.Append('\n').AppendJoin('\t', a.id.ToString(CultureInfo.InvariantCulture), AdminText.Escape(a.mail), AdminText.Escape(a.name),
                AdminText.Escape(a.grade), a.money.ToString(CultureInfo.InvariantCulture), AdminText.Escape(a.lastLogin));
        }
        return AdminReply.Done(table.ToString());
    }

    private static string Text(object value) => value is DBNull ? "" : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    private AdminReply SetPassword(string mail, string? password)
    {
        if (string.IsNullOrEmpty(password) || password.Length < _gameManager.minPasswordLenght)
        {
            return AdminReply.Error($"The new password must have at least {_gameManager.minPasswordLenght} characters.");
        }
        if (AccountIds(mail).Count == 0)
        {
            return AdminReply.Error($"No account has the mail \"{mail}\".");
        }
        _front.Execute("UPDATE users SET password=@password WHERE mail=@mail", ("@password", _hasher.Hash(password)), ("@mail", mail));
        return AdminReply.Done($"Set a new password for {mail}.");
    }

    private List<int> AccountIds(string mail) =>
        _front.Rows("SELECT id FROM users WHERE mail=@mail", ("@mail", mail))
            .Select(row => Convert.ToInt32(row[0], CultureInfo.InvariantCulture)).ToList();

    private static bool IsWebLink(string link) =>
        link.Length == 0 || (Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps));

    private static string? EmptyAsNull(string text) => text.Length == 0 ? null : text;

    private static string Cell(object value) => AdminText.Escape(Text(value));

    private static string Names(IEnumerable<ScriptableDefinition> definitions) => string.Join(", ", definitions.Select(d => d.name));
}
