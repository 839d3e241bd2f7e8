using System.Globalization;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Messaging;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.History;

/// <summary>The `daily_figures` table: a player's money, bank and crime points as they stood at the last store of each UTC day.</summary>
/// <remarks>
/// The row of the day is written (replaced) when the player enters the game, leaves it and asks for the figures, so a
/// day on which the player played has a row and a day without play has none.
/// </remarks>
public sealed class DailyFiguresService(Storage.IDatabaseFront connection, Func<DateTime> now, Func<Player, bool> isOnline, MessageSender sender, ILogger log)
{
    private const string DayFormat = "yyyy'-'MM'-'dd";

    private const string StoreSql =
        "REPLACE INTO daily_figures (charName, day, money, moneyBank, crimePoints) VALUES (@charName, @day, @money, @moneyBank, @crimePoints)";

    private const string ReadSql =
        "SELECT day, money, moneyBank, crimePoints FROM daily_figures WHERE charName = @charName AND day >= @from ORDER BY day";

    /// <summary>Writes the player's figures as the row of today; a player without a character name has none.</summary>
    public void Store(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (string.IsNullOrEmpty(player.charName))
        {
            return;
        }
        connection.Journal(StoreSql, error =>
        {
            if (error is not null)
            {
                HistoryLog.StoreFailed(log, error, player.playerID, error.Message);
            }
        }, ("@charName", player.charName), ("@day", Day(now())), ("@money", player.money), ("@moneyBank", player.moneyBank), ("@crimePoints", player.crimePoints));
    }

    /// <summary>Stores today's row, then answers with the rows of the last <see cref="DailyFiguresDatas.Days"/> days, oldest first (code 921).</summary>
    public void SendDailyFigures(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (string.IsNullOrEmpty(player.charName))
        {
            return;
        }
        Store(player);
        string name = player.charName;
        string from = Day(now().AddDays(1 - DailyFiguresDatas.Days));
        connection.Read(db => ReadRows(db, name, from), figures =>
        {
            if (isOnline(player))
            {
                sender.Send(player, NetMessageTypes.DailyFigures, WireJson.Write(figures));
            }
        }, error => HistoryLog.ReadFailed(log, error, player.playerID, error.Message));
    }

    /// <summary>The rows of one character from the day <paramref name="from"/> on; a function of the database alone, so that the worker can run it.</summary>
    public static DailyFiguresDatas ReadRows(Storage.Database database, string charName, string from)
    {
        ArgumentNullException.ThrowIfNull(database);
        var rows = database.ExecuteReader(ReadSql, ("@charName", charName), ("@from", from));
        return new DailyFiguresDatas
        {
            days = rows.Select(r => new DayFigures
            {
                day = Convert.ToString(r[0], CultureInfo.InvariantCulture) ?? "",
                money = Convert.ToInt32(r[1], CultureInfo.InvariantCulture),
                moneyBank = Convert.ToInt32(r[2], CultureInfo.InvariantCulture),
                crimePoints = Convert.ToInt32(r[3], CultureInfo.InvariantCulture),
            }).ToList(),
        };
    }

    /// <summary>The UTC day of a time, as the table stores it.</summary>
    public static string Day(DateTime time) => time.ToString(DayFormat, CultureInfo.InvariantCulture);
}
