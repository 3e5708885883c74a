using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using Tavrolet.GameServer.Settings;
using Tavrolet.GameServer.Storage;

namespace Tavrolet.GameServer.Operator;

/// <summary>What every command works with: the server's settings, its store, and where to write.</summary>
sealed class OperatorContext(IConfiguration config, TextWriter output, TextWriter error)
{
    public TextWriter Output { get; } = output;
    public TextWriter Error { get; } = error;
    public StorageSettings Storage { get; } = GameStores.SettingsOf(config);
    public string DataDir { get; } = GameStores.DataDirOf(config);

    /// <summary>The SQLite store's connection string; refuses when the server runs on PostgreSQL or the file is missing.</summary>
    public string ExistingSqliteStore(string forWhat)
    {
        if (GameStores.IsPostgres(Storage)) throw new OperatorError($"{forWhat} works on the SQLite store; this server is set up for PostgreSQL.");
        var connectionString = GameStores.SqliteConnectionString(Storage, DataDir);
        var file = new SqliteConnectionStringBuilder(connectionString).DataSource;
        if (!File.Exists(file)) throw new OperatorError($"There is no game store at {file}; check DataDir or Storage:ConnectionString.");
        return connectionString;
    }

    /// <summary>
    /// An open connection to the server's store, its schema brought up to date first (the same
    /// program version as the server, so the same migrations).
    /// </summary>
    public async Task<DbConnection> OpenStoreAsync(CancellationToken ct)
    {
        string? sqlite = GameStores.IsPostgres(Storage) ? null : ExistingSqliteStore("This command");
        await using (var store = GameStores.Create(Storage, DataDir, NullLogger.Instance))
        {
            await store.MigrateAsync(ct);
        }
        DbConnection connection = sqlite is null
            ? new NpgsqlConnection(Storage.ConnectionString)
            : new SqliteConnection(new SqliteConnectionStringBuilder(sqlite) { DefaultTimeout = 30 }.ToString());
        await connection.OpenAsync(ct);
        return connection;
    }
}
