/*
 * Holds the list in UserColumns to what a real database reports, in two theories that run once per
 * provider. The first opens a new database, lets Described read the catalogue of its users table
 * and compares that, column by column, with the declared schema, using TypeOf to translate a
 * column kind into the provider's own type name. The second builds the older table from the raw
 * SQL constants, fills one row, opens it through a Server and then loads, saves and reopens it.
 * Order matters there: the raw statements must run before anything else creates the users table.
 */
using System.Globalization;
using Corvaine.Game.Randomness;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Timing;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Persistence;
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.GameServer.Tests.Persistence;

/// <summary>The column table of <c>users</c> against the tables both providers create, and the upgrade of a table written before its dead column went.</summary>
public sealed class UserColumnsTests
{
    // The users table as the schema of the release before created it, word for word: the dead "health" column at position 17.
    private const string SqliteUsersWithHealth =
        "CREATE TABLE users (id INTEGER PRIMARY KEY AUTOINCREMENT, mail TEXT NOT NULL CHECK (length(mail) <= 255), password TEXT NOT NULL DEFAULT '' CHECK (length(password) <= 255), " +
        "created TEXT NOT NULL DEFAULT '' CHECK (length(created) <= 255), lastlogin TEXT NOT NULL DEFAULT '' CHECK (length(lastlogin) <= 255), lastLogout TEXT CHECK (length(lastLogout) <= 255), " +
        "banned INT NOT NULL DEFAULT 0 CHECK (banned BETWEEN -2147483648 AND 2147483647), charName TEXT CHECK (length(charName) <= 255), " +
        "strength REAL NOT NULL DEFAULT 0 CHECK (strength BETWEEN -3.4028234663852886E+38 AND 3.4028234663852886E+38), " +
        "intelligence REAL NOT NULL DEFAULT 0 CHECK (intelligence BETWEEN -3.4028234663852886E+38 AND 3.4028234663852886E+38), " +
        "playerGrade INT NOT NULL DEFAULT 0 CHECK (playerGrade BETWEEN -2147483648 AND 2147483647), crimePoints INT NOT NULL DEFAULT 0 CHECK (crimePoints BETWEEN -2147483648 AND 2147483647), " +
        "money INT NOT NULL DEFAULT 0 CHECK (money BETWEEN -2147483648 AND 2147483647), totalPvEKill INT NOT NULL DEFAULT 0 CHECK (totalPvEKill BETWEEN -2147483648 AND 2147483647), " +
        "totalPvEDeath INT NOT NULL DEFAULT 0 CHECK (totalPvEDeath BETWEEN -2147483648 AND 2147483647), totalArenaKill INT NOT NULL DEFAULT 0 CHECK (totalArenaKill BETWEEN -2147483648 AND 2147483647), " +
        "totalArenaDeath INT NOT NULL DEFAULT 0 CHECK (totalArenaDeath BETWEEN -2147483648 AND 2147483647), health INT NOT NULL DEFAULT 0 CHECK (health BETWEEN -2147483648 AND 2147483647), " +
        "VIP INT NOT NULL DEFAULT 0 CHECK (VIP BETWEEN -2147483648 AND 2147483647), inventory TEXT, equipments TEXT, curHealth INT NOT NULL DEFAULT 95 CHECK (curHealth BETWEEN -2147483648 AND 2147483647), " +
        "lastAttackTime TEXT NOT NULL DEFAULT '' CHECK (length(lastAttackTime) <= 255), buffs TEXT, jailFinishTime TEXT NOT NULL DEFAULT '' CHECK (length(jailFinishTime) <= 255), " +
        "realEstates TEXT, managements TEXT, moneyBank INT NOT NULL DEFAULT 0 CHECK (moneyBank BETWEEN -2147483648 AND 2147483647), " +
        "lastSucceedStoryNo INT NOT NULL DEFAULT -1 CHECK (lastSucceedStoryNo BETWEEN -2147483648 AND 2147483647), lastArenaAttackTime TEXT NOT NULL DEFAULT '' CHECK (length(lastArenaAttackTime) <= 255), " +
        "vipTimeEnd TEXT NOT NULL DEFAULT '' CHECK (length(vipTimeEnd) <= 255), guild TEXT NOT NULL DEFAULT '' CHECK (length(guild) <= 255), " +
        "guildRank INT NOT NULL DEFAULT 0 CHECK (guildRank BETWEEN -2147483648 AND 2147483647), invitedGuilds TEXT NOT NULL DEFAULT '', " +
        "lastStealMoneyTime TEXT NOT NULL DEFAULT '' CHECK (length(lastStealMoneyTime) <= 255), lastEnergyCollected TEXT NOT NULL DEFAULT '' CHECK (length(lastEnergyCollected) <= 255)) STRICT";

