using Tavrolet.Protocol;

namespace Tavrolet.GameServer.Settings;

/// <summary>Request limits, throttling and password cost; section "Limits".</summary>
public sealed class ServerLimits
{
    public const string Section = "Limits";

    public int MaxBodyBytes { get; set; } = 16 * 1024;
    public int EmailMaxLength { get; set; } = FieldLimits.Email;
    public int PasswordMinLength { get; set; } = 8;
    public int PasswordMaxLength { get; set; } = FieldLimits.Password;
    public int CountryMaxLength { get; set; } = FieldLimits.Country;
    public int DeviceIdMaxLength { get; set; } = 128;
    public int PromoCodeMaxLength { get; set; } = FieldLimits.PromoCode;
    public int NumberMaxLength { get; set; } = 32;

    /// <summary>Failed password checks one client address may make per minute, over all accounts and endpoints.</summary>
    /// <remarks>Sized for a household, school or carrier that puts many players behind one address.</remarks>
    public int FailuresPerAddressPerMinute { get; set; } = 30;
    /// <summary>Failed checks of one account from one address per minute; also failed promo codes of one account.</summary>
    public int FailuresPerAccountAndAddressPerMinute { get; set; } = 10;
    /// <summary>Failed checks of one account per minute, from all addresses, before each further failure answers more slowly.</summary>
    public int AccountFailuresBeforeDelay { get; set; } = 10;
    /// <summary>
    /// Slow password checks of one e-mail per minute from addresses it has not signed in from lately,
    /// all of them together; past it they are refused without a hash. The owner's addresses never are.
    /// </summary>
    public int SlowChecksPerAccountPerMinute { get; set; } = 60;
    public int FailureDelayStepMilliseconds { get; set; } = 250;
    public int FailureDelayMaxMilliseconds { get; set; } = 3000;

    /// <summary>Requests per minute per client address on register, installpromocod and getmoney.</summary>
    public int RequestsPerAddressPerMinute { get; set; } = 10;
    /// <summary>New accounts per client address per day, counted in the store, so a restart does not forget them.</summary>
    public int RegistrationsPerAddressPerDay { get; set; } = 40;
    /// <summary>
    /// Keys (addresses, accounts, pairs of both) a server on SQLite keeps per-minute counts for in its
    /// memory, about 50 bytes each; past that, a flood of new addresses pushes out the smallest counts.
    /// </summary>
    public int MemoryCounterKeys { get; set; } = 200_000;

    public int PasswordIterations { get; set; } = 600_000;
    /// <summary>A verified password is remembered this long after its last use...</summary>
    public int CredentialCacheSeconds { get; set; } = 600;
    /// <summary>...and never longer than this after it was checked with the slow hash.</summary>
    public int CredentialCacheMaxSeconds { get; set; } = 12 * 3600;
    public int CredentialCacheMaxEntries { get; set; } = 100_000;
}
