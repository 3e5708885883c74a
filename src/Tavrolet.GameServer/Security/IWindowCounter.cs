namespace Tavrolet.GameServer.Security;

/// <summary>
/// Counts per key in fixed one-minute windows: failed password checks, requests to the limited
/// endpoints, slow checks of one account. Looking at a count costs nothing and counts nothing.
/// Kept behind this interface so that several server instances can share one count.
/// </summary>
public interface IWindowCounter
{
    static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    /// <summary>The count of <paramref name="key"/> in its current window.</summary>
    ValueTask<int> CountAsync(string key, CancellationToken ct);

    /// <summary>Counts one for each key and returns each key's count, in the order given.</summary>
    ValueTask<int[]> RecordAsync(IReadOnlyList<string> keys, CancellationToken ct);
}
