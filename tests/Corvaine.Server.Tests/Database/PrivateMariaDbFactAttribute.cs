namespace Corvaine.GameServer.Tests.Database;

/// <summary>A fact that starts a MariaDB server of its own (<see cref="PrivateMariaDb"/>); skipped where none can run, unless CORVAINE_REQUIRE_MYSQL=1.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PrivateMariaDbFactAttribute : FactAttribute
{
    /// <summary>Decides at discovery whether the server can run.</summary>
    public PrivateMariaDbFactAttribute()
    {
        Skip = TestMySqlServer.Required ? null : PrivateMariaDb.Unavailable;
    }
}
