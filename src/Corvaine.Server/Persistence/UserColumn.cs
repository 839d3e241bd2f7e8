using Corvaine.Game.Content;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Storage;

namespace Corvaine.GameServer.Persistence;

/// <summary>One column of the <c>users</c> table: how it is stored, and for a player's saved column its mark, how it is read into the player and written from it.</summary>
/// <param name="Schema">The column's name, kind, NULL rule and default.</param>
/// <param name="Mark">The player's change mark of a saved column; <see cref="PlayerColumns.None"/> for a column the row save leaves alone.</param>
/// <param name="Write">The saved column's value from the player, in its stored text form; null for a column the row save leaves alone.</param>
/// <param name="Read">Reads the column (and columns read along with it) into a loaded player; null for a column the loader does not read itself.</param>
/// <param name="Parameter">The statements' parameter of a saved column, "@" and its name unless given.</param>
internal sealed record UserColumn(
    SchemaColumn Schema,
    PlayerColumns Mark = PlayerColumns.None,
    Func<Player, object?>? Write = null,
    Action<Player, UserRow, ContentSet>? Read = null,
    string? Parameter = null)
{
    /// <summary>The column's name as the statements spell it.</summary>
    public string Name => Schema.Name;

    /// <summary>The saved column's parameter, "@strength" say; made once, since every write names it.</summary>
    public string ParameterName { get; } = Parameter ?? "@" + Schema.Name;
}
