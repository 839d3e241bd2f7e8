/*
 * Runs the three statement calls, ExecuteNonQuery, ExecuteScalar and ExecuteReader, against real
 * SQLite and MySQL databases and checks what comes back. Most tests share one opened database per
 * provider through the fixture, so they use unique mails and must not rely on the table being
 * empty. The log test creates a database of its own, because it has to pass its own log capture
 * when opening. Exact .NET types matter here as much as values, since callers unbox the results
 * with plain casts.
 */
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Tests.Testing;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Tests.Database;

/// <summary>The three statement operations: the value types they return, parameter binding, failures and the statement log.</summary>
public sealed class DatabaseOperationsTests(DatabaseFixture fixture) : IClassFixture<DatabaseFixture>
{
    [Theory, SqliteData, MySqlData]
    public void Values_come_back_with_the_types_the_columns_are_used_as(string provider)
    {
        var db = fixture.Get(provider);
        // The mail is a unique key and the database outlives this test, so a fresh GUID keeps the
        // row apart from those of other tests. "types-" is 6 characters long, so mail[6..16] is
        // the first 10 hex digits of the GUID.
        var mail = "types-" + Guid.NewGuid().ToString("N");
        db.ExecuteNonQuery("INSERT INTO users (mail, password, created) VALUES (@mail, @password, @created)",
            ("@mail", mail), ("@password", "x"), ("@created", "01/02/2026 10:20:30"));
        Assert.Equal(1, db.ExecuteNonQuery("UPDATE users SET strength=@strength, money=@money, charName=@charName WHERE mail=@mail",
            ("@strength", 1.1f), ("@money", int.MaxValue), ("@charName", "Types" + mail[6..16]), ("@mail", mail)));

        // No matching row gives null, while a row whose column holds NULL gives DBNull.Value; the
        // next assertion shows the second case, and callers have to tell the two apart.
        Assert.Null(db.ExecuteScalar("SELECT id FROM users WHERE mail=@mail", ("@mail", "nobody@example.com")));
        Assert.Same(DBNull.Value, db.ExecuteScalar("SELECT lastLogout FROM users WHERE mail=@mail", ("@mail", mail)));
        // Unboxing needs the exact type: a cast to long fails on a boxed int. A count must
        // therefore be a long and an id an int on both providers, however the function name is
        // cased.
        Assert.IsType<long>(db.ExecuteScalar("SELECT Count(*) FROM users WHERE mail=@mail", ("@mail", mail)));
        Assert.Equal(1L, db.ExecuteScalar("SELECT COUNT(*) FROM users WHERE mail=@mail", ("@mail", mail)));
        Assert.IsType<int>(db.ExecuteScalar("SELECT id FROM users WHERE mail=@mail", ("@mail", mail)));
        Assert.Equal(int.MaxValue, db.ExecuteScalar("SELECT money FROM users WHERE mail=@mail", ("@mail", mail)));
        Assert.Equal(1.1f, db.ExecuteScalar("SELECT strength FROM users WHERE mail=@mail", ("@mail", mail)));
        Assert.Equal("01/02/2026 10:20:30", db.ExecuteScalar("SELECT created FROM users WHERE mail=@mail", ("@mail", mail)));
        // moneyBank is written as decimal text and read as an int.
        db.ExecuteNonQuery("UPDATE users SET moneyBank=@moneyBank WHERE mail=@mail", ("@moneyBank", "1234"), ("@mail", mail));
        Assert.Equal(1234, db.ExecuteScalar("SELECT moneyBank FROM users WHERE mail=@mail", ("@mail", mail)));

        // Naming every plain column in GROUP BY keeps the statement valid where MySQL insists on
        // full grouping, and puts a count beside ordinary columns in one row.
        var rows = db.ExecuteReader("SELECT charName, strength, money, lastLogout, COUNT(*) FROM users WHERE mail=@mail GROUP BY charName, strength, money, lastLogout",
            ("@mail", mail));
        var row = Assert.Single(rows);
        Assert.Equal(["Types" + mail[6..16], 1.1f, int.MaxValue, DBNull.Value, 1L], row);
        // A query that matches nothing yields an empty result, not null, so callers can loop over
        // it without a check.
        Assert.Empty(db.ExecuteReader("SELECT * FROM users WHERE mail=@mail", ("@mail", "nobody@example.com")));
    }

