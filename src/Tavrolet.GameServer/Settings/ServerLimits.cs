namespace Tavrolet.GameServer.Settings;

/// <summary>Request limits and password cost; section "Limits".</summary>
public sealed class ServerLimits
{
    public const string Section = "Limits";

    public int MaxBodyBytes { get; set; } = 16 * 1024;
    public int EmailMaxLength { get; set; } = 254;
    public int PasswordMinLength { get; set; } = 8;
    public int PasswordMaxLength { get; set; } = 128;
    public int CountryMaxLength { get; set; } = 64;
    public int DeviceIdMaxLength { get; set; } = 128;
    public int PromoCodeMaxLength { get; set; } = 32;
    public int NumberMaxLength { get; set; } = 32;

    /// <summary>Attempts per minute on login, register, installpromocod and getmoney, per client address and per account.</summary>
    public int AttemptsPerMinute { get; set; } = 10;

    public int PasswordIterations { get; set; } = 600_000;
    public int CredentialCacheSeconds { get; set; } = 600;
    public int CredentialCacheMaxEntries { get; set; } = 100_000;
}
