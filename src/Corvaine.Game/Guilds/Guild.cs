using Corvaine.Game.Rules;
using Newtonsoft.Json;

namespace Corvaine.Game.Guilds;

/// <summary>A guild: its name and notice, its members in order of joining and the players who applied; a null or empty name stands for no guild.</summary>
public sealed class Guild
{
    /// <summary>The guild's unique name; null or empty for no guild.</summary>
    public string? name;
    /// <summary>The notice shown to members; empty at creation.</summary>
    public string? notice;
    /// <summary>Carried, stored and shown; no rule changes it.</summary>
    public int crimePoints;
    /// <summary>Carried, stored and shown; no rule changes it.</summary>
    public int money;
    /// <summary>The members in the order they were added.</summary>
    public List<GuildMember>? members;
    /// <summary>The live player objects of the members who are online; kept on the server only and never sent.</summary>
    [JsonIgnore]
    public List<Player>? onlineMembers;
    /// <summary>Character names of the players who applied to join, in order of application.</summary>
    public List<string>? appliedPlayers;

    /// <summary>The record of no guild: every field null or 0. Each read gives a fresh record, so no holder can change another's.</summary>
    public static Guild Empty => new();

    /// <summary>The name of the first member of rank Master; null when there is none, the empty text when there is no member list.</summary>
    public string? master
    {
        get
        {
            if (members is null)
            {
                return "";
            }
            foreach (var member in members)
            {
                if (member.rank == GuildRank.Master)
                {
                    return member.name;
                }
            }
            return null;
        }
    }
}
