namespace Tavrolet.GameServer.Settings;

/// <summary>Section "Storage": "sqlite" (default, a file in the data folder) or "postgres".</summary>
public sealed class StorageSettings
{
    public const string Section = "Storage";

    public string Provider { get; set; } = "sqlite";
    public string? ConnectionString { get; set; }

    /// <summary>PostgreSQL write transactions open at once, each on a connection of its own, opened when first needed and kept.</summary>
    public int PostgresWriters { get; set; } = 32;

    /// <summary>
    /// The most connections this server opens to PostgreSQL, writers and readers together. Keep the
    /// sum over all server instances (plus the operator's tools) below the database's max_connections,
    /// 100 by default; the rest of the pool beyond the writers serves reads.
    /// </summary>
    public int PostgresMaxConnections { get; set; } = 48;

    public const long DefaultWriterCacheBytes = 128L << 20;

    /// <summary>
    /// SQLite: memory, in MiB, the writer keeps the accounts saved lately in, so that their next save
    /// needs no read; about 1 KiB an account, so the default holds well over 100,000 players.
    /// </summary>
    public int WriterCacheMegabytes { get; set; } = (int)(DefaultWriterCacheBytes >> 20);
}

/// <summary>Section "Tls": a PEM (certificate + key) or PFX file; empty means a self-signed one in the data folder.</summary>
public sealed class TlsSettings
{
    public const string Section = "Tls";

    public string? CertificatePath { get; set; }
    public string? KeyPath { get; set; }
    public string? CertificatePassword { get; set; }
}
