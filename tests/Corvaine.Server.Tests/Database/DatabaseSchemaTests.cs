/*
 * Pins down what opening a database does to its tables, on SQLite and on MariaDB alike. Each test
 * gets its own TestDatabase; some open it empty and look at the tables created, others first lay
 * down an older table with ExecuteRaw and let Open upgrade it. The checks then go through the same
 * ExecuteNonQuery, ExecuteScalar and ExecuteReader calls for both providers, so a difference in
 * types, limits or comparison between the two shows up as a failure. Rows are read with SELECT *
 * and checked by position, which makes column order part of what is tested.
 */
using Corvaine.GameServer.Storage;

namespace Corvaine.GameServer.Tests.Database;

/// <summary>The schema the statements rely on: tables and column order, new-row defaults, keys, and upgrades of older tables.</summary>
public sealed class DatabaseSchemaTests
{
    /// <summary>
    /// The position in this list is the index in a SELECT * row: strength is row[8], curHealth
    /// row[20], lastSucceedStoryNo row[27], lastEnergyCollected row[34]. Adding or moving a column
    /// shifts the indexes and ranges used in the tests below.
    /// </summary>
    private static readonly string[] UserColumns =
    [
        "id", "mail", "password", "created", "lastlogin", "lastLogout", "banned", "charName", "strength", "intelligence",
        "playerGrade", "crimePoints", "money", "totalPvEKill", "totalPvEDeath", "totalArenaKill", "totalArenaDeath", "VIP",
        "inventory", "equipments", "curHealth", "lastAttackTime", "buffs", "jailFinishTime", "realEstates", "managements",
        "moneyBank", "lastSucceedStoryNo", "lastArenaAttackTime", "vipTimeEnd", "guild", "guildRank", "invitedGuilds",
        "lastStealMoneyTime", "lastEnergyCollected",
    ];

    [Theory, SqliteData, MySqlData]
    public void A_fresh_database_gets_every_table_in_column_order(string provider)
    {
        using var test = TestDatabase.Create(provider);
        var db = test.Open();

        Assert.Equal(UserColumns, test.ColumnNames(db, "users"));
        Assert.Equal(["id", "name", "notice", "crimePoints", "money", "appliedPlayers"], test.ColumnNames(db, "guilds"));
        Assert.Equal(["id", "sender", "getter", "subject", "message", "items", "deleted"], test.ColumnNames(db, "mails"));
        Assert.Equal(["id", "header", "text", "imageLink", "clickLink", "active"], test.ColumnNames(db, "announcements"));
        Assert.Equal(["id", "charName", "day", "money", "moneyBank", "crimePoints"], test.ColumnNames(db, "daily_figures"));

        // Opening again finds everything in place and changes nothing.
        var again = test.Open();
        Assert.Equal(UserColumns, test.ColumnNames(again, "users"));
    }

