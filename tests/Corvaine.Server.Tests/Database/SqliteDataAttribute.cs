using Corvaine.Server.Database;

namespace Corvaine.Server.Tests.Database;

/// <summary>Supplies the provider name "sqlite" to a theory.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SqliteDataAttribute() : ProviderDataAttribute(DatabaseSettings.SqliteProvider);