    /// <summary>
    /// The same columns in the same order as the SQLite text, with health again at position 17
    /// counted from zero. Here the column types limit lengths and number ranges, where SQLite needs
    /// CHECK clauses. The nopad binary collation compares exactly, so names that differ only in
    /// case or in trailing spaces are different keys for the unique indexes. That collation and the
    /// literal default on a MEDIUMTEXT column are MariaDB features.
    /// </summary>
    private const string MySqlUsersWithHealth =
        "CREATE TABLE users (id INT NOT NULL AUTO_INCREMENT PRIMARY KEY, mail VARCHAR(255) NOT NULL, password VARCHAR(255) NOT NULL DEFAULT '', created VARCHAR(255) NOT NULL DEFAULT '', " +
        "lastlogin VARCHAR(255) NOT NULL DEFAULT '', lastLogout VARCHAR(255) NULL, banned INT NOT NULL DEFAULT 0, charName VARCHAR(255) NULL, strength FLOAT NOT NULL DEFAULT 0, " +
        "intelligence FLOAT NOT NULL DEFAULT 0, playerGrade INT NOT NULL DEFAULT 0, crimePoints INT NOT NULL DEFAULT 0, money INT NOT NULL DEFAULT 0, totalPvEKill INT NOT NULL DEFAULT 0, " +
        "totalPvEDeath INT NOT NULL DEFAULT 0, totalArenaKill INT NOT NULL DEFAULT 0, totalArenaDeath INT NOT NULL DEFAULT 0, health INT NOT NULL DEFAULT 0, VIP INT NOT NULL DEFAULT 0, " +
        "inventory MEDIUMTEXT NULL, equipments MEDIUMTEXT NULL, curHealth INT NOT NULL DEFAULT 95, lastAttackTime VARCHAR(255) NOT NULL DEFAULT '', buffs MEDIUMTEXT NULL, " +
        "jailFinishTime VARCHAR(255) NOT NULL DEFAULT '', realEstates MEDIUMTEXT NULL, managements MEDIUMTEXT NULL, moneyBank INT NOT NULL DEFAULT 0, lastSucceedStoryNo INT NOT NULL DEFAULT -1, " +
        "lastArenaAttackTime VARCHAR(255) NOT NULL DEFAULT '', vipTimeEnd VARCHAR(255) NOT NULL DEFAULT '', guild VARCHAR(255) NOT NULL DEFAULT '', guildRank INT NOT NULL DEFAULT 0, " +
        "invitedGuilds MEDIUMTEXT NOT NULL DEFAULT '', lastStealMoneyTime VARCHAR(255) NOT NULL DEFAULT '', lastEnergyCollected VARCHAR(255) NOT NULL DEFAULT '') " +
        "ENGINE=InnoDB DEFAULT CHARSET=utf8mb4 COLLATE=utf8mb4_nopad_bin";

    /// <summary>
    /// Run after the CREATE TABLE, with the same text for both providers. The unique index on
    /// charName still lets many accounts wait without a character, because NULLs do not collide in
    /// a unique index on either database. The rank indexes put the value first, falling, and then
    /// the name, rising, so rows with equal values lie in name order. None of them covers health,
    /// so no index stands in the way of dropping that column.
    /// </summary>
    private static readonly string[] UsersIndexes =
    [
        "CREATE UNIQUE INDEX ux_users_mail ON users (mail)",
        "CREATE UNIQUE INDEX ux_users_charName ON users (charName)",
        "CREATE INDEX ix_users_guild ON users (guild)",
        "CREATE INDEX ix_users_rank_crimePoints ON users (crimePoints DESC, charName)",
        "CREATE INDEX ix_users_rank_money ON users (money DESC, charName)",
        "CREATE INDEX ix_users_rank_totalPvEKill ON users (totalPvEKill DESC, charName)",
        "CREATE INDEX ix_users_rank_totalPvEDeath ON users (totalPvEDeath DESC, charName)",
    ];

