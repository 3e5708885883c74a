using System.Buffers;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Tavrolet.GameServer.Accounts;

/// <summary>
/// The credential cache of one server process. Holds a salted HMAC of the password under a key that
/// lives only in this process, never the password. An entry lives <paramref name="idleLifetime"/>
/// past its last use, and at most <paramref name="maxLifetime"/> past the slow check that made it.
/// When <paramref name="maxEntries"/> are held, the least recently used tenth makes room: players who
/// keep playing keep their entries, however many others come and go.
/// </summary>
public sealed class CredentialCache(TimeProvider clock, TimeSpan idleLifetime, TimeSpan maxLifetime, int maxEntries) : ICredentialCache
{
    sealed class Entry(long accountId, byte[] salt, byte[] digest, DateTimeOffset verifiedAt)
    {
        public readonly long AccountId = accountId;
        public readonly byte[] Salt = salt;
        public readonly byte[] Digest = digest;
        public readonly DateTimeOffset VerifiedAt = verifiedAt;
        long _lastUsedTicks = verifiedAt.UtcTicks;

        public DateTimeOffset LastUsed
        {
            get => new(Interlocked.Read(ref _lastUsedTicks), TimeSpan.Zero);
            set => Interlocked.Exchange(ref _lastUsedTicks, value.UtcTicks);
        }
    }

    readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly byte[] _key = RandomNumberGenerator.GetBytes(32);
    readonly Lock _pruning = new();

    public ValueTask<long?> FindAsync(string emailKey, string password, CancellationToken ct)
    {
        if (!_entries.TryGetValue(emailKey, out var entry)) return ValueTask.FromResult<long?>(null);
        var now = clock.GetUtcNow();
        if (IsExpired(entry, now))
        {
            _entries.TryRemove(new KeyValuePair<string, Entry>(emailKey, entry));
            return ValueTask.FromResult<long?>(null);
        }
        Span<byte> digest = stackalloc byte[HMACSHA256.HashSizeInBytes];
        Digest(entry.Salt, password, digest);
        if (!CryptographicOperations.FixedTimeEquals(digest, entry.Digest)) return ValueTask.FromResult<long?>(null);
        entry.LastUsed = now;
        return ValueTask.FromResult<long?>(entry.AccountId);
    }

    public ValueTask RememberAsync(string emailKey, long accountId, string password, CancellationToken ct)
    {
        if (_entries.Count >= maxEntries) Prune();
        var salt = RandomNumberGenerator.GetBytes(16);
        _entries[emailKey] = new Entry(accountId, salt, Digest(salt, password), clock.GetUtcNow());
        return ValueTask.CompletedTask;
    }

    public ValueTask ForgetAsync(string emailKey, CancellationToken ct)
    {
        _entries.TryRemove(emailKey, out _);
        return ValueTask.CompletedTask;
    }

    bool IsExpired(Entry entry, DateTimeOffset now) =>
        now - entry.LastUsed >= idleLifetime || now - entry.VerifiedAt >= maxLifetime;

    // Lookups take no lock and only stamp their entry; the order by last use is made here, once per
    // tenth of the cache filled, so a hit stays as cheap as it was.
    void Prune()
    {
        if (!_pruning.TryEnter()) return;
        try
        {
            var now = clock.GetUtcNow();
            foreach (var (key, entry) in _entries)
            {
                if (IsExpired(entry, now)) _entries.TryRemove(new KeyValuePair<string, Entry>(key, entry));
            }
            var excess = _entries.Count - (maxEntries - Math.Max(1, maxEntries / 10));
            if (excess <= 0) return;
            foreach (var (key, entry) in _entries.OrderBy(e => e.Value.LastUsed).Take(excess).ToList())
                _entries.TryRemove(new KeyValuePair<string, Entry>(key, entry));
        }
        finally
        {
            _pruning.Exit();
        }
    }

    byte[] Digest(byte[] salt, string password)
    {
        var digest = new byte[HMACSHA256.HashSizeInBytes];
        Digest(salt, password, digest);
        return digest;
    }

    /// <summary>Every cached save checks its password here: no allocation for passwords of a usual length.</summary>
    void Digest(byte[] salt, string password, Span<byte> digest)
    {
        var length = salt.Length + Encoding.UTF8.GetMaxByteCount(password.Length);
        var rented = length > 512 ? ArrayPool<byte>.Shared.Rent(length) : null;
        Span<byte> input = rented is null ? stackalloc byte[512] : rented;
        salt.CopyTo(input);
        var written = salt.Length + Encoding.UTF8.GetBytes(password, input[salt.Length..]);
        HMACSHA256.HashData(_key, input[..written], digest);
        CryptographicOperations.ZeroMemory(input[..written]);
        if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
    }
}
