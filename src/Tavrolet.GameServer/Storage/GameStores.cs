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

    public static StorageSettings SettingsOf(IConfiguration config) =>
        config.GetSection(StorageSettings.Section).Get<StorageSettings>() ?? new StorageSettings();

    public static bool IsPostgres(StorageSettings storage) => ProviderOf(storage) == "postgres";

    /// <summary>The SQLite connection string: the setting, else the file in the data folder.</summary>
    public static string SqliteConnectionString(StorageSettings storage, string dataDir) =>
        string.IsNullOrWhiteSpace(storage.ConnectionString)
            ? new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, SqliteGameStore.FileName) }.ToString()
            : storage.ConnectionString;

    public static IGameStore Create(StorageSettings storage, string dataDir, ILogger log) =>
        ProviderOf(storage) switch
        {
            "sqlite" => new SqliteGameStore(SqliteConnectionString(storage, dataDir), log, Math.Max(0, (long)storage.WriterCacheMegabytes) << 20),
            _ => new PostgresGameStore(
                storage.ConnectionString ?? throw new InvalidOperationException("Storage:ConnectionString is needed for PostgreSQL."),
                log, Math.Max(1, storage.PostgresWriters), storage.PostgresMaxConnections),
        };

    static string ProviderOf(StorageSettings storage) => storage.Provider.Trim().ToLowerInvariant() switch
    {
        "sqlite" => "sqlite",
        "postgres" or "postgresql" => "postgres",
        var other => throw new InvalidOperationException($"Unknown Storage:Provider \"{other}\"; use sqlite or postgres."),
    };
}