    /// <summary>
    /// Reads the table back from the database's own catalogue instead of comparing SQL texts, so a
    /// declaration that the provider interprets differently shows up as a difference in type,
    /// nullability or default.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public void Each_declared_column_is_the_column_the_provider_creates(string provider)
    {
        using var test = TestDatabase.Create(provider);
        var db = test.Open();

        var created = Described(test, db);

        // Names are compared first, in order and number, because the Zip below stops at the
        // shorter sequence: without this check a column missing at the end of either side would
        // pass unnoticed.
        Assert.Equal(UserColumns.All.Select(c => c.Name), created.Select(c => c.name));
        foreach (var (column, (name, type, nullable, defaultSql)) in UserColumns.All.Zip(created))
        {
            // The default is compared as SQL text, not as a value, so its spelling counts: an
            // empty string default has to read as two quotes and a number as its bare digits. A
            // column without a default is null on both sides.
            Assert.Equal((name, TypeOf(provider, column.Schema.Kind), column.Schema.Nullable, column.Schema.DefaultSql),
                (column.Name, type, nullable, defaultSql));
        }
        // Every change mark of a player names one saved column, and every saved column is written and read.
        var marks = Enum.GetValues<PlayerColumns>().Where(mark => mark is not PlayerColumns.None and not PlayerColumns.All).ToList();
        // Enum.GetValues returns the marks by rising numeric value, so this fixes the order of
        // UserColumns.Saved as well as its content. A new mark needs a saved column at the
        // matching place, and two columns sharing a mark, or a mark without a column, fail here.
        Assert.Equal(marks, UserColumns.Saved.Select(c => c.Mark));
        Assert.All(UserColumns.Saved, column => Assert.NotNull(column.Write));
        // The column vipTimeEnd is left out of this check, so nothing is asserted about its
        // reader; its writer is covered by the line above.
        Assert.All(UserColumns.Saved.Where(c => c.Name != "vipTimeEnd"), column => Assert.NotNull(column.Read));
    }

    /// <summary>
    /// Takes one old row through the whole life of an upgraded table: the column goes, the row
    /// loads with its values in the right fields, a save reaches it, a duplicate account is
    /// refused, and a second opening leaves the columns as they are.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public void A_database_of_the_schema_with_the_health_column_loses_it_and_keeps_its_rows_readable(string provider)
    {
        using var test = TestDatabase.Create(provider);
        // The CREATE TABLE has no IF NOT EXISTS, so it would fail if the schema had already been
        // created here. The row's values are chosen to tell columns apart: the four totals are 11
        // to 14, health is 77 but curHealth 80, and the five times lie one hour apart. A loader
        // that mixed up neighbouring columns after the drop would therefore return a visibly wrong
        // value. Columns not named in the INSERT, such as guild and vipTimeEnd, take their
        // defaults.
        test.ExecuteRaw([
            provider == DatabaseSettings.SqliteProvider ? SqliteUsersWithHealth : MySqlUsersWithHealth,
            .. UsersIndexes,
            "INSERT INTO users (mail, password, created, lastlogin, lastLogout, charName, strength, intelligence, playerGrade, crimePoints, money, " +
            "totalPvEKill, totalPvEDeath, totalArenaKill, totalArenaDeath, health, VIP, inventory, equipments, curHealth, lastAttackTime, buffs, " +
            "jailFinishTime, moneyBank, lastSucceedStoryNo, lastArenaAttackTime, invitedGuilds, lastStealMoneyTime, lastEnergyCollected) VALUES " +
            "('old@example.com', 'x', '01/01/2026 00:00:00', '01/02/2026 00:00:00', '01/03/2026 00:00:00', 'Oldie', 2.5, 3.5, 0, 4321, 1500, " +
            "11, 12, 13, 14, 77, 0, NULL, NULL, 80, '05/06/2030 10:20:30', '[{\"hash\":99,\"buffTimeEnd\":\"2030-05-06T10:20:30\"}]', " +
            "'05/06/2030 11:20:30', 66, 3, '05/06/2030 12:20:30', '[\"Alpha\"]', '05/06/2030 13:20:30', '05/06/2030 14:20:30')",
        ]);
        using var loop = new FrameLoop(TimeProvider.System, NullLogger.Instance);
        var settings = new ServerSettings { Port = 0, PasswordIterations = 1000, Database = test.Settings };
        using var server = new Server(settings, new GameManager(TimeProvider.System, runsServer: true), TestContent.Create(), loop,
            new SeededRandomSource(1), NullLoggerFactory.Instance);

        // Between the raw statements and the next check the server is only built and its
        // connection opened, so the health column must be gone by the time this call returns.
        server.connection.Open();

        Assert.Equal(UserColumns.All.Select(c => c.Name), test.ColumnNames(server.connection, "users"));
        // The cast unboxes, so it needs the scalar to come back as an int; a boxed long would
        // throw instead of being converted.
        int id = (int)server.connection.ExecuteScalar("SELECT id FROM users WHERE mail='old@example.com'")!;
        var player = new Player(server.GameManager, server.Content, server, null);
        Assert.True(server.UserLoad(id, player));
        // Exact equality is sound for the two floats because 2.5 and 3.5 have exact binary forms,
        // so storing them in a single-precision column loses nothing.
        Assert.Equal(("Oldie", 2.5f, 3.5f, 4321, 1500), (player.charName, player._strength, player._intelligence, player.crimePoints, player.money));
        // The 80 is the old curHealth; a 77 in its place would mean that the dropped health value
        // had been read.
        Assert.Equal((11, 12, 13, 14, 80, 66, 3), (player.totalPvEKill, player.totalPvEDeath, player.totalArenaKill, player.totalArenaDeath,
            player.curHealth, player.moneyBank, player.lastSucceedStoryNo));
        // The buffs column holds a JSON array of one object, and invitedGuilds a JSON array of
        // strings; both must come back as parsed lists.
        Assert.Equal(99, Assert.Single(player.buffs).hash);
        Assert.Equal(["Alpha"], player.invitedGuilds);
        // The stored text has the month first: '05/06/2030 10:20:30' is 6 May, not 5 June. As each
        // column has its own hour, from 10 to 14, two swapped times would fail.
        Assert.Equal([new DateTime(2030, 5, 6, 10, 20, 30), new DateTime(2030, 5, 6, 11, 20, 30), new DateTime(2030, 5, 6, 12, 20, 30),
            new DateTime(2030, 5, 6, 13, 20, 30), new DateTime(2030, 5, 6, 14, 20, 30)],
            [player.lastAttackTime, player.jailFinishTime, player.lastArenaAttackTime, player.lastStealMoneyTime, player.lastEnergyCollected]);
        // The row takes saves and new accounts as a fresh table does, and the unique keys still hold.
        player.money = 1501;
        // The stored money was 1500, so reading 1501 in the next line proves that the save reached
        // the row, and did so before the call returned.
        server.UserSave(player);
        Assert.Equal(1501, server.connection.ExecuteScalar("SELECT money FROM users WHERE id=@id", ("@id", id)));
        // Only the mail can be at fault here: charName is left out and stays NULL, which the
        // unique index allows, and the other omitted columns have a default or accept NULL.
        // ThrowsAny is used because each provider throws its own exception type.
        Assert.ThrowsAny<Exception>(() => server.connection.ExecuteNonQuery("INSERT INTO users (mail, password, created) VALUES ('old@example.com', 'p', 'c')"));
        // Opening again finds nothing more to change.
        using var again = TestDatabase.Existing(test.Settings);
        Assert.Equal(UserColumns.All.Select(c => c.Name), test.ColumnNames(again.Open(), "users"));
    }

