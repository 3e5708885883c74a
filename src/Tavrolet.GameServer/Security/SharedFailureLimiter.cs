using System.Security.Cryptography;
using System.Text;
using Npgsql;

namespace Tavrolet.GameServer.Security;

/// <summary>
/// The failure counts of every instance on one PostgreSQL, in the table attempt_counters: one row
/// per key and window, counted by an atomic upsert, so the instances agree without talking to
/// each other and a guesser spread over them meets the limits of one. Keys are stored as SHA-256,
/// not as the addresses and e-mails they name; rows of windows long past are deleted now and then.
/// </summary>
public sealed class SharedFailureLimiter(NpgsqlDataSource database, TimeProvider clock) : IFailureLimiter
{
    static readonly long WindowMs = (long)MemoryFailureLimiter.Window.TotalMilliseconds;

    public async ValueTask<int> CountAsync(string key, CancellationToken ct)
    {
        await using var command = database.CreateCommand(
            "SELECT count FROM attempt_counters WHERE key_hash = @key AND window_start_ms > @now - @window");
        Bind(command, key, clock.GetUtcNow().ToUnixTimeMilliseconds());
        return await command.ExecuteScalarAsync(ct) is long count ? (int)count : 0;
    }

    public async ValueTask<int[]> RecordAsync(IReadOnlyList<string> keys, CancellationToken ct)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await using var batch = database.CreateBatch();
        foreach (var key in keys)
        {
            var command = new NpgsqlBatchCommand("""
                INSERT INTO attempt_counters AS c (key_hash, window_start_ms, count) VALUES (@key, @now, 1)
                ON CONFLICT (key_hash) DO UPDATE SET
                    count = CASE WHEN c.window_start_ms <= @now - @window THEN 1 ELSE c.count + 1 END,
                    window_start_ms = CASE WHEN c.window_start_ms <= @now - @window THEN @now ELSE c.window_start_ms END
                RETURNING count
                """);
            Bind(command.Parameters, key, now);
            batch.BatchCommands.Add(command);
        }
        if (Random.Shared.Next(256) == 0)
        {
            var prune = new NpgsqlBatchCommand("DELETE FROM attempt_counters WHERE window_start_ms <= @now - @window");
            prune.Parameters.AddWithValue("now", now);
            prune.Parameters.AddWithValue("window", WindowMs);
            batch.BatchCommands.Add(prune);
        }
        var counts = new int[keys.Count];
        await using var reader = await batch.ExecuteReaderAsync(ct);
        for (var i = 0; i < keys.Count; i++)
        {
            await reader.ReadAsync(ct);
            counts[i] = (int)reader.GetInt64(0);
            await reader.NextResultAsync(ct);
        }
        return counts;
    }

    static void Bind(NpgsqlCommand command, string key, long now) => Bind(command.Parameters, key, now);

    static void Bind(NpgsqlParameterCollection parameters, string key, long now)
    {
        parameters.AddWithValue("key", Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key))));
        parameters.AddWithValue("now", now);
        parameters.AddWithValue("window", WindowMs);
    }
}
