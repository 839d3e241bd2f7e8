using Corvaine.GameServer.Storage;

namespace Corvaine.GameServer.Tests.Database;

/// <summary>Supplies the provider name "mysql" to a theory; skipped when MariaDB is unreachable and not required.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MySqlDataAttribute() : ProviderDataAttribute(DatabaseSettings.MySqlProvider);
