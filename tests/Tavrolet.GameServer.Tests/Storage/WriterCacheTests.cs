using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Storage;

namespace Tavrolet.GameServer.Tests.Storage;

/// <summary>
/// The writer keeps the accounts saved lately within a memory budget: more players than it holds
/// must cost a read for the ones it let go, never every cached player at once.
/// </summary>
public sealed class WriterCacheTests
{
    static Account Player(long id) => new()
    {
        Id = id, Email = $"player{id}@example.com", EmailKey = $"player{id}@example.com",
        PasswordHash = "pbkdf2-sha256$600000$c2FsdHNhbHRzYWx0c2FsdA==$aGFzaGhhc2hoYXNoaGFzaGhhc2hoYXNoaGFzaGhhc2g=",
        PromoCode = "ABCDEFGH", Country = "Loadland", DeviceId = $"device-{id}", Level = 1, Lives = 5,
    };

    static void Save(WriterAccountCache cache, long id)
    {
        cache.Hold(Player(id));
        cache.Committed();
    }

    [Fact]
    public void More_players_than_the_budget_holds_keep_the_latest_and_stay_within_it()
    {
        var budget = 200 * WriterAccountCache.SizeOf(Player(1));
        var cache = new WriterAccountCache(budget);

        for (var id = 1; id <= 1_000; id++) Save(cache, id);

        Assert.InRange(cache.Bytes, 0, budget);
        // The last half budget's worth of players are all still known.
        for (var id = 901; id <= 1_000; id++) Assert.NotNull(cache.Find(id));
        Assert.Null(cache.Find(1));
    }

    [Fact]
    public void A_player_who_keeps_saving_stays_while_others_come_and_go()
    {
        var cache = new WriterAccountCache(100 * WriterAccountCache.SizeOf(Player(1)));
        for (var id = 2; id <= 2_000; id++)
        {
            Save(cache, id);
            if (id % 40 == 0) Save(cache, 1);
        }
        Assert.NotNull(cache.Find(1));
    }

    [Fact]
    public void What_a_rolled_back_write_held_is_not_kept()
    {
        var cache = new WriterAccountCache(1 << 20);
        Save(cache, 1);
        var changed = Player(1);
        changed.Level = 7;
        cache.Hold(changed);
        cache.RolledBack();
        Assert.Equal(1, cache.Find(1)!.Level);
    }
}
