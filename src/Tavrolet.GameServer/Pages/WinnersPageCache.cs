using Microsoft.Extensions.Logging;
using Tavrolet.GameServer.Forms;
using Tavrolet.GameServer.Storage;

namespace Tavrolet.GameServer.Pages;

/// <summary>
/// The winners page as last rendered in each of the three languages. The page is public and anyone
/// may ask for it as often as they like, with any Accept-Language they make up: whatever they send,
/// it lands on one of three entries, each filled by one read at a time that every request for that
/// language waits on. Those reads go one at a time through a budget of their own, so a flood of the
/// page holds at most one of the database's connections and never those the players' saves need.
/// </summary>
public sealed class WinnersPageCache(IGameStore store, TimeProvider clock, ILogger<WinnersPageCache> log)
{
    /// <summary>How long a rendered page is served before the next request reads the claims again.</summary>
    public static readonly TimeSpan FreshFor = TimeSpan.FromSeconds(10);

    sealed class Entry
    {
        public string? Page;
        public DateTimeOffset FreshUntil;
        public Task<string>? Filling;
    }

    readonly Entry[] _entries = [.. Enum.GetValues<PlayerLanguage>().Select(_ => new Entry())];
    readonly SemaphoreSlim _reads = new(1, 1);

    public Task<string> PageAsync(PlayerLanguage language, CancellationToken ct)
    {
        var entry = _entries[(int)language];
        Task<string> filling;
        lock (entry)
        {
            if (entry.Page is { } page && clock.GetUtcNow() < entry.FreshUntil) return Task.FromResult(page);
            // Started off this lock and off this request: a visitor who hangs up does not cancel the others' page.
            filling = entry.Filling ??= Task.Run(() => FillAsync(entry, language));
        }
        return filling.WaitAsync(ct);
    }

    async Task<string> FillAsync(Entry entry, PlayerLanguage language)
    {
        try
        {
            IReadOnlyList<PrizeClaim> claims;
            await _reads.WaitAsync();
            try { claims = await store.RecentClaimsAsync(PageEndpoints.WinnersShown, CancellationToken.None); }
            finally { _reads.Release(); }
            var page = WinnersPage.Render(language, claims);
            lock (entry)
            {
                entry.Page = page;
                entry.FreshUntil = clock.GetUtcNow() + FreshFor;
            }
            return page;
        }
        catch (Exception error)
        {
            log.LogWarning("The winners page could not be read: {Reason}", error.Message);
            throw;
        }
        finally
        {
            lock (entry) entry.Filling = null;
        }
    }
}
