using System.Security.Cryptography;
using System.Text;
using Npgsql;

namespace Tavrolet.GameServer.Security;

/// <summary>
/// Counts in fixed windows that every instance on one PostgreSQL shares, in the table
/// attempt_counters: one row per key, counted by an atomic upsert, so the instances agree without
/// talking to each other. Keys are stored as SHA-256, not as the addresses and e-mails they name;
/// rows of windows long past are deleted now and then.
/// </summary>
static class SharedCounters
{
    public readonly record struct Count(int Value, long WindowStartMs);

    const string Upsert = """
        INSERT INTO attempt_counters AS c (key_hash, window_start_ms, count) VALUES (@key, @now, 1)
        ON CONFLICT (key_hash) DO UPDATE SET
            count = CASE WHEN c.window_start_ms <= @now - @window THEN 1 ELSE c.count + 1 END,
            window_start_ms = CASE WHEN c.window_start_ms <= @now - @window THEN @now ELSE c.window_start_ms END
        RETURNING count, window_start_ms
        """;

    // Longer than any window counted here (a day), so pruning never cuts a live one short.
    const long KeepMs = 25L * 3600 * 1000;

    /// <summary>Counts one for each key, all in one round trip; each key's count in its window, in the order given.</summary>
    public static async Task<Count[]> AddAsync(NpgsqlDataSource database, IReadOnlyList<string> keys, long nowMs, long windowMs, CancellationToken ct)
    {
        await using var batch = database.CreateBatch();
        foreach (var key in keys)
        {
            var command = new NpgsqlBatchCommand(Upsert);
            command.Parameters.AddWithValue("key", HashOf(key));
            command.Parameters.AddWithValue("now", nowMs);
            command.Parameters.AddWithValue("window", windowMs);
            batch.BatchCommands.Add(command);
        }
        if (Random.Shared.Next(256) == 0)
        {
            var prune = new NpgsqlBatchCommand("DELETE FROM attempt_counters WHERE window_start_ms <= @before");
            prune.Parameters.AddWithValue("before", nowMs - KeepMs);
            batch.BatchCommands.Add(prune);
        }
        var counts = new Count[keys.Count];
        await using var reader = await batch.ExecuteReaderAsync(ct);
        for (var i = 0; i < keys.Count; i++)
        {
            await reader.ReadAsync(ct);
            counts[i] = new Count((int)reader.GetInt64(0), reader.GetInt64(1));
            await reader.NextResultAsync(ct);
        }
        return counts;
    }

    /// <summary>The key's count in its current window, without counting.</summary>
    public static async Task<int> ReadAsync(NpgsqlDataSource database, string key, long nowMs, long windowMs, CancellationToken ct)
    {
        await using var command = database.CreateCommand(
            "SELECT count FROM attempt_counters WHERE key_hash = @key AND window_start_ms > @now - @window");
        command.Parameters.AddWithValue("key", HashOf(key));
        command.Parameters.AddWithValue("now", nowMs);
        command.Parameters.AddWithValue("window", windowMs);
        return await command.ExecuteScalarAsync(ct) is long count ? (int)count : 0;
    }

    static string HashOf(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)));
}
