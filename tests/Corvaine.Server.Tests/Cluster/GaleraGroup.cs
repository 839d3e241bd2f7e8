namespace Corvaine.GameServer.Tests.Cluster;

/// <summary>The tests on the Galera cluster: one at a time (they stop its nodes), sharing the started cluster.</summary>
[CollectionDefinition(Name)]
public sealed class GaleraGroup : ICollectionFixture<GaleraCluster>
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Galera cluster";
}
