using Npgsql;
using Tavrolet.GameServer.Storage;

namespace Tavrolet.GameServer.Security;

/// <summary>
/// Window counts that every instance on one PostgreSQL shares, in the table of
/// <see cref="CounterRows"/>: one row per key, counted by an atomic upsert, so the instances agree
/// without talking to each other.
/// </summary>
public sealed class SharedCounters(NpgsqlDataSource database, TimeProvider clock) : IWindowCounter
{
    static readonly long WindowMs = (long)IWindowCounter.Window.TotalMilliseconds;

    /// <summary>Counts one for each key, all in one round trip.</summary>
    public async ValueTask<int[]> RecordAsync(IReadOnlyList<string> keys, CancellationToken ct)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await using var batch = database.CreateBatch();
        foreach (var key in keys)
        {
            var command = new NpgsqlBatchCommand(CounterRows.Count);
            command.Parameters.AddWithValue("key", CounterRows.HashOf(key));
            command.Parameters.AddWithValue("now", now);
            command.Parameters.AddWithValue("window", WindowMs);
            batch.BatchCommands.Add(command);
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

    public async ValueTask<int> CountAsync(string key, CancellationToken ct)
    {
        await using var command = database.CreateCommand(CounterRows.Read);
        command.Parameters.AddWithValue("key", CounterRows.HashOf(key));
        command.Parameters.AddWithValue("now", clock.GetUtcNow().ToUnixTimeMilliseconds());
        return await command.ExecuteScalarAsync(ct) is long count ? (int)count : 0;
    }
}
