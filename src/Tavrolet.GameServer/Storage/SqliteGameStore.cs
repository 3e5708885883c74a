using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Tavrolet.GameServer.Storage;

/// <summary>
/// SQLite in WAL mode: readers never wait for the writer, and with synchronous FULL a commit is on
/// disk before it returns.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    readonly string _connectionString;

    public SqliteGameStore(string connectionString, ILogger log) : base(log)
    {
        var builder = new SqliteConnectionStringBuilder(connectionString)
        {
            Pooling = true,
            // Seconds a command keeps retrying while the database is busy.
            DefaultTimeout = 30,
        };
        _connectionString = builder.ToString();
    }

    /// <summary>The database's file name in the data folder.</summary>
    public const string FileName = "tavrolet.db";

    public static SqliteGameStore InFolder(string dataDir, ILogger log) =>
        new(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, FileName) }.ToString(), log);

    public override string Provider => "sqlite";

    protected override string IdentityColumn => "INTEGER PRIMARY KEY";

    // SQLite has one writer at a time anyway; one thread that commits whole groups is the fast way.
    protected override int WriterCount => 1;
    protected override int MaxGroupSize => 256;

    protected override DbConnection OpenReadConnection()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    protected override DbConnection OpenWriteConnection()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000; PRAGMA foreign_keys = ON;";
        command.ExecuteNonQuery();
        return connection;
    }

    public override async Task<string> CheckIntegrityAsync(CancellationToken ct)
    {
        await using var connection = OpenReadConnection();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        var lines = new List<string>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct)) lines.Add(reader.GetString(0));
        return string.Join("; ", lines);
    }

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync();
        // Closes pooled handles so the file can be moved or deleted once the server stops.
        SqliteConnection.ClearAllPools();
    }
}
