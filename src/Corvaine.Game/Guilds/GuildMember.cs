namespace Corvaine.Game.Guilds;

/// <summary>One entry of a guild's member list: who, their crime points and online state as last refreshed, and their rank.</summary>
public sealed class GuildMember
{
    /// <summary>The member's character name.</summary>
    public string? name;
    /// <summary>The member's crime points as last refreshed by the server.</summary>
    public int crimePoints;
    /// <summary>Whether the member is logged in, as last refreshed by the server.</summary>
    public bool online;
    /// <summary>The member's rank.</summary>
    public GuildRank rank;

    /// <summary>An entry with no name, for readers that fill the fields.</summary>
    public GuildMember()
    {
    }

    /// <summary>An entry with every field given.</summary>
    public GuildMember(string? name, int crimePoints, bool online, GuildRank rank)
    {
        this.name = name;
        this.crimePoints = crimePoints;
        this.online = online;
        this.rank = rank;
    }
}