    /// <summary>
    /// Only the three columns without a usable default are given; the rest of the row shows which
    /// columns start as NULL, as an empty text or as a number.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public void A_new_account_row_satisfies_the_null_rules(string provider)
    {
        using var test = TestDatabase.Create(provider);
        var db = test.Open();
        db.ExecuteNonQuery("INSERT INTO users (mail, password, created) VALUES (@mail, @password, @created)",
            ("@mail", "new@example.com"), ("@password", new string('a', 120)), ("@created", "12/23/2026 11:00:00"));

        var row = Assert.Single(db.ExecuteReader("SELECT * FROM users WHERE mail=@mail", ("@mail", "new@example.com")));
        // 35 is the length of UserColumns; the expected array below must have one entry for each
        // of them.
        Assert.Equal(35, row.Length);
        // The id is assigned by the database, so row[0] is compared with itself. Of the other
        // defaults, two are not zero or empty: curHealth starts at 95 and lastSucceedStoryNo at
        // -1.
        object[] expected =
        [
            row[0], "new@example.com", new string('a', 120), "12/23/2026 11:00:00", "", DBNull.Value, 0, DBNull.Value,
            0f, 0f, 0, 0, 0, 0, 0, 0, 0, 0, DBNull.Value, DBNull.Value, 95, "", DBNull.Value, "", DBNull.Value, DBNull.Value,
            0, -1, "", "", "", 0, "", "", "",
        ];
        Assert.Equal(expected, row);
        // Comparing row[0] with itself says nothing about its type, hence this check: SQLite hands
        // out integers as 64-bit values by nature, yet callers must get an int on both providers.
        Assert.IsType<int>(row[0]);
        Assert.IsType<float>(row[8]);

        db.ExecuteNonQuery("INSERT INTO announcements (header) VALUES (@header)", ("@header", "h"));
        // The range [1..] drops the assigned id; active is 0 for a row that does not name it,
        // while the unset texts stay NULL.
        Assert.Equal(["h", DBNull.Value, DBNull.Value, DBNull.Value, 0], Assert.Single(db.ExecuteReader("SELECT * FROM announcements"))[1..]);
        db.ExecuteNonQuery("INSERT INTO guilds (name) VALUES (@name)", ("@name", "G"));
        Assert.Equal(["G", "", 0, 0, ""], Assert.Single(db.ExecuteReader("SELECT name, notice, crimePoints, money, appliedPlayers FROM guilds")));
    }

    [Theory, SqliteData, MySqlData]
    public void Names_mails_and_guild_names_are_unique_keys(string provider)
    {
        using var test = TestDatabase.Create(provider);
        var db = test.Open();
        // Three accounts are needed: one to own the name, one to collide with it and one for the
        // variant with a trailing blank.
        foreach (var mail in new[] { "a@x", "b@x", "c@x" })
        {
            db.ExecuteNonQuery("INSERT INTO users (mail, password, created) VALUES (@mail, @password, @created)",
                ("@mail", mail), ("@password", "p"), ("@created", "c"));
        }
        // Accounts without a name yet may be many: NULL is not a duplicate.
        Assert.Equal(3L, db.ExecuteScalar("SELECT COUNT(*) FROM users WHERE charName IS NULL"));

        // The statement writes charname although the column is charName; both databases match
        // column names without regard to case.
        db.ExecuteNonQuery("UPDATE users SET charname=@charname WHERE mail=@mail;", ("@charname", "Vito"), ("@mail", "a@x"));
        // The refused update leaves b@x without a name, so the next statement can still give it
        // one.
        Assert.ThrowsAny<Exception>(() =>
            db.ExecuteNonQuery("UPDATE users SET charname=@charname WHERE mail=@mail;", ("@charname", "Vito"), ("@mail", "b@x")));
        // Names compare exactly on both providers: another case or a trailing blank is another name.
        db.ExecuteNonQuery("UPDATE users SET charname=@charname WHERE mail=@mail;", ("@charname", "vito"), ("@mail", "b@x"));
        db.ExecuteNonQuery("UPDATE users SET charname=@charname WHERE mail=@mail;", ("@charname", "Vito "), ("@mail", "c@x"));
        Assert.Equal("a@x", db.ExecuteScalar("SELECT mail FROM users WHERE charName = @charName", ("@charName", "Vito")));

        // The mail is the other unique key of users: a@x is still in the table, so a second
        // account with it is refused.
        Assert.ThrowsAny<Exception>(() => db.ExecuteNonQuery("INSERT INTO users (mail, password, created) VALUES (@mail, @password, @created)",
            ("@mail", "a@x"), ("@password", "p"), ("@created", "c")));
        db.ExecuteNonQuery("INSERT INTO guilds (name) VALUES (@name)", ("@name", "Family"));
        Assert.ThrowsAny<Exception>(() => db.ExecuteNonQuery("INSERT INTO guilds (name) VALUES (@name)", ("@name", "Family")));

        var first = db.ExecuteScalar("SELECT id FROM users WHERE mail=@mail", ("@mail", "a@x"));
        var second = db.ExecuteScalar("SELECT id FROM users WHERE mail=@mail", ("@mail", "b@x"));
        Assert.NotEqual(first, second);
    }

