namespace Corvaine.GameServer.Tests.Database;

/// <summary>A fact that restarts the MariaDB server: runs with CORVAINE_TEST_MYSQL_RESTART=1, or as root where the service can be restarted.</summary>
/// <remarks>CORVAINE_TEST_MYSQL_RESTART=0 turns it off; an unreachable server skips it unless CORVAINE_REQUIRE_MYSQL=1.</remarks>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MySqlRestartFactAttribute : FactAttribute
{
    /// <summary>Decides at discovery whether the test may restart the server.</summary>
    public MySqlRestartFactAttribute()
    {
        var setting = Environment.GetEnvironmentVariable("CORVAINE_TEST_MYSQL_RESTART");
        var canRestart = setting == "1"
            || (setting != "0" && Environment.IsPrivilegedProcess && (File.Exists("/usr/sbin/service") || File.Exists("/etc/init.d/mariadb")));
        Skip = !canRestart
            ? "restarts the MariaDB server: set CORVAINE_TEST_MYSQL_RESTART=1, or run as root with the mariadb service"
            : TestMySqlServer.SkipReason;
    }
}
