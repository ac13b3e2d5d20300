namespace HexPop.RewardServer.Tests;

/// <summary>The tests that share one PostgreSQL server, each on a database of its own.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresServer>
{
    public const string Name = "PostgreSQL";
}
