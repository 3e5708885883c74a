using Tavrolet.GameServer.Accounts;

namespace Tavrolet.GameServer.Storage;

/// <summary>
/// Where accounts and prize claims live. Reads run side by side; every change runs through
/// <see cref="WriteAsync{T}"/>, and its task completes only once the change is durable on disk.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgres".</summary>
    string Provider { get; }

    /// <summary>Brings the schema up to the newest version.</summary>
    Task MigrateAsync(CancellationToken ct);

    Task<Account?> FindByEmailAsync(string emailKey, CancellationToken ct);
    Task<Account?> FindByIdAsync(long id, CancellationToken ct);
    Task<IReadOnlyList<PrizeClaim>> RecentClaimsAsync(int count, CancellationToken ct);

    /// <summary>
    /// Runs <paramref name="work"/> as one atomic change. When it throws, nothing it wrote stays and
    /// the exception reaches the caller. The work checks everything it needs before its first change,
    /// so that a refusal costs nothing to undo.
    /// </summary>
    Task<T> WriteAsync<T>(Func<IStoreWriter, ValueTask<T>> work, CancellationToken ct);

    /// <summary>The count of <paramref name="key"/> in its window, 0 when it has none running (see <see cref="IStoreWriter.CountAsync"/>).</summary>
    Task<int> CountOfAsync(string key, DateTimeOffset now, CancellationToken ct);

    /// <summary>Deletes the counts and marks whose window has ended; how many went.</summary>
    Task<int> DeleteEndedCountsAsync(DateTimeOffset now, CancellationToken ct);

    /// <summary>"ok", or what the database's own check reports.</summary>
    Task<string> CheckIntegrityAsync(CancellationToken ct);
}

/// <summary>What a write may do; valid only inside the work given to <see cref="IGameStore.WriteAsync{T}"/>.</summary>
public interface IStoreWriter
{
    ValueTask<Account?> FindByIdAsync(long id);
    ValueTask<Account?> FindByEmailAsync(string emailKey);
    ValueTask<Account?> FindByPromoCodeAsync(string promoCode);
    ValueTask<int> CountAccountsOnDeviceAsync(string deviceId);
    ValueTask<long> InsertAsync(Account account);
    ValueTask UpdateAsync(Account account);
    /// <summary>Stores only what a save changes: level, lives, pipes, timer total, last save time and hack flag.</summary>
    ValueTask UpdateProgressAsync(Account account);
    ValueTask<bool> HasClaimAsync(long accountId, int gameRound);
    ValueTask InsertClaimAsync(PrizeClaim claim);

    /// <summary>
    /// Counts one for <paramref name="key"/> in a window of <paramref name="window"/> that starts with
    /// its first count and ends for good; returns the count. Kept in the store, so it outlives a restart.
    /// </summary>
    ValueTask<int> CountAsync(string key, DateTimeOffset now, TimeSpan window);

    /// <summary>Marks <paramref name="key"/> for <paramref name="lifetime"/> from now; <see cref="IGameStore.CountOfAsync"/> then reads 1.</summary>
    ValueTask MarkAsync(string key, DateTimeOffset now, TimeSpan lifetime);
}

public sealed record PrizeClaim(long AccountId, int GameRound, DateTimeOffset ClaimedAt, string Email, string Country);
