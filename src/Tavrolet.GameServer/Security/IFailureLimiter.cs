namespace Tavrolet.GameServer.Security;

/// <summary>
/// Failed checks counted per key in fixed one-minute windows. Only failures are counted, and
/// looking at a count costs nothing, so a player who gets it right is never charged. Kept behind
/// this interface so that several server instances can share one count.
/// </summary>
public interface IFailureLimiter
{
    /// <summary>The failures counted for <paramref name="key"/> in the current window.</summary>
    ValueTask<int> CountAsync(string key, CancellationToken ct);

    /// <summary>Counts one failure for each key and returns each key's count, in the order given.</summary>
    ValueTask<int[]> RecordAsync(IReadOnlyList<string> keys, CancellationToken ct);
}