    /// <summary>
    /// Covers quotes and backslashes, SQL inside the text, characters outside ASCII with a
    /// surrogate pair and combining marks, length, and text that looks like parameter markers. The
    /// long entry has 16381 + 2 = 16383 characters, but 16381 + 6 = 16387 bytes in UTF-8.
    /// </summary>
    private static readonly string[] HostileTexts =
    [
        "O'Brien \"the\" `quoted` \\ back\\slash",
        "'; DROP TABLE users; --",
        "Ünïcödé 名前 😀 \u0301e \u200b",
        new string('x', 16 * 1024 - 3) + "末尾",
        "@mail ? :name $1",
    ];

    [Theory, SqliteData, MySqlData]
    public void Hostile_text_is_bound_and_read_back_unchanged(string provider)
    {
        var db = fixture.Get(provider);
        foreach (var text in HostileTexts)
        {
            // Only the long text is cut for the key: 100 characters plus 32 hex digits make 132.
            // The full text still goes through subject and message.
            var mail = (text.Length > 200 ? text[..100] : text) + Guid.NewGuid().ToString("N");
            db.ExecuteNonQuery("INSERT INTO users (mail, password, created) VALUES (@mail, @password, @created)",
                ("@mail", mail), ("@password", "p"), ("@created", "c"));
            db.ExecuteNonQuery("INSERT INTO mails (sender, getter, subject, message, items, deleted) VALUES (@sender, @getter, @subject, @message, @items, @deleted)",
                ("@sender", "{system}"), ("@getter", mail), ("@subject", text), ("@message", text), ("@items", ""), ("@deleted", 0));

            Assert.Equal(text, db.ExecuteScalar("SELECT message FROM mails WHERE getter=@getter", ("@getter", mail)));
            Assert.Equal(mail, db.ExecuteScalar("SELECT mail FROM users WHERE mail=@mail", ("@mail", mail)));
        }
        // Reading the table at all shows that the DROP TABLE text was never run. The count is a
        // lower bound because other tests of the class add rows to the same table.
        Assert.True((long)db.ExecuteScalar("SELECT COUNT(*) FROM users")! >= HostileTexts.Length);
    }

    [Theory, SqliteData, MySqlData]
    public void A_failing_statement_raises_and_the_next_one_works(string provider)
    {
        var db = fixture.Get(provider);
        // One failure for each operation: an unknown table, an unknown column and a syntax error.
        // The final count goes through the same object, so a failed statement must not leave its
        // connection unusable.
        Assert.ThrowsAny<Exception>(() => db.ExecuteNonQuery("UPDATE no_such_table SET x=@x", ("@x", 1)));
        Assert.ThrowsAny<Exception>(() => db.ExecuteReader("SELECT no_such_column FROM users"));
        Assert.ThrowsAny<Exception>(() => db.ExecuteScalar("SELEC 1"));
        Assert.IsType<long>(db.ExecuteScalar("SELECT COUNT(*) FROM users"));
    }

    /// <summary>
    /// The cases are a name without the leading @, an @ with nothing behind it, and a name with
    /// other SQL after it. Each must raise ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("mail")]
    [InlineData("@")]
    [InlineData("@mail; DROP")]
    public void A_malformed_parameter_name_is_refused(string name)
    {
        var db = fixture.Get(DatabaseSettings.SqliteProvider);
        Assert.Throws<ArgumentException>(() => db.ExecuteScalar("SELECT id FROM users WHERE mail=@mail", (name, "x")));
    }

    [Theory, SqliteData, MySqlData]
    public void Data_changing_statements_are_logged_with_parameter_names_never_values(string provider)
    {
        using var test = TestDatabase.Create(provider);
        var log = new LogCapture();
        var db = test.Open(log);
        // Drops whatever opening the database logged, so that the Single below counts only the two
        // statements that follow.
        log.Clear();
        const string sql = "INSERT INTO users (mail, password, created) VALUES (@mail, @password, @created)";

        db.ExecuteNonQuery(sql, ("@mail", "secret-mail@example.com"), ("@password", "hunter2-digest"), ("@created", "c"));
        db.ExecuteScalar("SELECT id FROM users WHERE mail=@mail", ("@mail", "secret-mail@example.com"));

        // Two statements ran but just one line is expected in this category: the INSERT is logged
        // and the SELECT is not.
        var line = Assert.Single(log.Lines, l => l.Category == Corvaine.GameServer.Storage.Database.StatementLogCategory);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(sql, line.Rendered);
        Assert.Contains("@mail, @password, @created", line.Rendered);
        // Goes through the captured lines of every category, not just the statement line, so a
        // value leaking through another logger fails the test too.
        Assert.All(log.Lines, l =>
        {
            Assert.DoesNotContain("secret-mail", l.Rendered);
            Assert.DoesNotContain("hunter2", l.Rendered);
            Assert.DoesNotContain(TestMySqlServer.Password, l.Rendered);
        });
    }
}
