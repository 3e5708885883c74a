/*
 * Fills a CredentialCache to its limit on a fake clock and checks which players it drops to admit
 * one more.
 */
using Microsoft.Extensions.Time.Testing;
using Tavrolet.GameServer.Accounts;

namespace Tavrolet.GameServer.Tests.Accounts;

public sealed class CredentialCacheTests
{
    [Fact]
    public async Task A_full_cache_makes_room_by_dropping_the_least_recently_used_players()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));
        var cache = new CredentialCache(clock, TimeSpan.FromMinutes(10), TimeSpan.FromHours(12), maxEntries: 100);
        for (var i = 0; i < 100; i++)
        {
            await cache.RememberAsync($"p{i}", i, "secret", default);
            // Distinct times give the entries an order of use. The whole fill takes one second,
            // far below the ten minutes and twelve hours passed to the cache.
            clock.Advance(TimeSpan.FromMilliseconds(10));
        }
        // The first half keep playing; the second half went quiet.
        for (var i = 0; i < 50; i++) Assert.Equal(i, await cache.FindAsync($"p{i}", "secret", default));

        await cache.RememberAsync("newcomer", 100, "secret", default);

        Assert.Equal(100, await cache.FindAsync("newcomer", "secret", default));
        for (var i = 0; i < 50; i++) Assert.Equal(i, await cache.FindAsync($"p{i}", "secret", default));
        var quietKept = 0;
        for (var i = 50; i < 100; i++) quietKept += await cache.FindAsync($"p{i}", "secret", default) is null ? 0 : 1;
        // At least one quiet player must go to make room, and at most 20 may, so making room must
        // not empty the quiet half.
        Assert.InRange(quietKept, 30, 49);
    }
}