    /// <summary>
    /// Open has to widen the password column, add the missing columns and keys, and put the columns
    /// in the expected order, all without losing a value or the column the operator added.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public void An_older_users_table_is_upgraded_in_place_keeping_its_rows(string provider)
    {
        using var test = TestDatabase.Create(provider);
        // The two databases spell an auto-numbered primary key differently; the rest of the old
        // table's definition is shared.
        var id = provider == DatabaseSettings.SqliteProvider ? "id INTEGER PRIMARY KEY AUTOINCREMENT" : "id INT NOT NULL AUTO_INCREMENT PRIMARY KEY";
        // latin1 has no ł and no emoji, so storing "Ołdie 😀" further down works on MariaDB only if
        // the upgrade also changed the character set.
        var charset = provider == DatabaseSettings.SqliteProvider ? "" : " DEFAULT CHARSET=latin1";
        // An older layout: a 32-character digest column, no guild columns, and an operator's own column.
        test.ExecuteRaw(
            $"CREATE TABLE users ({id}, mail VARCHAR(100) NOT NULL, password CHAR(32) NOT NULL, created VARCHAR(40) NOT NULL, " +
            "lastlogin VARCHAR(40), lastLogout VARCHAR(40), banned INT NOT NULL DEFAULT 0, charName VARCHAR(40), strength FLOAT NOT NULL DEFAULT 1, " +
            "intelligence FLOAT NOT NULL DEFAULT 1, playerGrade INT NOT NULL DEFAULT 0, crimePoints INT NOT NULL DEFAULT 0, money INT NOT NULL DEFAULT 0, " +
            "operatorNote VARCHAR(40), totalPvEKill INT NOT NULL DEFAULT 0, curHealth INT NOT NULL DEFAULT 100, lastAttackTime VARCHAR(40))" + charset,
            "INSERT INTO users (mail, password, created, charName, strength, crimePoints, money, operatorNote, curHealth) " +
            "VALUES ('old@example.com', 'd41d8cd98f00b204e9800998ecf8427e', '01/01/2025 00:00:00', 'Oldie', 2.5, 70, 1500, 'kept', 80)");

        // The upgrade happens here. The old table has to exist before this call, since Open on an
        // empty database would create the current layout at once.
        var db = test.Open();

        var columns = test.ColumnNames(db, "users");
        // In the old table operatorNote stood at index 13, between money and totalPvEKill. It must
        // end up behind the known columns, or each index from 13 on would be off by one.
        Assert.Equal(UserColumns, columns.Take(UserColumns.Length));
        Assert.Contains("operatorNote", columns.Skip(UserColumns.Length));
        var row = Assert.Single(db.ExecuteReader("SELECT * FROM users"));
        Assert.Equal([1, "old@example.com", "d41d8cd98f00b204e9800998ecf8427e"], row[..3]);
        // Indexes 7 to 13 run from charName to totalPvEKill. The intelligence of 1 is the old
        // table's own default: a stored value is kept, not replaced by the 0 a new row would get.
        Assert.Equal(["Oldie", 2.5f, 1f, 0, 70, 1500, 0], row[7..14]);
        // The old health of 80 is kept too, where a new row would get 95.
        Assert.Equal(80, row[20]);
        // Columns that may never hold NULL got their defaults, also where the old table left a NULL.
        Assert.Equal("", row[21]);
        // These are guild, guildRank, invitedGuilds, lastStealMoneyTime and lastEnergyCollected,
        // none of which the old table had.
        Assert.Equal(["", 0, "", "", ""], row[30..35]);
        // An added column gets its own default for existing rows, here -1 and not a plain 0.
        Assert.Equal(-1, row[27]);

        // 200 characters do not fit the old CHAR(32) column, so reading them back whole shows that
        // it was widened.
        var digest = new string('f', 200);
        db.ExecuteNonQuery("UPDATE users SET password=@password, charName=@charName WHERE id=@id", ("@password", digest), ("@charName", "Ołdie 😀"), ("@id", 1));
        Assert.Equal(digest, db.ExecuteScalar("SELECT password FROM users WHERE id=@id", ("@id", 1)));
        Assert.Equal("Ołdie 😀", db.ExecuteScalar("SELECT charName FROM users WHERE id=@id", ("@id", 1)));
        Assert.Equal("kept", db.ExecuteScalar("SELECT operatorNote FROM users WHERE id=@id", ("@id", 1)));
        // The old table had no unique key on mail; this insert is refused only because the upgrade
        // added one.
        Assert.ThrowsAny<Exception>(() => db.ExecuteNonQuery("INSERT INTO users (mail, password, created) VALUES (@mail, @password, @created)",
            ("@mail", "old@example.com"), ("@password", "p"), ("@created", "c")));
        db.ExecuteNonQuery("INSERT INTO users (mail, password, created) VALUES (@mail, @password, @created)",
            ("@mail", "next@example.com"), ("@password", "p"), ("@created", "c"));
        // Ids keep counting after the copied rows (MariaDB may skip the one the refused insert took).
        Assert.True((int)db.ExecuteScalar("SELECT id FROM users WHERE mail=@mail", ("@mail", "next@example.com"))! > 1);
    }

