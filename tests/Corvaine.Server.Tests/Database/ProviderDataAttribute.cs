using System.Reflection;
using Corvaine.GameServer.Storage;
using Xunit.Sdk;

namespace Corvaine.GameServer.Tests.Database;

/// <summary>Supplies one database provider name to a theory; the MariaDB row is skipped, visibly, when no server answers.</summary>
/// <remarks>
/// Run a persistence test on both providers with
/// <c>[Theory, SqliteData, MySqlData]</c> (shorthands of <c>ProviderData("sqlite")</c> and <c>ProviderData("mysql")</c>);
/// xunit 2 skips per data attribute, hence one attribute per provider. With CORVAINE_REQUIRE_MYSQL=1 the MariaDB row runs
/// and fails with the connection error instead of being skipped.
/// </remarks>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public class ProviderDataAttribute(string provider) : DataAttribute
{
    /// <summary>The provider name given to the test.</summary>
    public string Provider { get; } = provider;

    /// <inheritdoc />
    public override string? Skip
    {
        get => Provider == DatabaseSettings.MySqlProvider ? TestMySqlServer.SkipReason : base.Skip;
        set => base.Skip = value;
    }

    /// <inheritdoc />
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Provider]];
}
