using Corvaine.GameServer.Storage;

namespace Corvaine.GameServer.Tests.Database;

/// <summary>Class fixture giving a test class one fresh, opened database per provider, created on first use and removed afterwards.</summary>
/// <remarks>Use as <c>IClassFixture&lt;DatabaseFixture&gt;</c> with a <c>[Theory, SqliteData, MySqlData]</c> taking the provider name.</remarks>
public sealed class DatabaseFixture : IDisposable
{
    private readonly Dictionary<string, (TestDatabase test, Corvaine.GameServer.Storage.Database database)> _databases = [];

    /// <summary>The opened database of that provider, shared by the tests of the class.</summary>
    public Corvaine.GameServer.Storage.Database Get(string provider)
    {
        lock (_databases)
        {
            if (!_databases.TryGetValue(provider, out var entry))
            {
                var test = TestDatabase.Create(provider);
                entry = (test, test.Open());
                _databases[provider] = entry;
            }
            return entry.database;
        }
    }

    /// <summary>The test database behind <see cref="Get"/> of that provider.</summary>
    public TestDatabase TestDatabaseOf(string provider)
    {
        Get(provider);
        lock (_databases)
        {
            return _databases[provider].test;
        }
    }

    /// <summary>Removes every database created.</summary>
    public void Dispose()
    {
        foreach (var (test, _) in _databases.Values)
        {
            test.Dispose();
        }
    }
}
