namespace Corvaine.GameServer.Tests.Database;

/// <summary>Tests that restart the MariaDB server run alone, after every other test, so that no other test loses its connection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MySqlRestartGroup
{
    /// <summary>The collection name.</summary>
    public const string Name = "MariaDB restart";
}