    /// <summary>
    /// Here the old columns are a prefix of the current ones, so nothing has to move: active is
    /// added at the end and the row stays as it was.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public void A_table_missing_only_its_last_columns_gets_them_appended(string provider)
    {
        using var test = TestDatabase.Create(provider);
        var id = provider == DatabaseSettings.SqliteProvider ? "id INTEGER PRIMARY KEY AUTOINCREMENT" : "id INT NOT NULL AUTO_INCREMENT PRIMARY KEY";
        test.ExecuteRaw(
            $"CREATE TABLE announcements ({id}, header TEXT, text TEXT, imageLink TEXT, clickLink TEXT)",
            "INSERT INTO announcements (header, text) VALUES ('Welcome', 'Hello')");

        var db = test.Open();

        Assert.Equal(["id", "header", "text", "imageLink", "clickLink", "active"], test.ColumnNames(db, "announcements"));
        // The existing row reads 0 for the new column, while the links it never had remain NULL.
        Assert.Equal([1, "Welcome", "Hello", DBNull.Value, DBNull.Value, 0], Assert.Single(db.ExecuteReader("SELECT * FROM announcements")));
        // A table the older database never had is created beside the ones it had.
        Assert.Equal(["id", "charName", "day", "money", "moneyBank", "crimePoints"], test.ColumnNames(db, "daily_figures"));
    }

