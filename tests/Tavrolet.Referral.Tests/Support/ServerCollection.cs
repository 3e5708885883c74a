namespace Tavrolet.Referral.Tests.Support;

/// <summary>One loopback server for every test class in the collection (xunit finds this in the test assembly only).</summary>
[CollectionDefinition(Name)]
public sealed class ServerCollection : ICollectionFixture<LoopbackServer>
{
    public const string Name = "referral loopback server";
}
