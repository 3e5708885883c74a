namespace Tavrolet.GameServer.Settings;

/// <summary>Section "Storage": "sqlite" (default, a file in the data folder) or "postgres".</summary>
public sealed class StorageSettings
{
    public const string Section = "Storage";

    public string Provider { get; set; } = "sqlite";
    public string? ConnectionString { get; set; }

    /// <summary>PostgreSQL writer connections working side by side.</summary>
    public int PostgresWriters { get; set; } = 32;
}

/// <summary>Section "Tls": a PEM (certificate + key) or PFX file; empty means a self-signed one in the data folder.</summary>
public sealed class TlsSettings
{
    public const string Section = "Tls";

    public string? CertificatePath { get; set; }
    public string? KeyPath { get; set; }
    public string? CertificatePassword { get; set; }
}
