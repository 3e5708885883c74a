using Tavrolet.GameServer.Forms;
using Tavrolet.GameServer.Settings;
using Tavrolet.GameServer.Storage;

namespace Tavrolet.GameServer.Security;

/// <summary>
/// Who may still try a password. Failures are counted per client address and per account from
/// that address; past either limit that address is refused before the slow hash. Failures of one
/// account from everywhere together make each further failure answer more slowly.
///
/// Each e-mail also has a budget of slow checks a minute from all addresses together (and all
/// instances, through their shared counts). Addresses from which the account has signed in lately
/// (the owner's home, phone, school) neither spend it nor are ever refused by it, and their checks
/// keep to the sure lane; every other address spends it, waits in the doubtful lane, and past the
/// budget is refused without a hash. Whether the e-mail has an account decides none of this, so
/// neither the answer nor its time tells.
/// </summary>
public sealed class CredentialGuard(IWindowCounter failures, IGameStore store, TimeProvider clock, ServerLimits limits)
{
    /// <summary>How long an address where the account signed in stays the owner's.</summary>
    public static readonly TimeSpan SignedInLately = TimeSpan.FromDays(30);

    static string AddressKey(string address) => "failed-check:address:" + address;
    static string PairKey(string accountKey, string address) => $"failed-check:account-address:{accountKey}|{address}";
    static string AccountKey(string accountKey) => "failed-check:account:" + accountKey;
    static string PromoCodeKey(string accountKey) => "failed-promo:account:" + accountKey;
    static string SlowCheckKey(string accountKey) => "slow-check:account:" + accountKey;
    static string SignedInKey(string accountKey, string address) => $"signed-in:{accountKey}|{address}";

    /// <summary>Refuses an address that has used up its failures; counts nothing.</summary>
    public async Task EnsureMayTryAsync(string address, string accountKey, CancellationToken ct)
    {
        if (await failures.CountAsync(AddressKey(address), ct) >= limits.FailuresPerAddressPerMinute
            || await failures.CountAsync(PairKey(accountKey, address), ct) >= limits.FailuresPerAccountAndAddressPerMinute)
        {
            throw new PlayerRefusal(Refusals.TooManyAttempts);
        }
    }

    /// <summary>Whether the account has signed in from this address lately.</summary>
    public async Task<bool> HasSignedInFromAsync(string address, string accountKey, CancellationToken ct) =>
        await store.CountOfAsync(SignedInKey(accountKey, address), clock.GetUtcNow(), ct) > 0;

    /// <summary>Spends one of the e-mail's slow checks this minute; past the budget, refuses before the hash.</summary>
    public async Task SpendSlowCheckAsync(string accountKey, CancellationToken ct)
    {
        if ((await failures.RecordAsync([SlowCheckKey(accountKey)], ct))[0] > limits.SlowChecksPerAccountPerMinute)
            throw new PlayerRefusal(Refusals.TooManyAttempts);
    }

    /// <summary>Remembers that the account signed in from this address; part of a write when one is under way.</summary>
    public ValueTask SignedInFromAsync(IStoreWriter writer, string address, string accountKey) =>
        writer.MarkAsync(SignedInKey(accountKey, address), clock.GetUtcNow(), SignedInLately);

    /// <summary>Counts a failed check and waits longer the more the account has failed lately.</summary>
    public async Task FailedAsync(string address, string accountKey, CancellationToken ct)
    {
        var counts = await failures.RecordAsync([AddressKey(address), PairKey(accountKey, address), AccountKey(accountKey)], ct);
        var over = counts[2] - limits.AccountFailuresBeforeDelay;
        if (over <= 0) return;
        var delay = Math.Min((long)over * limits.FailureDelayStepMilliseconds, limits.FailureDelayMaxMilliseconds);
        // Wall time on purpose: the penalty is what a guesser waits, whatever the server's clock says.
        await Task.Delay(TimeSpan.FromMilliseconds(delay), ct);
    }

    /// <summary>Unknown promo codes are guesses at other players' codes: an account gets a few a minute.</summary>
    public async Task EnsureMayTryPromoCodeAsync(string accountKey, CancellationToken ct)
    {
        if (await failures.CountAsync(PromoCodeKey(accountKey), ct) >= limits.FailuresPerAccountAndAddressPerMinute)
            throw new PlayerRefusal(Refusals.TooManyAttempts);
    }

    public async Task PromoCodeFailedAsync(string accountKey, CancellationToken ct) =>
        await failures.RecordAsync([PromoCodeKey(accountKey)], ct);
}
