using Corvaine.Game.Rules;

namespace Corvaine.GameServer.Guilds;

/// <summary>How a player loaded from its row joins its guild: the guild service.</summary>
public interface IGuildJoin
{
    /// <summary>At load: the player joins the record of the guild its row names, when that guild lists it as a member.</summary>
    void JoinStoredGuild(Player player, string guildName);
}
