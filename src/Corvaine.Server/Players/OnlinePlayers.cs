using Corvaine.Game.Rules;

namespace Corvaine.GameServer.Players;

/// <summary>The logged-in players by connection id (the server's <c>players</c> map itself) and the look-ups the services share.</summary>
public sealed class OnlinePlayers(Dictionary<int, Player> players)
{
    /// <summary>Connection id → the player logged in on it; the map owns the player objects.</summary>
    public Dictionary<int, Player> ByConnection { get; } = players;

    /// <summary>Every logged-in player, in the map's order.</summary>
    public Dictionary<int, Player>.ValueCollection All => ByConnection.Values;

    /// <summary>The first logged-in player, in the map's order, whose character name is exactly this one; null when none.</summary>
    public Player? Find(string charName)
    {
        foreach (var player in ByConnection.Values)
        {
            if (string.Equals(player.charName, charName, StringComparison.Ordinal))
            {
                return player;
            }
        }
        return null;
    }

    /// <summary>Whether this very player object is still logged in on its connection.</summary>
    public bool IsCurrent(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return ByConnection.TryGetValue(player.connectionID, out var online) && ReferenceEquals(online, player);
    }

    /// <summary>Whether some connection holds the player of that account.</summary>
    public bool HoldsAccount(int playerId) => ByConnection.Values.Any(p => p.playerID == playerId);
}
