namespace Corvaine.Game.Guilds;

/// <summary>A guild member's rank; "at least rank R" compares the numbers.</summary>
public enum GuildRank : byte
{
    Member = 0,
    Vice = 1,
    Master = 2,
}
