using System.Data.Common;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using Tavrolet.GameServer.Storage;

namespace Tavrolet.GameServer.Operator;

/// <summary>
/// migrate --to postgres: copies every table of the SQLite store (accounts with their promo-code
/// installs and bonus lives, prize claims) into an empty PostgreSQL database with the same schema,
/// keeping ids, in one transaction. Before it commits, every table's row count and the sum of every
/// number column must be the same on both sides; otherwise nothing is kept. The copy is one
/// consistent snapshot even while a server still writes, and the output says as of when.
/// </summary>
static partial class StoreMigration
{
    /// <summary>
    /// The names have passed Identifier, which is what lets the other methods splice them into SQL.
    /// Columns keeps the declared order, and its positions double as reader positions in CopyAsync;
    /// NumberColumns keeps that order too, so the sums in FiguresAsync can be matched to it by
    /// position.
    /// </summary>
    sealed record Table(string Name, IReadOnlyList<string> Columns, IReadOnlyList<string> NumberColumns);

    public static async Task<int> RunAsync(OperatorContext context, string targetConnection, CancellationToken ct)
    {
        var source = context.ExistingSqliteStore("migrate");
        try
        {
            // Read now: a connection string that cannot be parsed is told as such, not as a crash.
            new NpgsqlConnectionStringBuilder(targetConnection).ToString();
        }
        catch (Exception error) when (error is ArgumentException or FormatException)
        {
            throw new OperatorError($"The connection string is not valid: {error.Message}");
        }
        await using (var sqlite = new SqliteGameStore(source, NullLogger.Instance)) await sqlite.MigrateAsync(ct);
        try
        {
            await using var postgres = new PostgresGameStore(targetConnection, NullLogger.Instance, writers: 1);
            await postgres.MigrateAsync(ct);
        }
        catch (Exception error) when (error is NpgsqlException or System.Net.Sockets.SocketException or TimeoutException)
        {
            throw new OperatorError($"PostgreSQL could not be reached with that connection string: {error.Message}");
        }

        await using var from = new SqliteConnection(new SqliteConnectionStringBuilder(source) { Pooling = false, DefaultTimeout = 30 }.ToString());
        await from.OpenAsync(ct);
        // One read snapshot for the copy and the check, while the server may still be writing.
        var copiedAt = DateTimeOffset.UtcNow;
        await using var snapshot = from.BeginTransaction(deferred: true);
        var tables = await TablesAsync(from, snapshot, ct);

        await using var to = new NpgsqlConnection(targetConnection);
        await to.OpenAsync(ct);
        await using var transaction = await to.BeginTransactionAsync(ct);
        foreach (var table in tables)
        {
            if (await ScalarAsync(to, transaction, $"SELECT COUNT(*) FROM (SELECT 1 FROM {table.Name} LIMIT 1) t", ct) != 0)
                throw new OperatorError($"The target database already holds {table.Name}; migrate only into an empty database.");
        }

        foreach (var table in tables)
        {
            var copied = await CopyAsync(from, snapshot, to, transaction, table, ct);
            if (table.Columns.Contains("id") && copied > 0)
            {
                // The copied ids were given explicitly; new rows continue after them.
                await ScalarAsync(to, transaction, $"SELECT setval(pg_get_serial_sequence('{table.Name}', 'id'), (SELECT MAX(id) FROM {table.Name}))", ct);
            }
        }

        var o = context.Output;
        foreach (var table in tables)
        {
            var expected = await FiguresAsync(from, snapshot, table, ct);
            var actual = await FiguresAsync(to, transaction, table, ct);
            if (!expected.SequenceEqual(actual))
                throw new OperatorError($"The copy of {table.Name} does not match ({string.Join(", ", expected)} against {string.Join(", ", actual)}); nothing was kept.");
            await o.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                $"{table.Name}: {expected[0]} rows, sums of {string.Join(", ", table.NumberColumns.Zip(expected.Skip(1), (c, s) => $"{c} {s}"))} match"));
        }
        await transaction.CommitAsync(ct);
        await o.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
            $"Copied one consistent snapshot of the store as of {copiedAt:yyyy-MM-dd HH:mm:ss} UTC: whatever a server still running on it stored after that is not in PostgreSQL."));
        await o.WriteLineAsync("Migrated. Stop every server on the SQLite store, then point them at PostgreSQL: Storage:Provider=postgres and Storage:ConnectionString.");
        return 0;
    }

    static async Task<List<Table>> TablesAsync(SqliteConnection connection, SqliteTransaction transaction, CancellationToken ct)
    {
        var names = new List<string>();
        // Rows of schema_migrations are not copied; the target keeps what it has there.
        await using (var command = SqlGameStore.Command(connection, transaction,
            "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' AND name <> 'schema_migrations' ORDER BY rowid"))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            // Creation order, so a table comes after the tables it refers to.
            while (await reader.ReadAsync(ct)) names.Add(Identifier(reader.GetString(0)));
        }
        var tables = new List<Table>();
        foreach (var name in names)
        {
            var columns = new List<string>();
            var numbers = new List<string>();
            await using var command = SqlGameStore.Command(connection, transaction, $"SELECT name, type FROM pragma_table_info('{name}') ORDER BY cid");
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                var column = Identifier(reader.GetString(0));
                columns.Add(column);
                // INTEGER and BIGINT both contain INT and count as numbers; a column of another
                // declared type is copied as text and left out of the sums.
                if (reader.GetString(1).Contains("INT", StringComparison.OrdinalIgnoreCase)) numbers.Add(column);
            }
            tables.Add(new Table(name, columns, numbers));
        }
        return tables;
    }

    static async Task<long> CopyAsync(SqliteConnection from, SqliteTransaction snapshot, NpgsqlConnection to, NpgsqlTransaction transaction,
        Table table, CancellationToken ct)
    {
        var columns = string.Join(", ", table.Columns);
        await using var read = SqlGameStore.Command(from, snapshot, $"SELECT {columns} FROM {table.Name} ORDER BY rowid");
        await using var reader = await read.ExecuteReaderAsync(ct);
        // Binary COPY does no type conversion on the server, so the types written below must be
        // exactly those of the target columns: bigint for numbers, text for the rest.
        await using var import = await to.BeginBinaryImportAsync($"COPY {table.Name} ({columns}) FROM STDIN (FORMAT BINARY)", ct);
        long rows = 0;
        while (await reader.ReadAsync(ct))
        {
            await import.StartRowAsync(ct);
            for (var i = 0; i < table.Columns.Count; i++)
            {
                if (reader.IsDBNull(i)) await import.WriteNullAsync(ct);
                else if (table.NumberColumns.Contains(table.Columns[i])) await import.WriteAsync(reader.GetInt64(i), NpgsqlTypes.NpgsqlDbType.Bigint, ct);
                else await import.WriteAsync(reader.GetString(i), NpgsqlTypes.NpgsqlDbType.Text, ct);
            }
            rows++;
        }
        // Without this call, disposing the importer cancels the COPY and its rows are lost.
        await import.CompleteAsync(ct);
        return rows;
    }

    /// <summary>The row count, then the sum of each number column.</summary>
    static async Task<long[]> FiguresAsync(DbConnection connection, DbTransaction transaction, Table table, CancellationToken ct)
    {
        // SUM gives NULL for an empty table or a column of NULLs; COALESCE turns that into 0,
        // which the conversion below can take.
        var sums = table.NumberColumns.Select(c => $", COALESCE(SUM({c}), 0)");
        await using var command = SqlGameStore.Command(connection, transaction, $"SELECT COUNT(*){string.Concat(sums)} FROM {table.Name}");
        await using var reader = await command.ExecuteReaderAsync(ct);
        await reader.ReadAsync(ct);
        // PostgreSQL returns the sum of a bigint column as numeric and SQLite as an integer;
        // converting both to long makes them comparable, and a sum beyond the range of long
        // throws.
        return Enumerable.Range(0, reader.FieldCount).Select(i => Convert.ToInt64(reader.GetValue(i), CultureInfo.InvariantCulture)).ToArray();
    }

    static async Task<long> ScalarAsync(DbConnection connection, DbTransaction transaction, string sql, CancellationToken ct)
    {
        await using var command = SqlGameStore.Command(connection, transaction, sql);
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture);
    }

    // Names come from our own schema; anything else is refused rather than spliced into SQL.
    static string Identifier(string name) =>
        PlainName().IsMatch(name) ? name : throw new OperatorError($"The store holds an unexpected table or column name \"{name}\".");

    /// <summary>
    /// Accepts "prize_claims" but not "Accounts" or "2nd_table": lower case names need no quoting
    /// and keep their spelling in PostgreSQL.
    /// </summary>
    [GeneratedRegex("^[a-z_][a-z0-9_]*$")]
    private static partial Regex PlainName();
}
