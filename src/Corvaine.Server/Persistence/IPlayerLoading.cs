using Corvaine.Game.Rules;

namespace Corvaine.GameServer.Persistence;

/// <summary>What a login needs of the players' rows: a logged-out player's pending save made first, then the player filled from its account.</summary>
public interface IPlayerLoading
{
    /// <summary>Saves the account's unsaved player again, if any; true when the account has none left (none was waiting, or the save is stored already).</summary>
    bool SavePendingPlayer(int playerId);

    /// <summary>Fills a player from an account the worker read: its row, its mails; the player is marked online.</summary>
    /// <returns>The name of the guild the row names (empty for none), for the guild service to join.</returns>
    string Fill(StoredAccount stored, Player player);
}
