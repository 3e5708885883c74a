using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Tavrolet.GameServer.Settings;

namespace Tavrolet.GameServer.Storage;

/// <summary>Which store the settings name, for the server and for the operator's commands alike.</summary>
public static class GameStores
{
    /// <summary>The data folder: "DataDir", else "data" beside the program.</summary>
    public static string DataDirOf(IConfiguration config) =>
        Path.GetFullPath(config["DataDir"] is { Length: > 0 } dir ? dir : Path.Combine(AppContext.BaseDirectory, "data"));

    /// <summary>
    /// Get returns null when the section is absent, and the defaults then select SQLite.
    /// </summary>
    public static StorageSettings SettingsOf(IConfiguration config) =>
        config.GetSection(StorageSettings.Section).Get<StorageSettings>() ?? new StorageSettings();

    /// <summary>
    /// Throws on an unknown provider rather than returning false.
    /// </summary>
    public static bool IsPostgres(StorageSettings storage) => ProviderOf(storage) == "postgres";

    /// <summary>The SQLite connection string: the setting, else the file in the data folder.</summary>
    public static string SqliteConnectionString(StorageSettings storage, string dataDir) =>
        string.IsNullOrWhiteSpace(storage.ConnectionString)
            ? new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, SqliteGameStore.FileName) }.ToString()
            : storage.ConnectionString;

    public static IGameStore Create(StorageSettings storage, string dataDir, ILogger log) =>
        ProblemOf(storage) is { } problem ? throw new InvalidOperationException(problem)
        : KnownProviderOf(storage) == "sqlite"
            ? new SqliteGameStore(SqliteConnectionString(storage, dataDir), log, Math.Max(0, (long)storage.WriterCacheMegabytes) << 20)
            : new PostgresGameStore(storage.ConnectionString!, log, Math.Max(1, storage.PostgresWriters), storage.PostgresMaxConnections);

    /// <summary>Why these settings name no store the server can open; null when they do.</summary>
    public static string? ProblemOf(StorageSettings storage) => KnownProviderOf(storage) switch
    {
        null => $"Unknown Storage:Provider \"{storage.Provider.Trim().ToLowerInvariant()}\"; use sqlite or postgres.",
        "postgres" when storage.ConnectionString is null => "Storage:ConnectionString is needed for PostgreSQL.",
        _ => null,
    };

    static string ProviderOf(StorageSettings storage) =>
        KnownProviderOf(storage) ?? throw new InvalidOperationException(ProblemOf(storage));

    static string? KnownProviderOf(StorageSettings storage) => storage.Provider.Trim().ToLowerInvariant() switch
    {
        "sqlite" => "sqlite",
        "postgres" or "postgresql" => "postgres",
        _ => null,
    };
}
