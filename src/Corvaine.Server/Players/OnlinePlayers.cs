using Corvaine.Game.Rules;

namespace Corvaine.GameServer.Players;

/// <summary>The logged-in players by connection id (the server's <c>players</c> map itself) and the look-ups the services share.</summary>
/// <remarks>
/// The map changes through <see cref="Enter"/> and <see cref="Leave"/>, and a logged-in player's character name through
/// code that tells <see cref="Renamed"/>, so that a name finds its player without a walk over every logged-in one.
/// </remarks>
public sealed class OnlinePlayers(Dictionary<int, Player> players)
{
    // The logged-in players by character name. The empty name, which every player who has not chosen one holds, is not
    // kept; a stored name belongs to one row only, so no two logged-in players hold the same other name.
    private readonly Dictionary<string, Player> _byName = new(StringComparer.Ordinal);

    /// <summary>Connection id → the player logged in on it; the map owns the player objects.</summary>
    public Dictionary<int, Player> ByConnection { get; } = players;

    /// <summary>Every logged-in player, in the map's order.</summary>
    public Dictionary<int, Player>.ValueCollection All => ByConnection.Values;

    /// <summary>The first logged-in player, in the map's order, whose character name is exactly this one; null when none.</summary>
    public Player? Find(string charName)
    {
        if (string.IsNullOrEmpty(charName))
        {
            return Walk(charName);
        }
        if (!_byName.TryGetValue(charName, out var named))
        {
            return null;
        }
        // An entry that no longer matches: the walk in the map's order decides.
        return string.Equals(named.charName, charName, StringComparison.Ordinal) && IsCurrent(named) ? named : Walk(charName);
    }

    private Player? Walk(string charName)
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

    /// <summary>Logs a player in on a connection, in place of the one that was logged in on it.</summary>
    public void Enter(int connectionId, Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (ByConnection.TryGetValue(connectionId, out var previous))
        {
            Unname(previous, previous.charName);
        }
        ByConnection[connectionId] = player;
        if (player.charName.Length > 0)
        {
            _byName[player.charName] = player;
        }
    }

    /// <summary>Takes the player of a connection out of the map; false when none was logged in on it.</summary>
    public bool Leave(int connectionId, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Player? player)
    {
        if (!ByConnection.Remove(connectionId, out player))
        {
            return false;
        }
        Unname(player, player.charName);
        return true;
    }

    /// <summary>Told after a player's character name changed from <paramref name="oldName"/>; nothing for a player who is not logged in.</summary>
    public void Renamed(Player player, string oldName)
    {
        ArgumentNullException.ThrowIfNull(player);
        Unname(player, oldName);
        if (IsCurrent(player) && player.charName.Length > 0)
        {
            _byName[player.charName] = player;
        }
    }

    private void Unname(Player player, string name)
    {
        if (!string.IsNullOrEmpty(name) && _byName.TryGetValue(name, out var named) && ReferenceEquals(named, player))
        {
            _byName.Remove(name);
        }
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
