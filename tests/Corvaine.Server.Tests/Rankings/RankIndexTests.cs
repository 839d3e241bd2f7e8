/*
 * Compares the in-memory RankIndex and the RankingService on top of it with plain SQL over the
 * same users table. Rows are inserted directly, the index is loaded from them once, and from then
 * on changes go only through the stores and the row writer, which share that index and one
 * journal. After the load and after each of three rounds of changes, AssertSameAsTable checks
 * count, order, standings and pages. The index is not loaded again, so a write path that forgets
 * to update it makes the next comparison fail.
 */
using System.Globalization;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Persistence;
using Corvaine.GameServer.Rankings;
using Corvaine.GameServer.Tests.Database;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.GameServer.Tests.Rankings;

/// <summary>The standings and my-rank pages of the in-memory index against what the table itself answers, on both providers, before and after the store's statements change the rows.</summary>
public sealed class RankIndexTests
{
    private static readonly RankDataTypes[] Types = [RankDataTypes.crimepoints, RankDataTypes.money, RankDataTypes.totalPvEKill, RankDataTypes.totalPvEDeath];
    /// <summary>
    /// Parallel to Types: the column at a position stores the value that the type at the same
    /// position ranks by. These names go straight into SQL text, so they must stay constants.
    /// </summary>
    private static readonly string[] Columns = ["crimePoints", "money", "totalPvEKill", "totalPvEDeath"];

    [Theory, SqliteData, MySqlData]
    public void Standings_and_my_rank_pages_equal_the_table_answer_through_random_changes(string provider)
    {
        using var test = TestDatabase.Create(provider);
        using var database = test.Open();
        var random = new Random(12);
        // Few distinct values, so that most rows tie; names that only a code-point order sorts right; some rows without one.
        string[] stems = ["Ann", "ann", "Ánn", "B", "b\uFFFD", "b\U0001F600"];
        // The number behind the stem keeps names unique, as the charName index demands: row 7
        // becomes "ann7". Every 25th row has no name, 8 of the 200.
        RankedUser.Insert(database, Enumerable.Range(0, 200).Select(i => new RankedUser(
            i % 25 == 0 ? null : stems[i % stems.Length] + i.ToString(CultureInfo.InvariantCulture),
            random.Next(0, 6), random.Next(-2, 4), random.Next(0, 3), random.Next(0, 5))));
        var index = new RankIndex();
        // Must follow the insert, which writes to the table without telling the index.
        index.Load(database);
        var service = new RankingService(database, index, NullLogger.Instance);
        AssertSameAsTable(database, index, service);

        var gameManager = new GameManager(TimeProvider.System, runsServer: true);
        var content = new ContentSet();
        var journal = new Corvaine.GameServer.Storage.DatabaseJournal(database);
        var rows = new PlayerRowWriter(journal, index);
        var store = new PlayerStore(journal, content, gameManager, NullLogger.Instance, _ => [], index, rows);
        var accounts = new AccountStore(journal, NullLogger.Instance, index);
        for (int round = 0; round < 3; round++)
        {
            // Read anew each round, so accounts added in earlier rounds are changed too. The names
            // in it stay valid through the loop because the rename comes last.
            var users = database.ExecuteReader("SELECT id, charName FROM users");
            for (int change = 0; change < 40; change++)
            {
                var row = users[random.Next(users.Count)];
                var player = new Player(gameManager, content, null, null) { playerID = (int)row[0], charName = row[1] as string ?? "" };
                if (!store.UserLoadArena(database, player.charName, player))
                {
                    // A row without a name is written by id only.
                    player.playerID = (int)row[0];
                }
                player.crimePoints = random.Next(0, 6);
                player.money = random.Next(-2, 4);
                if (random.Next(2) == 0)
                {
                    store.SaveCrimePointMoney(player);
                }
                else
                {
                    player.totalPvEKill = random.Next(0, 3);
                    player.totalPvEDeath = random.Next(0, 5);
                    rows.UserSave(player);
                }
            }
            for (int fresh = 0; fresh < 10; fresh++)
            {
                int id = accounts.InsertAccount(database, $"fresh{round}-{fresh}@example.com", "x", "created")!.Value;
                // Accounts 0, 3, 6 and 9 stay nameless, so the index must also take new rows
                // without a name.
                if (fresh % 3 != 0)
                {
                    accounts.SetCharName(database, id, $"{stems[fresh % stems.Length]}new{round}{fresh}");
                }
            }
            var named = users.Where(r => r[1] is string).ToList();
            // Renaming a row that already has a name makes the index replace its key, not just add
            // one.
            accounts.SetCharName(database, (int)named[random.Next(named.Count)][0], $"Renamed{round}");
            AssertSameAsTable(database, index, service);
        }
    }

    private static void AssertSameAsTable(Corvaine.GameServer.Storage.Database database, RankIndex index, RankingService service)
    {
        Assert.Equal(Convert.ToInt32(database.ExecuteScalar("SELECT COUNT(*) FROM users"), CultureInfo.InvariantCulture), index.Count);
        for (int t = 0; t < Types.Length; t++)
        {
            string column = Columns[t];
            // Both databases sort NULL before any text in ascending order, so among equal values
            // the nameless rows come first, and the index must do the same.
            var ordered = database.ExecuteReader($"SELECT id, charName, {column} FROM users ORDER BY {column} DESC, charName ASC, id ASC");
            // The index's order, ties included, is the table's.
            Assert.Equal(ordered.Select(r => ((int)r[0], r[1] as string, (int)r[2])), index.InOrder(Types[t]).Select(k => (k.Id, k.Name, k.Value)));
            foreach (var row in ordered.Where(r => r[1] is string))
            {
                string name = (string)row[1];
                // A standing counts the rows with at least this value, nameless ones included, so
                // ties share the lowest place: with values 5, 4, 4, 3 both fours stand at 3.
                long standing = Convert.ToInt64(database.ExecuteScalar($"SELECT COUNT(*) FROM users WHERE {column} >= @value", ("@value", (int)row[2])), CultureInfo.InvariantCulture);
                Assert.Equal(standing, service.Standing(name, Types[t]));
                // The page that standing names, read by skipping rows of the table.
                Assert.Equal(service.GetRank(Types[t], (int)RankingService.MyRankPage(standing, 7), 7), service.GetMyRank(name, Types[t], 7));
            }
        }
    }
}
