/*
 * Keeps failure counts in memory, so they end with the process. CredentialGuard reads them through
 * CountAsync before a check and adds to them through RecordAsync after a failed one; both lock the
 * key's Counter while using it.
 */
using System.Collections.Concurrent;

namespace Tavrolet.GameServer.Security;

/// <summary>The failure counts of one server process.</summary>
public sealed class MemoryFailureLimiter(TimeProvider clock) : IFailureLimiter
{
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(1);
    const int PruneAbove = 50_000;

    sealed class Counter
    {
        public DateTimeOffset WindowStart;
        public int Count;
    }

    readonly ConcurrentDictionary<string, Counter> _counters = new(StringComparer.Ordinal);

    public ValueTask<int> CountAsync(string key, CancellationToken ct)
    {
        if (!_counters.TryGetValue(key, out var counter)) return ValueTask.FromResult(0);
        // An expired window reads as 0 but is not reset here; the next RecordAsync does that.
        lock (counter) return ValueTask.FromResult(clock.GetUtcNow() - counter.WindowStart < Window ? counter.Count : 0);
    }

    public ValueTask<int[]> RecordAsync(IReadOnlyList<string> keys, CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        // Only expired counters are removed, so the dictionary can stay above the threshold while
        // many windows are live.
        if (_counters.Count > PruneAbove) Prune(now);
        var counts = new int[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            var counter = _counters.GetOrAdd(keys[i], _ => new Counter { WindowStart = now });
            lock (counter)
            {
                // A window starts at the key's first failure: failures at 0 s and 59 s count 1 and
                // 2, one at 60 s starts again at 1.
                if (now - counter.WindowStart >= Window)
                {
                    counter.WindowStart = now;
                    counter.Count = 0;
                }
                counts[i] = ++counter.Count;
            }
        }
        return ValueTask.FromResult(counts);
    }

    void Prune(DateTimeOffset now)
    {
        foreach (var (key, counter) in _counters)
        {
            if (now - counter.WindowStart >= Window) _counters.TryRemove(key, out _);
        }
    }
}
