namespace Tavrolet.Account.Tests;

/// <summary>One loopback server for every test class in the collection (xunit finds this in the test assembly only).</summary>
[CollectionDefinition(Name)]
public sealed class ServerCollection : ICollectionFixture<LoopbackServer>
{
    public const string Name = "loopback server";
}
