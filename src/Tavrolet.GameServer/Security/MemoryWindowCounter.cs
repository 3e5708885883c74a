using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Tavrolet.GameServer.Security;

/// <summary>
/// The window counts of one server process, in a table of at most <paramref name="maxKeys"/> keys
/// whatever the number of addresses that come by. A key is kept as a keyed 128-bit digest, sixteen
/// bytes however long the e-mail or address, and nothing anyone could read back. A count lives
/// until its window ends. When a flood fills the table, the ended windows go first, then the
/// smallest counts: a key that has counted one is worth least, a guesser's long count most.
/// </summary>
public sealed class MemoryWindowCounter(TimeProvider clock, int maxKeys) : IWindowCounter
{
    struct Slot
    {
        public long EndsAtMs;
        public int Count;
    }

    readonly Dictionary<UInt128, Slot> _slots = [];
    readonly byte[] _digestKey = RandomNumberGenerator.GetBytes(32);
    readonly long _windowMs = (long)IWindowCounter.Window.TotalMilliseconds;
    readonly int _maxKeys = Math.Max(16, maxKeys);

    /// <summary>Keys held now.</summary>
    public int Keys
    {
        get { lock (_slots) return _slots.Count; }
    }

    long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public ValueTask<int> CountAsync(string key, CancellationToken ct)
    {
        var digest = DigestOf(key);
        var now = NowMs;
        lock (_slots) return ValueTask.FromResult(_slots.TryGetValue(digest, out var slot) && slot.EndsAtMs > now ? slot.Count : 0);
    }

    public ValueTask<int[]> RecordAsync(IReadOnlyList<string> keys, CancellationToken ct)
    {
        var counts = new int[keys.Count];
        var digests = new UInt128[keys.Count];
        for (var i = 0; i < keys.Count; i++) digests[i] = DigestOf(keys[i]);
        var now = NowMs;
        lock (_slots)
        {
            for (var i = 0; i < digests.Length; i++)
            {
                ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_slots, digests[i], out var existed);
                if (!existed || slot.EndsAtMs <= now) slot = new Slot { EndsAtMs = now + _windowMs };
                counts[i] = ++slot.Count;
            }
            if (_slots.Count > _maxKeys) Shrink(now);
        }
        return ValueTask.FromResult(counts);
    }

    /// <summary>Forgets the windows that have ended.</summary>
    public void Prune()
    {
        var now = NowMs;
        lock (_slots) RemoveEnded(now);
    }

    void RemoveEnded(long now)
    {
        foreach (var (digest, slot) in _slots)
        {
            if (slot.EndsAtMs <= now) _slots.Remove(digest);
        }
        if (_slots.Count < _slots.EnsureCapacity(0) / 4) _slots.TrimExcess();
    }

    /// <summary>Down to three quarters of the bound, so that a flood pays for this once in many keys.</summary>
    void Shrink(long now)
    {
        RemoveEnded(now);
        var keep = _maxKeys * 3 / 4;
        if (_slots.Count <= keep) return;
        var byWorth = _slots.OrderBy(s => s.Value.Count).ThenBy(s => s.Value.EndsAtMs).Take(_slots.Count - keep).Select(s => s.Key).ToList();
        foreach (var digest in byWorth) _slots.Remove(digest);
    }

    UInt128 DigestOf(string key)
    {
        var length = Encoding.UTF8.GetMaxByteCount(key.Length);
        var rented = length > 512 ? new byte[length] : null;
        Span<byte> bytes = rented ?? stackalloc byte[512];
        var written = Encoding.UTF8.GetBytes(key, bytes);
        Span<byte> digest = stackalloc byte[HMACSHA256.HashSizeInBytes];
        HMACSHA256.HashData(_digestKey, bytes[..written], digest);
        return BinaryPrimitives.ReadUInt128LittleEndian(digest);
    }
}
