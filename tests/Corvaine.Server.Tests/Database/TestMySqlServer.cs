using System.Diagnostics;
using MySqlConnector;

namespace Corvaine.GameServer.Tests.Database;

/// <summary>The MariaDB server the test environment provides, as the test script exports it, and whether it answers.</summary>
public static class TestMySqlServer
{
    private static readonly Lazy<string?> ProbeFailure = new(Probe);

    /// <summary>How long a service command, or the way back to a reachable server, may take.</summary>
    public static readonly TimeSpan ServiceDeadline = TimeSpan.FromSeconds(120);

    /// <summary>Host of the test server.</summary>
    public static string Host => Environment.GetEnvironmentVariable("CORVAINE_TEST_MYSQL_HOST") ?? "127.0.0.1";

    /// <summary>Port of the test server.</summary>
    public static int Port => int.TryParse(Environment.GetEnvironmentVariable("CORVAINE_TEST_MYSQL_PORT"), out var port) ? port : 3306;

    /// <summary>The test account; it may create and drop databases named corvaine_test*.</summary>
    public static string User => Environment.GetEnvironmentVariable("CORVAINE_TEST_MYSQL_USER") ?? "corvaine_test";

    /// <summary>The test account's password.</summary>
    public static string Password => Environment.GetEnvironmentVariable("CORVAINE_TEST_MYSQL_PASSWORD") ?? "corvaine-test-password";

    /// <summary>True when MariaDB tests must fail instead of being skipped (CORVAINE_REQUIRE_MYSQL=1, set by the test script).</summary>
    public static bool Required => Environment.GetEnvironmentVariable("CORVAINE_REQUIRE_MYSQL") == "1";

    /// <summary>Why the server cannot be reached, or null when it answered the first probe.</summary>
    public static string? Unreachable => ProbeFailure.Value;

    /// <summary>The reason to skip MariaDB tests, or null to run them (also when they must run and will fail).</summary>
    public static string? SkipReason => Unreachable is { } why && !Required
        ? $"MariaDB at {Host}:{Port} is unreachable ({why}); run scripts/prepare-test-env.sh or set CORVAINE_REQUIRE_MYSQL=1 to make this a failure"
        : null;

    /// <summary>A connection string of the test account, optionally into one database; unpooled so that nothing outlives a test.</summary>
    public static string ConnectionString(string? database = null) => new MySqlConnectionStringBuilder
    {
        Server = Host,
        Port = (uint)Port,
        UserID = User,
        Password = Password,
        Database = database ?? "",
        Pooling = false,
        ConnectionTimeout = 5,
    }.ConnectionString;

    /// <summary>Runs one statement as the test account outside any test database.</summary>
    public static void Execute(string sql)
    {
        using var connection = new MySqlConnection(ConnectionString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Tries one connection now; null when it worked, else the error text.</summary>
    public static string? TryConnect()
    {
        try
        {
            using var connection = new MySqlConnection(ConnectionString());
            connection.Open();
            return null;
        }
        catch (Exception error) when (error is MySqlException or InvalidOperationException or IOException or TimeoutException)
        {
            return error.Message;
        }
    }

    /// <summary>Restarts the local MariaDB service and returns once it accepts connections again.</summary>
    public static void Restart()
    {
        RunService("restart");
        WaitUntilReachable();
    }

    /// <summary>Stops the local MariaDB service; <see cref="StartAgain"/> brings it back.</summary>
    public static void Stop() => RunService("stop");

    /// <summary>Starts the local MariaDB service and returns once it accepts connections.</summary>
    public static void StartAgain()
    {
        RunService("start");
        WaitUntilReachable();
    }

    private static void WaitUntilReachable()
    {
        var clock = Stopwatch.StartNew();
        string? failure;
        while ((failure = TryConnect()) is not null)
        {
            Assert.True(clock.Elapsed < ServiceDeadline, $"MariaDB did not come back within {ServiceDeadline.TotalSeconds} s: {failure}");
            // A connection attempt to a stopped server fails at once; pause a little between attempts.
            using var pause = new ManualResetEventSlim();
            pause.Wait(TimeSpan.FromMilliseconds(200));
        }
    }

    private static void RunService(string action)
    {
        const string program = "service";
        string arguments = "mariadb " + action;
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(ServiceDeadline), $"{program} {arguments} did not finish");
        Assert.True(process.ExitCode == 0, $"{program} {arguments} failed ({process.ExitCode}): {output.Result} {errors.Result}");
    }

    private static string? Probe() => TryConnect();
}