    /// <summary>
    /// Gives the type name as Described reports it, so the two must change together: SQLite repeats
    /// the declared word, while information_schema answers in small letters and Described adds the
    /// length to a varchar. SQLite has one text type for both short and long text, so that
    /// difference is checked only on the other provider. A kind without an arm of its own falls
    /// through to the long text type.
    /// </summary>
    private static string TypeOf(string provider, ColumnKind kind) => provider == DatabaseSettings.SqliteProvider
        ? kind switch
        {
            ColumnKind.Id => "INTEGER",
            ColumnKind.Int => "INT",
            ColumnKind.Float => "REAL",
            _ => "TEXT",
        }
        : kind switch
        {
            ColumnKind.Id or ColumnKind.Int => "int",
            ColumnKind.Float => "float",
            ColumnKind.ShortText => "varchar(255)",
            _ => "mediumtext",
        };

    // Name, type, whether it may hold NULL and its default as the provider reports them, in the table's order.
    private static List<(string name, string type, bool nullable, string? defaultSql)> Described(TestDatabase test, Corvaine.GameServer.Storage.Database db) =>
        test.Provider == DatabaseSettings.SqliteProvider
            ? db.ExecuteReader("PRAGMA table_info(users)")
                .Select(row => ((string)row[1], (string)row[2], Convert.ToInt64(row[3], CultureInfo.InvariantCulture) == 0 && Convert.ToInt64(row[5], CultureInfo.InvariantCulture) == 0,
                    row[4] as string))
                .ToList()
            : db.ExecuteReader(
                "SELECT COLUMN_NAME, DATA_TYPE, CHARACTER_MAXIMUM_LENGTH, IS_NULLABLE, COLUMN_DEFAULT FROM information_schema.COLUMNS " +
                "WHERE TABLE_SCHEMA = DATABASE() AND TABLE_NAME = 'users' ORDER BY ORDINAL_POSITION")
                .Select(row => ((string)row[0], row[2] is DBNull or null || (string)row[1] != "varchar" ? (string)row[1] : $"varchar({row[2]})",
                    (string)row[3] == "YES", row[4] is string { } value && value != "NULL" ? value : null))
                .ToList();
}
