using Corvaine.Game.Guilds;

namespace Corvaine.GameServer.Persistence;

/// <summary>Where a guild whose record changed is marked, so that the frame's commit writes its row: the frame commit.</summary>
public interface IGuildMarks
{
    /// <summary>Marks a guild whose row the frame must write.</summary>
    void MarkGuild(Guild guild);
}
