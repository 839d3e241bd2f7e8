using Corvaine.GameServer.Storage;

namespace Corvaine.GameServer.Tests.Database;

/// <summary>Supplies the provider name "sqlite" to a theory.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SqliteDataAttribute() : ProviderDataAttribute(DatabaseSettings.SqliteProvider);
