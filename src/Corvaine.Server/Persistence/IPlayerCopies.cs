using Corvaine.Game.Rules;

namespace Corvaine.GameServer.Persistence;

/// <summary>The players a request reaches beyond the logged-in ones: a copy filled from the row of a character name, or a logged-out player whose save is pending.</summary>
public interface IPlayerCopies
{
    /// <summary>The unsaved player of that character name, or null.</summary>
    Player? FindUnsaved(string charName);

    /// <summary>Reads the row of a character name off the loop, for a temporary copy; null when there is not exactly one such row.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716", Justification = "C# only; 'then' names the continuation as the database front's reads do.")]
    void ReadByName(string charName, Action<StoredAccount?> then, Action<Exception> failed);

    /// <summary>Fills a temporary copy (not online) from a row the worker read.</summary>
    /// <returns>The name of the guild the row names (empty for none), for the guild service to join.</returns>
    string FillCopy(StoredAccount stored, Player player);
}
