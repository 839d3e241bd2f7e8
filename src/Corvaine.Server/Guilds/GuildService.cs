using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Messaging;
using Corvaine.GameServer.Persistence;
using Corvaine.GameServer.Players;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Guilds;

/// <summary>The guild service: the <c>guilds</c> table, the one shared <see cref="Guild"/> object per guild, and every guild request.</summary>
/// <remarks>
/// One shared Guild object per guild: the table entry and the <c>guild</c> field of every online member are the
/// same object, so a change made through any holder is every holder's at once; the broadcast tells the clients.
/// A guild request whose precondition fails is ignored: nothing changes, nothing is stored, sent or logged.
/// Beyond the permission rules, no request may put a player into the member lists of two guilds or a guild
/// above its capacity, and the applicant list is answered only by members who may invite.
/// </remarks>
public sealed class GuildService : IGuildJoin
{
    private readonly GuildRows _rows;
    private readonly Storage.IDatabaseFront _connection;
    private readonly IPlayerCopies _store;
    private readonly Dictionary<string, Guild> _guilds;
    private readonly OnlinePlayers _players;
    private readonly MessageSender _sender;
    private readonly GameManager _gameManager;
    private readonly ILogger _log;
    private readonly Func<Player> _newCopy;
    private readonly IGuildMarks _commit;

    // The guilds changed since the frame's record was last sent, once each, in the order of their first change.
    private readonly HashSet<Guild> _changed = new(ReferenceEqualityComparer.Instance);
    private readonly List<Guild> _changedInOrder = new();

    /// <summary>Creates the service over the server's guild table.</summary>
    /// <param name="rows">The stored guilds and their members' guild columns.</param>
    /// <param name="connection">The front the reads of guild names go through.</param>
    /// <param name="store">Reads an offline applicant's row.</param>
    /// <param name="guildTable">The server's guilds by name, filled by <see cref="GuildRows.LoadAllGuilds"/>.</param>
    /// <param name="players">The logged-in players.</param>
    /// <param name="sender">What replies and broadcasts go through.</param>
    /// <param name="gameManager">The guild tuning.</param>
    /// <param name="log">The server's logger.</param>
    /// <param name="newCopy">Makes a player object without a connection, for an offline applicant.</param>
    /// <param name="commit">The frame's commit, told of a guild whose record changed so that it writes its row.</param>
    public GuildService(GuildRows rows, Storage.IDatabaseFront connection, IPlayerCopies store, Dictionary<string, Guild> guildTable, OnlinePlayers players,
        MessageSender sender, GameManager gameManager, ILogger log, Func<Player> newCopy, IGuildMarks commit)
    {
        _rows = rows;
        _commit = commit;
        _connection = connection;
        _store = store;
        _guilds = guildTable;
        _players = players;
        _sender = sender;
        _gameManager = gameManager;
        _log = log;
        _newCopy = newCopy;
    }