    /// <summary>
    /// Each refused write is followed by a read of the earlier value, so a write that is cut short,
    /// clamped or half done would be noticed as well as one that is accepted.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public void A_null_where_text_is_required_or_a_wrong_type_fails_the_read(string provider)
    {
        using var test = TestDatabase.Create(provider);
        var db = test.Open();
        db.ExecuteNonQuery("INSERT INTO users (mail, password, created) VALUES (@mail, @password, @created)",
            ("@mail", "m"), ("@password", "p"), ("@created", "c"));
        // lastAttackTime starts as an empty text and must never be NULL, so clearing it this way
        // is refused.
        Assert.ThrowsAny<Exception>(() => db.ExecuteNonQuery("UPDATE users SET lastAttackTime=@t WHERE mail=@mail", ("@t", null), ("@mail", "m")));
        Assert.ThrowsAny<Exception>(() => db.ExecuteNonQuery("UPDATE users SET money=@money WHERE mail=@mail", ("@money", "lots"), ("@mail", "m")));
        // The money is still the default 0: the text "lots" was neither stored, as a plain SQLite
        // column would allow, nor turned into a number.
        Assert.Equal(0, db.ExecuteScalar("SELECT money FROM users WHERE mail=@mail", ("@mail", "m")));

        // Names hold 255 characters on both providers; a longer one is refused, never cut short.
        db.ExecuteNonQuery("UPDATE users SET charName=@charName WHERE mail=@mail", ("@charName", new string('名', 255)), ("@mail", "m"));
        // The limit counts characters, not bytes: 255 times 名 takes 765 bytes in UTF-8 and fits,
        // while 256 one-byte letters do not.
        Assert.ThrowsAny<Exception>(() => db.ExecuteNonQuery("UPDATE users SET charName=@charName WHERE mail=@mail", ("@charName", new string('n', 256)), ("@mail", "m")));
        Assert.Equal(new string('名', 255), db.ExecuteScalar("SELECT charName FROM users WHERE mail=@mail", ("@mail", "m")));

        // Int columns hold 32 bits on both: a wider number is refused at the write, never stored to fail every later read.
        db.ExecuteNonQuery("UPDATE users SET money=@money WHERE mail=@mail", ("@money", (long)int.MinValue), ("@mail", "m"));
        // The L makes the sum a long, 2147483648, one more than an int can hold; as an int sum it
        // would overflow before reaching the database.
        Assert.ThrowsAny<Exception>(() => db.ExecuteNonQuery("UPDATE users SET money=@money WHERE mail=@mail", ("@money", int.MaxValue + 1L), ("@mail", "m")));
        // A number passed as text is held to the same 32-bit range.
        Assert.ThrowsAny<Exception>(() => db.ExecuteNonQuery("UPDATE users SET moneyBank=@bank WHERE mail=@mail", ("@bank", "3000000000"), ("@mail", "m")));
        // The smallest int written before the refused update is still there, so the lower end of
        // the range is usable.
        Assert.Equal(int.MinValue, db.ExecuteScalar("SELECT money FROM users WHERE mail=@mail", ("@mail", "m")));
        // Float columns are single precision on both: a number no float can hold is refused the same way.
        db.ExecuteNonQuery("UPDATE users SET strength=@s WHERE mail=@mail", ("@s", 2.5), ("@mail", "m"));
        // The largest float is about 3.4e38, so 1e39 fits a double but would become infinity in
        // single precision; the next line does the same for the negative side.
        Assert.ThrowsAny<Exception>(() => db.ExecuteNonQuery("UPDATE users SET strength=@s WHERE mail=@mail", ("@s", 1e39), ("@mail", "m")));
        Assert.ThrowsAny<Exception>(() => db.ExecuteNonQuery("UPDATE users SET strength=@s WHERE mail=@mail", ("@s", -1e39), ("@mail", "m")));
        Assert.Equal(2.5f, db.ExecuteScalar("SELECT strength FROM users WHERE mail=@mail", ("@mail", "m")));
        // After all the refused writes the whole row can still be read, with each column
        // converting to its type.
        Assert.Single(db.ExecuteReader("SELECT * FROM users WHERE mail=@mail", ("@mail", "m")));
    }

    [Theory, SqliteData, MySqlData]
    public void Opening_an_unreachable_database_raises(string provider)
    {
        // Each provider fails in its own way: the SQLite file lies in a folder that does not
        // exist, and the MariaDB login is given a wrong password.
        var settings = provider == DatabaseSettings.SqliteProvider
            ? new DatabaseSettings { File = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "missing", "corvaine.db") }
            : new DatabaseSettings
            {
                Provider = provider, Host = TestMySqlServer.Host, Port = TestMySqlServer.Port,
                Name = "corvaine_test_missing", User = TestMySqlServer.User, Password = "wrong-password",
            };
        using var db = Corvaine.GameServer.Storage.Database.Create(settings, Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance);
        Assert.ThrowsAny<Exception>(db.Open);
        // A failed Open leaves the object closed, and a statement on it then raises
        // InvalidOperationException instead of trying to connect again.
        Assert.False(db.IsOpen);
        Assert.Throws<InvalidOperationException>(() => db.ExecuteScalar("SELECT COUNT(*) FROM users"));
    }
}
