using Corvaine.Game.Guilds;

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>The player's guild; <see cref="Guild.Empty"/> (a null name) when the player belongs to none.</summary>
    /// <remarks>On the server it is the very record of the guild table, shared by every online member.</remarks>
    public Guild guild = Guild.Empty;
}
