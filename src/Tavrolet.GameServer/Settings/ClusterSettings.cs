namespace Tavrolet.GameServer.Settings;

/// <summary>Section "Cluster": what instances on one PostgreSQL share besides the store.</summary>
public sealed class ClusterSettings
{
    public const string Section = "Cluster";

    /// <summary>
    /// Base64 of at least 32 random bytes, the same on every instance: the key of the shared
    /// verifier, which lets a player verified on one instance skip the slow hash on the others.
    /// Empty: each instance verifies for itself.
    /// </summary>
    public string? VerifierSecret { get; set; }
}
