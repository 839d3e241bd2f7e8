using Corvaine.GameServer.Tests.Database;

namespace Corvaine.GameServer.Tests.Cluster;

/// <summary>A test on the Galera cluster: it needs root (the nodes run as the mysql account); skipped, visibly, without it unless MariaDB tests are required.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class GaleraFactAttribute : FactAttribute
{
    /// <inheritdoc />
    public override string? Skip
    {
        get => Environment.UserName != "root" && !TestMySqlServer.Required
            ? "the Galera cluster of scripts/galera.sh needs root; run as root or set CORVAINE_REQUIRE_MYSQL=1 to make this a failure"
            : base.Skip;
        set => base.Skip = value;
    }
}
