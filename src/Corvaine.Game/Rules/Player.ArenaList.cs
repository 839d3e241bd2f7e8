using Corvaine.Game.Payloads;

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>On the client, the arena opponents last received.</summary>
    public List<ArenaListDatas> arenaPlayerList = new();
}
