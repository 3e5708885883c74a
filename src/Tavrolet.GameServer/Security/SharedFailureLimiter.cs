using Npgsql;

namespace Tavrolet.GameServer.Security;

/// <summary>
/// The failure counts of every instance on one PostgreSQL (<see cref="SharedCounters"/>), so a
/// guesser spread over the instances meets the limits of one.
/// </summary>
public sealed class SharedFailureLimiter(NpgsqlDataSource database, TimeProvider clock) : IFailureLimiter
{
    static readonly long WindowMs = (long)MemoryFailureLimiter.Window.TotalMilliseconds;

    public async ValueTask<int> CountAsync(string key, CancellationToken ct) =>
        await SharedCounters.ReadAsync(database, "failure:" + key, clock.GetUtcNow().ToUnixTimeMilliseconds(), WindowMs, ct);

    public async ValueTask<int[]> RecordAsync(IReadOnlyList<string> keys, CancellationToken ct)
    {
        var counts = await SharedCounters.AddAsync(database, [.. keys.Select(k => "failure:" + k)],
            clock.GetUtcNow().ToUnixTimeMilliseconds(), WindowMs, ct);
        return [.. counts.Select(c => c.Value)];
    }
}
