using System.Collections.Concurrent;

namespace Tavrolet.GameServer.Security;

/// <summary>
/// At most N attempts per key in each one-minute window. Keys are "what:who", such as
/// "login:address:127.0.0.1" or "login:account:anna@example.com".
/// </summary>
public sealed class AttemptLimiter(TimeProvider clock, int attemptsPerMinute)
{
    static readonly TimeSpan Window = TimeSpan.FromMinutes(1);
    const int PruneAbove = 50_000;

    sealed class Counter
    {
        public DateTimeOffset WindowStart;
        public int Count;
    }

    readonly ConcurrentDictionary<string, Counter> _counters = new(StringComparer.Ordinal);

    /// <summary>Counts one attempt; false once the key has used up its attempts in this window.</summary>
    public bool TryAttempt(string key)
    {
        var now = clock.GetUtcNow();
        if (_counters.Count > PruneAbove) Prune(now);
        var counter = _counters.GetOrAdd(key, _ => new Counter { WindowStart = now });
        lock (counter)
        {
            if (now - counter.WindowStart >= Window)
            {
                counter.WindowStart = now;
                counter.Count = 0;
            }
            if (counter.Count >= attemptsPerMinute) return false;
            counter.Count++;
            return true;
        }
    }

    /// <summary>Whether the key has used up its attempts in this window, without counting one.</summary>
    public bool IsExhausted(string key)
    {
        if (!_counters.TryGetValue(key, out var counter)) return false;
        lock (counter) return clock.GetUtcNow() - counter.WindowStart < Window && counter.Count >= attemptsPerMinute;
    }

    void Prune(DateTimeOffset now)
    {
        foreach (var (key, counter) in _counters)
        {
            if (now - counter.WindowStart >= Window) _counters.TryRemove(key, out _);
        }
    }
}
