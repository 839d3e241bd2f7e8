using System.Text.RegularExpressions;
using Corvaine.Game.Tuning;

namespace Corvaine.Game.Guilds;

public sealed partial class Guild
{
    // \z rather than $: $ also matches before a final line break, which would let "Owls\n" pass as a name.
    private static readonly Regex NamePattern =
        new(@"^[a-zA-Z0-9_]+\z", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(100));

    /// <summary>Whether the player may leave: a member who is not the master.</summary>
    /// <remarks>The server refuses a leave with it and the client's guild panel hides its leave button with it; both must agree.</remarks>
    public bool CanLeave(string? requesterName) =>
        Find(requesterName) is { } requester && requester.rank != GuildRank.Master;

    /// <summary>Whether the player may dissolve the guild: its master, once no other member remains.</summary>
    public bool CanTerminate(string? requesterName) =>
        members is { Count: 1 } && Find(requesterName) is { rank: GuildRank.Master };

    /// <summary>Whether the player may change the notice: a member of at least the notice rank.</summary>
    public bool CanNotify(string? requesterName, GameManager tuning)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        return Find(requesterName) is { } requester && requester.rank >= tuning.GuildNotifyMinRank;
    }

    /// <summary>Whether the player may invite another: room below the capacity, not oneself, and at least the invite rank.</summary>
    /// <remarks>The target's own membership is not looked at; pending invitations do not count toward the capacity.</remarks>
    public bool CanInvite(string? requesterName, string? targetName, GameManager tuning)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        return members is not null
            && members.Count < tuning.GuildCapacity
            && !string.Equals(requesterName, targetName, StringComparison.Ordinal)
            && Find(requesterName) is { } requester
            && requester.rank >= tuning.GuildInviteMinRank;
    }

    /// <summary>Whether the player may kick a member: at least the kick rank, not oneself, never the master, and only a lower rank.</summary>
    public bool CanKick(string? requesterName, string? targetName, GameManager tuning)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        return Pair(requesterName, targetName) is { } pair
            && pair.requester.rank >= tuning.GuildKickMinRank
            && pair.target.rank != GuildRank.Master
            && pair.target.rank < pair.requester.rank;
    }

    /// <summary>Whether the player may raise a member one rank: at least the promote rank, not oneself, and the raised rank stays below the requester's.</summary>
    public bool CanPromote(string? requesterName, string? targetName, GameManager tuning)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        return Pair(requesterName, targetName) is { } pair
            && pair.requester.rank >= tuning.GuildPromoteMinRank
            && (int)pair.target.rank + 1 < (int)pair.requester.rank;
    }

    /// <summary>Whether the player may lower a member one rank: at least the promote rank, not oneself, and the target above the lowest rank.</summary>
    /// <remarks>The two ranks are not compared: with a promote rank of Vice a vice may demote the master.</remarks>
    public bool CanDemote(string? requesterName, string? targetName, GameManager tuning)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        return Pair(requesterName, targetName) is { } pair
            && pair.requester.rank >= tuning.GuildPromoteMinRank
            && pair.target.rank != GuildRank.Member;
    }

    /// <summary>Whether a text may name a guild: one to the maximum length of ASCII letters, digits and underscores.</summary>
    public static bool IsValidGuildName(string? guildName, GameManager tuning)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        if (guildName is null || guildName.Length > tuning.GuildNameMaxLength)
        {
            return false;
        }
        return NamePattern.IsMatch(guildName);
    }

    /// <summary>The first member entry of that exact name (ordinal, case-sensitive), or null.</summary>
    public GuildMember? Find(string? memberName)
    {
        if (members is null || memberName is null)
        {
            return null;
        }
        foreach (var member in members)
        {
            if (string.Equals(member.name, memberName, StringComparison.Ordinal))
            {
                return member;
            }
        }
        return null;
    }

    // Both entries of a two-name rule, or null when either is missing or the names are the same.
    private (GuildMember requester, GuildMember target)? Pair(string? requesterName, string? targetName)
    {
        if (string.Equals(requesterName, targetName, StringComparison.Ordinal))
        {
            return null;
        }
        return Find(requesterName) is { } requester && Find(targetName) is { } target ? (requester, target) : null;
    }
}
