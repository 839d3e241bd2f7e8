using Corvaine.Game.Rules;

namespace Corvaine.Game.Guilds;

public sealed partial class Guild
{
    /// <summary>A record with every field null or 0, for <see cref="Empty"/> and for readers that fill the fields.</summary>
    public Guild()
    {
    }

    /// <summary>A new guild whose only member, as master and online, is its creator.</summary>
    /// <param name="creator">The founding player; its character name and crime points seed the first entry.</param>
    /// <param name="name">The guild's name.</param>
    /// <param name="appliedPlayers">The applicants list the guild starts with (a new guild passes a new empty list).</param>
    /// <param name="crimePoints">The guild's crime points (0 for every guild).</param>
    /// <param name="money">The guild's money (0 for every guild).</param>
    public Guild(Player creator, string name, List<string> appliedPlayers, int crimePoints, int money)
    {
        ArgumentNullException.ThrowIfNull(creator);
        this.name = name;
        notice = "";
        members = new List<GuildMember> { new(creator.charName, creator.crimePoints, true, GuildRank.Master) };
        onlineMembers = new List<Player> { creator };
        this.crimePoints = crimePoints;
        this.money = money;
        this.appliedPlayers = appliedPlayers;
    }
}
