using System.Diagnostics;
using Corvaine.Server.Database;
using Corvaine.Server.Tests.Testing;

namespace Corvaine.Server.Tests.Database;

/// <summary>A MariaDB restart while the server runs: the statement that meets the dead connection may fail, the next one works.</summary>
[Collection(MySqlRestartCollection.Name)]
public sealed class MySqlRestartTests
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(120);

    [MySqlRestartFact]
    public void Statements_work_again_after_the_database_server_restarts()
    {
        using var test = TestDatabase.Create(DatabaseSettings.MySqlProvider);
        var log = new CapturingLoggerFactory();
        var db = test.Open(log);
        db.ExecuteNonQuery("INSERT INTO users (mail, password, created) VALUES (@mail, @password, @created)",
            ("@mail", "restart@example.com"), ("@password", "p"), ("@created", "c"));

        RestartMariaDb();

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
        Assert.Contains(log.Lines, l => l.Message.Contains("reconnecting", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Message.Contains("connection is back", StringComparison.Ordinal));
    }

    [MySqlRestartFact]
    public void Statements_fail_while_the_database_server_is_down_and_work_once_it_is_back()
    {
        using var test = TestDatabase.Create(DatabaseSettings.MySqlProvider);
        var db = test.Open();
        Assert.Equal(0L, db.ExecuteScalar("SELECT COUNT(*) FROM users"));

        Run("service", "mariadb stop");
        try
        {
            Assert.ThrowsAny<Exception>(() => db.ExecuteScalar("SELECT COUNT(*) FROM users"));
            Assert.ThrowsAny<Exception>(() => db.ExecuteScalar("SELECT COUNT(*) FROM users"));
        }
        finally
        {
            Run("service", "mariadb start");
            WaitUntilReachable();
        }
        Assert.Equal(0L, db.ExecuteScalar("SELECT COUNT(*) FROM users"));
    }

    private static void RestartMariaDb()
    {
        Run("service", "mariadb restart");
        WaitUntilReachable();
    }

    private static void WaitUntilReachable()
    {
        var clock = Stopwatch.StartNew();
        string? failure;
        while ((failure = TestMySqlServer.TryConnect()) is not null)
        {
            Assert.True(clock.Elapsed < Deadline, $"MariaDB did not come back within {Deadline.TotalSeconds} s: {failure}");
            // A connection attempt to a stopped server fails at once; pause a little between attempts.
            using var pause = new ManualResetEventSlim();
            pause.Wait(TimeSpan.FromMilliseconds(200));
        }
    }

    private static void Run(string program, string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(Deadline), $"{program} {arguments} did not finish");
        Assert.True(process.ExitCode == 0, $"{program} {arguments} failed ({process.ExitCode}): {output.Result} {errors.Result}");
    }
}
