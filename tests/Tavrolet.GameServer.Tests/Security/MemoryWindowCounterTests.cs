/*
 * Drives one counter on a hand-moved clock through far more keys than it may hold, then past the
 * end of the minute, to show that the bound costs a repeatedly counted key nothing.
 */
using Tavrolet.GameServer.Security;
using Tavrolet.Testing;

namespace Tavrolet.GameServer.Tests.Security;

/// <summary>The per-minute counts of a server on its own: bounded whatever comes, and gone once their minute is.</summary>
public sealed class MemoryWindowCounterTests
{
    [Fact]
    public async Task A_flood_of_new_addresses_stays_within_the_bound_and_the_guesser_keeps_his_count()
    {
        var clock = TestServerHost.NewClock();
        var counts = new MemoryWindowCounter(clock, maxKeys: 1000);
        for (var i = 0; i < 10; i++) await counts.RecordAsync(["failed-check:address:192.0.2.1"], default);
        for (var i = 0; i < 100_000; i++)
        {
            await counts.RecordAsync([$"request:/register|10.{i >> 16 & 255}.{i >> 8 & 255}.{i & 255}"], default);
            // Runs for i = 0, 10,000 up to 90,000, so ten more failures join the ten recorded
            // before the flood, which gives the 20 expected below.
            if (i % 10_000 == 0) await counts.RecordAsync(["failed-check:address:192.0.2.1"], default);
            Assert.True(counts.Keys <= 1000, $"{counts.Keys} keys after {i + 1} addresses");
        }
        Assert.Equal(20, await counts.CountAsync("failed-check:address:192.0.2.1", default));

        clock.Advance(TimeSpan.FromSeconds(59));
        Assert.Equal(20, await counts.CountAsync("failed-check:address:192.0.2.1", default));
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(0, await counts.CountAsync("failed-check:address:192.0.2.1", default));
        // A count of zero does not show that the key is gone; after pruning, Keys must be zero
        // too.
        counts.Prune();
        Assert.Equal(0, counts.Keys);
    }
}
