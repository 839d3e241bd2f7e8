using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.Database;

/// <summary>A MariaDB restart while the server runs: the statement that meets the dead connection may fail, the next one works.</summary>
[Collection(MySqlRestartGroup.Name)]
public sealed class MySqlRestartTests
{
    [MySqlRestartFact]
    public void Statements_work_again_after_the_database_server_restarts()
    {
        using var test = TestDatabase.Create(DatabaseSettings.MySqlProvider);
        var log = new LogCapture();
        var db = test.Open(log);
        db.ExecuteNonQuery("INSERT INTO users (mail, password, created) VALUES (@mail, @password, @created)",
            ("@mail", "restart@example.com"), ("@password", "p"), ("@created", "c"));

        TestMySqlServer.Restart();

        // The first statement may meet the connection that died with the server; it must raise, not hang.
        try
        {
            db.ExecuteScalar("SELECT COUNT(*) FROM users");
        }
        catch (Exception error) when (error is MySqlConnector.MySqlException or InvalidOperationException or IOException)
        {
        }
        Assert.Equal(1L, db.ExecuteScalar("SELECT COUNT(*) FROM users"));
        Assert.Equal(1, db.ExecuteNonQuery("UPDATE users SET money=@money WHERE mail=@mail", ("@money", 5), ("@mail", "restart@example.com")));
        Assert.Equal(5, db.ExecuteScalar("SELECT money FROM users WHERE mail=@mail", ("@mail", "restart@example.com")));
        // The old session really died and a new one took its place.
        Assert.Contains(log.Lines, l => l.Rendered.Contains("reconnecting", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Rendered.Contains("connection is back", StringComparison.Ordinal));
    }

    [MySqlRestartFact]
    public void Statements_fail_while_the_database_server_is_down_and_work_once_it_is_back()
    {
        using var test = TestDatabase.Create(DatabaseSettings.MySqlProvider);
        var db = test.Open();
        Assert.Equal(0L, db.ExecuteScalar("SELECT COUNT(*) FROM users"));

        TestMySqlServer.Stop();
        try
        {
            Assert.ThrowsAny<Exception>(() => db.ExecuteScalar("SELECT COUNT(*) FROM users"));
            Assert.ThrowsAny<Exception>(() => db.ExecuteScalar("SELECT COUNT(*) FROM users"));
        }
        finally
        {
            TestMySqlServer.StartAgain();
        }
        Assert.Equal(0L, db.ExecuteScalar("SELECT COUNT(*) FROM users"));
    }
}