    /// <summary>Founds a guild with the player as master, for the creation price and only with a VIP level.</summary>
    /// <returns>True when the guild was created.</returns>
    public bool CreateGuild(Player player, string? guildName)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!Guild.IsValidGuildName(guildName, _gameManager)
            || player.charName.Length == 0
            || InAnyGuild(player)
            || _guilds.ContainsKey(guildName!)
            || _rows.GuildExists(guildName)
            || player.money < _gameManager.GuildCreationPrice
            || VipEffects.Held(player) is null)
        {
            return false;
        }
        var guild = new Guild(player, guildName!, new List<string>(), 0, 0);
        _rows.SaveGuildDatabase(guild);
        _guilds[guild.name!] = guild;
        // The player's own record becomes the guild only with the broadcast below, so that the charge's
        // crime-point hook finds no guild yet and the creator hears of the guild once, after its money.
        player.ChangeCrimePointsMoney(0, -_gameManager.GuildCreationPrice);
        _sender.SyncMoney(player);
        BroadcastChanges(guild);
        GuildLog.Created(_log, player.charName, guildName);
        return true;
    }

    /// <summary>A member who is not the master leaves; the leaver gets the empty record, the rest the new one.</summary>
    public void LeaveGuild(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (GuildOf(player) is not { } guild || !guild.CanLeave(player.charName))
        {
            return;
        }
        RemoveMember(guild, player.charName);
        BroadcastTo(player, Guild.Empty);
        _rows.LeaveGuildDatabase(player.charName);
        BroadcastChanges(guild);
    }

    /// <summary>Takes another member out of the guild, as a kick does; a logged-in one gets the empty record.</summary>
    public void LeaveGuild(string guildName, string member)
    {
        if (!_guilds.TryGetValue(guildName, out var guild) || !guild.CanLeave(member))
        {
            return;
        }
        RemoveMember(guild, member);
        if (_players.Find(member) is { } online)
        {
            BroadcastTo(online, Guild.Empty);
        }
        _rows.LeaveGuildDatabase(member);
        BroadcastChanges(guild);
    }

    /// <summary>The master dissolves a guild it is the only member of.</summary>
    public void TerminateGuild(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (GuildOf(player) is not { } guild || !guild.CanTerminate(player.charName))
        {
            return;
        }
        _rows.RemoveGuildDatabase(guild.name!);
        _guilds.Remove(guild.name!);
        BroadcastTo(player, Guild.Empty);
    }

    /// <summary>Changes the notice, up to the maximum length; stores the guild with every member's present rank.</summary>
    /// <returns>True when the notice was changed.</returns>
    public bool SetGuildNotice(Player player, string? notice)
    {
        ArgumentNullException.ThrowIfNull(player);
        notice ??= "";
        if (GuildOf(player) is not { } guild
            || !guild.CanNotify(player.charName, _gameManager)
            || notice.Length > _gameManager.GuildNoticeMaxLength)
        {
            return false;
        }
        guild.notice = notice;
        _rows.SaveGuildDatabase(guild);
        BroadcastChanges(guild);
        GuildLog.NoticeChanged(_log, player.charName, notice);
        return true;
    }

    /// <summary>Removes a lower-ranked member who is not the master.</summary>
    public void KickFromGuild(Player player, string? member)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (GuildOf(player) is not { } guild || member is null || !guild.CanKick(player.charName, member, _gameManager))
        {
            return;
        }
        var guildName = guild.name!;
        LeaveGuild(guildName, member);
        GuildLog.Kicked(_log, player.charName, member, guildName);
    }

    /// <summary>Invites a logged-in player; the invitation lives in the invited player's list only.</summary>
    /// <returns>True when the invitation was added.</returns>
    public bool InviteToGuild(Player player, string? member)
    {
        ArgumentNullException.ThrowIfNull(player);
        // The empty name is held by logged-in players who have not chosen a character name yet; it names nobody.
        if (GuildOf(player) is not { } guild
            || string.IsNullOrEmpty(member)
            || !guild.CanInvite(player.charName, member, _gameManager)
            || _players.Find(member) is not { } invited
            || invited.invitedGuilds.Contains(guild.name!, StringComparer.Ordinal))
        {
            return false;
        }
        invited.invitedGuilds.Add(guild.name!);
        invited.MarkChanged(PlayerColumns.InvitedGuilds);
        SendInvitedGuilds(invited);
        GuildLog.Invited(_log, player.charName, member, guild.name);
        return true;
    }

    /// <summary>Joins the guild of an invitation the player holds; every invitation is cleared.</summary>
    /// <remarks>Refused for a player already in a guild and for a full guild.</remarks>
    public void AcceptGuildRequest(Player player, string? guildName)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (string.IsNullOrEmpty(guildName)
            || !player.invitedGuilds.Contains(guildName, StringComparer.Ordinal)
            || !_guilds.TryGetValue(guildName, out var guild)
            || player.charName.Length == 0
            || InAnyGuild(player)
            || IsFull(guild))
        {
            return;
        }
        guild.members!.Add(new GuildMember(player.charName, player.crimePoints, true, GuildRank.Member));
        guild.onlineMembers!.Add(player);
        player.guild = guild;
        BroadcastChanges(guild);
        // The new member learns of its guild before its invitations are cleared.
        SendChangedGuildNow(guild);
        _rows.JoinGuildDatabase(player.charName, guildName);
        player.invitedGuilds.Clear();
        player.MarkChanged(PlayerColumns.InvitedGuilds);
        SendInvitedGuilds(player);
    }

    /// <summary>Declines one invitation the player holds.</summary>
    public void RejectGuildRequest(Player player, string? guildName)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (string.IsNullOrEmpty(guildName) || player.invitedGuilds.RemoveAll(g => g == guildName) == 0)
        {
            return;
        }
        player.MarkChanged(PlayerColumns.InvitedGuilds);
        SendInvitedGuilds(player);
    }

    /// <summary>A player without a guild applies to join one; the application waits in the guild's list.</summary>
    /// <returns>True when the application was added.</returns>
    public bool ApplyToGuild(Player player, string? guildName)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (InAnyGuild(player)
            || player.charName.Length == 0
            || string.IsNullOrEmpty(guildName)
            || !_guilds.TryGetValue(guildName, out var guild)
            || guild.appliedPlayers!.Contains(player.charName, StringComparer.Ordinal))
        {
            return false;
        }
        guild.appliedPlayers!.Add(player.charName);
        // Anyone may apply, so the list could grow until the record no longer fits a frame and no member
        // would hear of the guild again; an application that would do that is ignored.
        if (!MessageSender.FitsInFrame(NetMessageTypes.BroadcastGuildData, WireJson.Write(guild)))
        {
            guild.appliedPlayers.RemoveAt(guild.appliedPlayers.Count - 1);
            return false;
        }
        BroadcastChanges(guild);
        return true;
    }

    /// <summary>Accepts an application: the applicant, online or not, becomes a plain member.</summary>
    /// <remarks>
    /// Needs the invite rank, as inviting does. Refused for a full guild and for an applicant who has joined a guild
    /// meanwhile; an applicant name that names no character is dropped from the list without adding anybody.
    /// </remarks>
    public void AcceptGuildApply(Player player, string? appliedName)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!MayAnswerApplications(player, appliedName, out var guild) || IsFull(guild))
        {
            return;
        }
        // The applicant's row tells its stored guild; it is read by the database worker, and one acceptance of a name
        // at a time waits for it, so that two guilds cannot both take one offline applicant.
        string name = appliedName!;
        if (!_accepting.Add(name))
        {
            return;
        }
        _store.ReadByName(name, stored =>
        {
            _accepting.Remove(name);
            // Other requests ran while the row was read: the checks are made again.
            if (!_players.IsCurrent(player) || !MayAnswerApplications(player, name, out var current) || IsFull(current))
            {
                return;
            }
            var online = _players.Find(name);
            Player? applicant = online;
            if (applicant is null && stored is not null)
            {
                applicant = _newCopy();
                JoinStoredGuild(applicant, _store.FillCopy(stored, applicant));
            }
            string storedGuild = stored?.Row["guild"] as string ?? "";
            Accept(current, name, applicant, online, storedGuild);
        }, error =>
        {
            _accepting.Remove(name);
            GuildLog.ApplicantReadFailed(_log, error, error.Message);
        });
    }

    // Names whose acceptance waits for the applicant's row.
    private readonly HashSet<string> _accepting = new(StringComparer.Ordinal);

    private void Accept(Guild guild, string appliedName, Player? applicant, Player? online, string storedGuild)
    {
        if (applicant is not null && (InAnyGuild(applicant) || storedGuild.Length > 0))
        {
            return;
        }
        guild.appliedPlayers!.Remove(appliedName);
        if (applicant is not null)
        {
            guild.members!.Add(new GuildMember(applicant.charName, applicant.crimePoints, online is not null, GuildRank.Member));
            if (online is not null)
            {
                guild.onlineMembers!.Add(online);
            }
            _rows.JoinGuildDatabase(appliedName, guild.name!);
        }
        BroadcastChanges(guild);
    }

    /// <summary>Rejects an application; needs the invite rank.</summary>
    public void RejectGuildApply(Player player, string? appliedName)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!MayAnswerApplications(player, appliedName, out var guild))
        {
            return;
        }
        guild.appliedPlayers!.Remove(appliedName!);
        BroadcastChanges(guild);
    }

    /// <summary>Raises a member one rank; stored at the guild's next save.</summary>
    public void PromoteMember(Player player, string? member) => ChangeRank(player, member, +1);

    /// <summary>Lowers a member one rank; stored at the guild's next save.</summary>
    public void DemoteMember(Player player, string? member) => ChangeRank(player, member, -1);

    /// <summary>Sends the names of every stored guild, or of the one named, for applying.</summary>
    public void GetGuildNamesForApply(Player player, string? guildName)
    {
        ArgumentNullException.ThrowIfNull(player);
        _connection.Read(db => string.IsNullOrEmpty(guildName)
                ? db.ExecuteReader("SELECT name FROM guilds")
                : db.ExecuteReader("SELECT name FROM guilds WHERE name=@name", ("@name", guildName)),
            rows =>
            {
                if (_players.IsCurrent(player))
                {
                    SendGuildNames(player, rows.Select(row => (string)row[0]).ToList());
                }
            },
            error => GuildLog.ApplicantReadFailed(_log, error, error.Message));
    }

    private void SendGuildNames(Player player, List<string> names)
    {
        var text = WireJson.Write(names);
        // With very many guilds the whole list would not fit a frame and the player would get nothing:
        // it gets the first names that fit instead.
        while (names.Count > 0 && !MessageSender.FitsInFrame(NetMessageTypes.SendGuildNamesForApplyRequest, text))
        {
            names.RemoveRange(names.Count - Math.Max(1, names.Count / 8), Math.Max(1, names.Count / 8));
            text = WireJson.Write(names);
        }
        _sender.Send(player, NetMessageTypes.SendGuildNamesForApplyRequest, text);
    }

    /// <summary>Marks a member online (at login) or offline (at disconnect) in its guild and tells the online members.</summary>
    public void SetGuildOnline(Player player, bool online)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (GuildOf(player) is not { } guild || guild.Find(player.charName) is not { } entry)
        {
            return;
        }
        guild.onlineMembers!.RemoveAll(p => ReferenceEquals(p, player));
        if (online)
        {
            guild.onlineMembers.Add(player);
        }
        entry.online = online;
        BroadcastChanges(guild);
    }

    /// <summary>Brings the player's crime points into its guild's record and tells the online members; nothing is stored.</summary>
    /// <remarks>A change of money alone leaves the record as its members last saw it, so nothing is sent for it.</remarks>
    public void SetGuildCrimePoint(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (GuildOf(player) is not { } guild || guild.Find(player.charName) is not { } entry || entry.crimePoints == player.crimePoints)
        {
            return;
        }
        entry.crimePoints = player.crimePoints;
        BroadcastChanges(guild);
    }

    /// <summary>Makes the record the player's guild and sends it to the player.</summary>
    public void BroadcastTo(Player player, Guild guild)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(guild);
        player.guild = guild;
        _sender.Send(player, NetMessageTypes.BroadcastGuildData, WireJson.Write(guild));
    }

    /// <summary>Makes the record every online member's guild and keeps it in the table under its name; its members are sent it once, at the end of the frame.</summary>
    /// <remarks>
    /// The record is sent by <see cref="SendChangedGuilds"/>, so that a guild changed many times in one frame (every
    /// money change of each of its members refreshes its entry) goes out once, in its final state, after the replies
    /// of the requests that changed it.
    /// </remarks>
    public void BroadcastChanges(Guild guild)
    {
        ArgumentNullException.ThrowIfNull(guild);
        foreach (var member in guild.onlineMembers ?? [])
        {
            member.guild = guild;
        }
        if (!string.IsNullOrEmpty(guild.name))
        {
            _guilds[guild.name] = guild;
            _commit.MarkGuild(guild);
            if (_changed.Add(guild))
            {
                _changedInOrder.Add(guild);
            }
        }
    }

    /// <summary>Sends every guild changed since the last call to its online members, each once, in the order of its first change; called at the end of every frame.</summary>
    /// <remarks>A guild dissolved after its change is not sent: its last member has already been sent the empty record.</remarks>
    public void SendChangedGuilds()
    {
        try
        {
            foreach (var guild in _changedInOrder)
            {
                SendToMembers(guild);
            }
        }
        finally
        {
            // A failure is logged by the loop; the next frame starts afresh instead of sending these again.
            _changedInOrder.Clear();
            _changed.Clear();
        }
    }

    /// <summary>Sends a changed guild now instead of at the frame's end, and not again in this frame unless it changes again.</summary>
    /// <remarks>
    /// For the replies that must follow the record: a login tells the guild before the announcements and prices, and
    /// an accepted invitation before the emptied invitation list.
    /// </remarks>
    public void SendChangedGuildNow(Guild guild)
    {
        ArgumentNullException.ThrowIfNull(guild);
        if (_changed.Remove(guild))
        {
            _changedInOrder.Remove(guild);
            SendToMembers(guild);
        }
    }

    /// <summary>At load: the player joins the record of the guild its row names, when that guild lists it as a member.</summary>
    public void JoinStoredGuild(Player player, string guildName)
    {
        player.guild = guildName.Length > 0 && _guilds.TryGetValue(guildName, out var guild) && guild.Find(player.charName) is not null
            ? guild
            : Guild.Empty;
    }

    private void SendToMembers(Guild guild)
    {
        if (!_guilds.TryGetValue(guild.name!, out var current) || !ReferenceEquals(current, guild))
        {
            return;
        }
        // Encoded once and shared by every receiver's queue: the record does not change while it is sent.
        _sender.Broadcast(guild.onlineMembers ?? [], NetMessageTypes.BroadcastGuildData, WireJson.Write(guild));
    }

    private void ChangeRank(Player player, string? member, int step)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (GuildOf(player) is not { } guild || member is null)
        {
            return;
        }
        bool allowed = step > 0
            ? guild.CanPromote(player.charName, member, _gameManager)
            : guild.CanDemote(player.charName, member, _gameManager);
        if (!allowed)
        {
            return;
        }
        int index = guild.members!.FindIndex(m => m.name == member);
        var old = guild.members[index];
        guild.members[index] = new GuildMember(old.name, old.crimePoints, old.online, (GuildRank)((int)old.rank + step));
        BroadcastChanges(guild);
        if (step > 0)
        {
            GuildLog.Promoted(_log, player.charName, member, guild.name);
        }
        else
        {
            GuildLog.Demoted(_log, player.charName, member, guild.name);
        }
    }

    private bool MayAnswerApplications(Player player, string? appliedName, out Guild guild)
    {
        guild = null!;
        if (GuildOf(player) is not { } found
            || appliedName is null
            || found.Find(player.charName) is not { } requester
            || requester.rank < _gameManager.GuildInviteMinRank
            || !found.appliedPlayers!.Contains(appliedName, StringComparer.Ordinal))
        {
            return false;
        }
        guild = found;
        return true;
    }

    private static void RemoveMember(Guild guild, string charName)
    {
        guild.members = guild.members!.Where(m => m.name != charName).ToList();
        guild.onlineMembers = guild.onlineMembers!.Where(p => p.charName != charName).ToList();
    }

    private void SendInvitedGuilds(Player player) =>
        _sender.Send(player, NetMessageTypes.SetInvitedGuilds, WireJson.Write(player.invitedGuilds));

    // The table's record of the player's guild, or null when the player has none or it is gone.
    private Guild? GuildOf(Player player) =>
        !string.IsNullOrEmpty(player.guild.name) && _guilds.TryGetValue(player.guild.name, out var guild) ? guild : null;

    // A player counts as in a guild while its record names one that still exists; a dissolved guild frees it.
    private bool InAnyGuild(Player player) => GuildOf(player) is not null;

    private bool IsFull(Guild guild) => guild.members!.Count >= _gameManager.GuildCapacity;

}
