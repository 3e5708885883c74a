using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Tavrolet.GameServer.Accounts;

/// <summary>
/// Recently verified credentials, so that a save does not pay the slow hash each time. Holds a
/// salted HMAC of the password under a key that lives only in this process, never the password.
/// </summary>
public sealed class CredentialCache(TimeProvider clock, TimeSpan lifetime, int maxEntries)
{
    sealed record Entry(long AccountId, byte[] Salt, byte[] Digest, DateTimeOffset ExpiresAt);

    readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly byte[] _key = RandomNumberGenerator.GetBytes(32);

    /// <summary>The account id when this e-mail and password were verified a short while ago.</summary>
    public long? Find(string emailKey, string password)
    {
        if (!_entries.TryGetValue(emailKey, out var entry)) return null;
        if (entry.ExpiresAt <= clock.GetUtcNow())
        {
            _entries.TryRemove(new KeyValuePair<string, Entry>(emailKey, entry));
            return null;
        }
        return CryptographicOperations.FixedTimeEquals(Digest(entry.Salt, password), entry.Digest) ? entry.AccountId : null;
    }

    public void Remember(string emailKey, long accountId, string password)
    {
        if (_entries.Count >= maxEntries) Prune();
        var salt = RandomNumberGenerator.GetBytes(16);
        _entries[emailKey] = new Entry(accountId, salt, Digest(salt, password), clock.GetUtcNow() + lifetime);
    }

    public void Forget(string emailKey) => _entries.TryRemove(emailKey, out _);

    void Prune()
    {
        var now = clock.GetUtcNow();
        foreach (var (key, entry) in _entries)
        {
            if (entry.ExpiresAt <= now) _entries.TryRemove(key, out _);
        }
        if (_entries.Count >= maxEntries) _entries.Clear();
    }

    byte[] Digest(byte[] salt, string password)
    {
        var passwordBytes = Encoding.UTF8.GetBytes(password);
        var input = new byte[salt.Length + passwordBytes.Length];
        salt.CopyTo(input, 0);
        passwordBytes.CopyTo(input, salt.Length);
        return HMACSHA256.HashData(_key, input);
    }
}
