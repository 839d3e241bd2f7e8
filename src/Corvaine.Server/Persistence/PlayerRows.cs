using Corvaine.Game.Content;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Rankings;

namespace Corvaine.GameServer.Persistence;

/// <summary>The mapping of a <c>users</c> row: selected by its column names, read into a player column by column.</summary>
internal static class PlayerRows
{
    private static readonly string ByIdSql = $"SELECT {UserColumns.SelectList} FROM users WHERE id=@id";
    private static readonly string ByNameSql = $"SELECT {UserColumns.SelectList} FROM users WHERE charName = @charName";

    /// <summary>Runs on whichever thread holds the database: the row of an account, its mail rows and its logout time; null when there is not exactly one such row.</summary>
    public static StoredAccount? ReadById(Storage.Database db, int id)
    {
        var rows = db.ExecuteReader(ByIdSql, ("@id", id));
        if (rows.Count != 1)
        {
            return null;
        }
        var row = new UserRow(rows[0]);
        return new StoredAccount(id, row, ReadMailRows(db, row), row["lastLogout"] as string);
    }

    /// <summary>Runs on whichever thread holds the database: the row of a character name and its mail rows, without the logout time; null when there is not exactly one such row.</summary>
    public static StoredAccount? ReadByName(Storage.Database db, string charName)
    {
        var rows = db.ExecuteReader(ByNameSql, ("@charName", charName));
        if (rows.Count != 1)
        {
            return null;
        }
        var row = new UserRow(rows[0]);
        return new StoredAccount((int)row["id"], row, ReadMailRows(db, row), null);
    }

    private static List<object[]> ReadMailRows(Storage.Database db, UserRow row) =>
        Mails.MailService.ReadMailRows(db, row["charName"] as string ?? "");

    /// <summary>The four ranked values of a stored row.</summary>
    public static RankedValues RankedValuesOf(UserRow row) =>
        new((int)row["crimePoints"], (int)row["money"], (int)row["totalPvEKill"], (int)row["totalPvEDeath"]);

    /// <summary>Reads every column that has a reader into the player, then sizes its inventory by the equipment and VIP read.</summary>
    /// <exception cref="Exception">A column holds what its reader cannot take (NULL text, bad JSON or date, unknown hash).</exception>
    public static void Read(UserRow row, ContentSet content, Player player)
    {
        foreach (var column in UserColumns.All)
        {
            column.Read?.Invoke(player, row, content);
        }
        if (row["inventory"] is string)
        {
            player.RefreshInventorySize();
        }
    }

    /// <summary>A saved column's value from the player, in the full save's text form.</summary>
    public static object? Value(Player player, int savedColumn) => UserColumns.Saved[savedColumn].Write!(player);
}
