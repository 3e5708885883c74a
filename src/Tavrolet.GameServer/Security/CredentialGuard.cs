using Tavrolet.GameServer.Protocol;
using Tavrolet.GameServer.Settings;

namespace Tavrolet.GameServer.Security;

/// <summary>
/// Who may still try a password. Failures are counted per client address and per account from
/// that address; past either limit that address is refused before the slow hash. Failures of one
/// account from everywhere together never refuse anyone: they only make each further failed check
/// answer more slowly and send its hash to the slow lane, so a guesser elsewhere cannot lock the
/// player out.
/// </summary>
public sealed class CredentialGuard(IWindowCounter failures, ServerLimits limits)
{
    static string AddressKey(string address) => "failed-check:address:" + address;
    static string PairKey(string accountKey, string address) => $"failed-check:account-address:{accountKey}|{address}";
    static string AccountKey(string accountKey) => "failed-check:account:" + accountKey;
    static string PromoCodeKey(string accountKey) => "failed-promo:account:" + accountKey;

    /// <summary>Refuses an address that has used up its failures; counts nothing.</summary>
    public async Task EnsureMayTryAsync(string address, string accountKey, CancellationToken ct)
    {
        if (await failures.CountAsync(AddressKey(address), ct) >= limits.FailuresPerAddressPerMinute
            || await failures.CountAsync(PairKey(accountKey, address), ct) >= limits.FailuresPerAccountAndAddressPerMinute)
        {
            throw new PlayerRefusal(Refusals.TooManyAttempts);
        }
    }

    /// <summary>Whether the account's checks go to the slow lane: many failed lately, from anywhere.</summary>
    public async Task<bool> IsUnderAttackAsync(string accountKey, CancellationToken ct) =>
        await failures.CountAsync(AccountKey(accountKey), ct) >= limits.AccountFailuresBeforeDelay;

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
