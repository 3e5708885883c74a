using System.Security.Cryptography;
using System.Text;

namespace Tavrolet.GameServer.Storage;

/// <summary>
/// The table attempt_counters: counts per key in windows, for the limits of addresses and accounts,
/// and the marks of where a player has signed in. A key is stored as its SHA-256, never the address
/// or e-mail it names. Every row carries when it ends; rows that have ended are deleted, so the
/// table holds only the keys of the windows still running.
/// </summary>
static class CounterRows
{
    /// <summary>Counts one in the key's window, a new one when the last has ended; the count and when the window ends.</summary>
    public const string Count = """
        INSERT INTO attempt_counters (key_hash, window_start_ms, expires_at_ms, count) VALUES (@key, @now, @now + @window, 1)
        ON CONFLICT (key_hash) DO UPDATE SET
            count = CASE WHEN attempt_counters.expires_at_ms <= @now THEN 1 ELSE attempt_counters.count + 1 END,
            window_start_ms = CASE WHEN attempt_counters.expires_at_ms <= @now THEN @now ELSE attempt_counters.window_start_ms END,
            expires_at_ms = CASE WHEN attempt_counters.expires_at_ms <= @now THEN @now + @window ELSE attempt_counters.expires_at_ms END
        RETURNING count, expires_at_ms
        """;

    /// <summary>Marks the key for the next <c>@window</c> milliseconds from now, however it was marked before.</summary>
    public const string Mark = """
        INSERT INTO attempt_counters (key_hash, window_start_ms, expires_at_ms, count) VALUES (@key, @now, @now + @window, 1)
        ON CONFLICT (key_hash) DO UPDATE SET window_start_ms = @now, expires_at_ms = @now + @window, count = 1
        """;

    public const string Read = "SELECT count FROM attempt_counters WHERE key_hash = @key AND expires_at_ms > @now";

    /// <summary>Up to <c>@batch</c> rows whose window has ended, so that no delete holds the table for long.</summary>
    public const string DeleteEnded = """
        DELETE FROM attempt_counters WHERE key_hash IN
            (SELECT key_hash FROM attempt_counters WHERE expires_at_ms <= @now LIMIT @batch)
        """;

    public const int DeleteBatch = 5000;

    public static string HashOf(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)));
}
