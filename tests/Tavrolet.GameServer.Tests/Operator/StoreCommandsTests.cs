/*
 * Runs the operator's backup and migrate commands against a SQLite store whose server stays up,
 * shared by the tests through the class fixture. Run adds the fixture's store switches to a
 * command and returns its exit code and printed text for the assertions. A backup is judged by
 * opening the copied file with Scalar; a migration is judged by starting a second server on the
 * PostgreSQL target and comparing its replies with those the first server gave before the copy.
 * The remaining cases check refusals: existing files, missing folders or stores, filled targets
 * and unusable connection strings.
 */
using Microsoft.Data.Sqlite;
using Npgsql;
using Tavrolet.GameServer.Hosting;
using Tavrolet.GameServer.Tests.Support;
using Tavrolet.Testing;

namespace Tavrolet.GameServer.Tests.Operator;

/// <summary>backup and migrate: copies of the SQLite store taken while its server runs.</summary>
public sealed class StoreCommandsTests(SqliteServer server) : IClassFixture<SqliteServer>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own empty folder; the
    /// check that a backup leaves exactly one file relies on that.
    /// </summary>
    readonly string _scratch = Directory.CreateTempSubdirectory("tavrolet-operator-").FullName;

    public void Dispose()
    {
        // Pooled connections keep their database files open after they are closed, which on
        // Windows would make the recursive delete below fail, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_scratch, recursive: true);
    }

    Task<OperatorRun> Run(params string[] command) => OperatorRun.RunAsync(server.StoreSwitches, command);

    /// <summary>
    /// Opens the copy read-only, so a missing file throws instead of being created empty, and
    /// without pooling, so no handle to it outlives the call. The query must yield a row; SQLite
    /// integers come back as long, hence the cast at the count.
    /// </summary>
    static object Scalar(string file, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()!;
    }

    [Fact]
    public async Task Backup_while_players_register_is_a_consistent_owner_only_copy()
    {
        var api = server.Api();
        var before = (await api.NewAccountAsync()).Email;
        using var stop = new CancellationTokenSource();
        var registered = 0;
        // Four loops register accounts until told to stop. The counter goes up only after a
        // registration has been answered, so it can lag behind the store by one account per loop.
        var writers = Enumerable.Range(0, 4).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                await api.NewAccountAsync();
                Interlocked.Increment(ref registered);
            }
        })).ToArray();
        while (Volatile.Read(ref registered) < 20) await Task.Delay(10);

        var file = Path.Combine(_scratch, "copy.db");
        var run = await Run("backup", file);
        // Read after the backup has returned and before the loops are stopped, so it bounds from
        // above what the snapshot can hold.
        var registeredBefore = Volatile.Read(ref registered);
        stop.Cancel();
        // Waiting here brings out any exception from a loop, and the run is asserted only
        // afterwards, so a failed backup does not leave loops registering in the background.
        await Task.WhenAll(writers);
        run.Succeeded();

        Assert.Equal("ok", Scalar(file, "PRAGMA integrity_check"));
        var copied = (long)Scalar(file, "SELECT COUNT(*) FROM accounts");
        // The lower bound is the first account plus the 20 registrations waited for. The upper
        // bound adds one stored but uncounted account per loop: with the counter at 50, the copy
        // may hold 21 to 55.
        Assert.InRange(copied, 21, 1 + registeredBefore + 4);
        Assert.Contains($"Backed up {copied} accounts", run.Output);
        // With no write-ahead log beside it, the copy is complete as a single file.
        Assert.False(File.Exists(file + "-wal"));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.Single(Directory.GetFiles(_scratch));
    }

    [Fact]
    public async Task Backup_never_overwrites_a_file_and_needs_a_store_and_a_folder_to_write_in()
    {
        var file = Path.Combine(_scratch, "kept.db");
        await File.WriteAllTextAsync(file, "an earlier backup");
        (await Run("backup", file)).Failed("already exists");
        // The refusal alone is not enough: the old content must also have survived the attempt.
        Assert.Equal("an earlier backup", await File.ReadAllTextAsync(file));

        (await Run("backup", Path.Combine(_scratch, "missing", "x.db"))).Failed("does not exist");
        (await Run("backup", _scratch)).Failed("is a folder");

        var empty = Path.Combine(_scratch, "no-server-here");
        (await OperatorRun.RunAsync([$"--DataDir={empty}"], "backup", Path.Combine(_scratch, "x.db"))).Failed("There is no game store");
        // Holds when the folder was never made or is empty, so a mistyped data folder does not
        // gain a fresh store.
        Assert.False(Directory.Exists(empty) && Directory.EnumerateFileSystemEntries(empty).Any());
    }

    [SkippableFact]
    public async Task Migrate_moves_accounts_installs_and_claims_to_an_empty_postgres_and_refuses_a_filled_one()
    {
        MachineRequirement.Require(!string.IsNullOrWhiteSpace(PostgresServer.ConnectionString), SkippedTests.PostgreSql, "TAVROLET_PG is not set, so there is no PostgreSQL to test against.");
        var api = server.Api();
        var owner = await api.NewAccountAsync();
        var winner = await api.NewAccountAsync();
        Assert.True((await api.InstallPromoCodeAsync(winner, owner.PromoCode)).IsSuccess);
        await api.WinAsync(winner, server.Clock);
        Assert.Equal("Success", await api.ClaimPrizeAsync(winner.Email, winner.Password));
        // Both replies are taken after the promo code and the claim, so they carry those effects
        // and can be compared text for text with the migrated server's.
        var ownerBefore = await api.LoginAsync(owner);
        var winnerBefore = await api.LoginAsync(winner);

        // A random schema per run keeps runs on one database apart. The name has only lower-case
        // letters, digits and an underscore, so it needs no quoting in SQL, and the search path
        // sends unqualified table names to it.
        var schema = "migrate_" + Guid.NewGuid().ToString("N")[..12];
        var target = new NpgsqlConnectionStringBuilder(PostgresServer.ConnectionString) { SearchPath = schema }.ToString();
        await PostgresSql(PostgresServer.ConnectionString!, $"CREATE SCHEMA {schema}");
        try
        {
            // The fixture's server still runs: the copy is one snapshot, and says so.
            var run = (await Run("migrate", "--to", "postgres", "--connection", target)).Succeeded();
            Assert.Contains("one consistent snapshot of the store as of", run.Output);
            Assert.Matches(@"accounts: \d+ rows, sums of .* match", run.Output);
            Assert.Contains("prize_claims: ", run.Output);

            // Declared inside the try block, so this server is disposed before the finally block
            // drops the schema it uses.
            await using var moved = await GameServerHost.StartAsync(new GameServerHostOptions
            {
                Urls = "http://127.0.0.1:0",
                DataDir = Path.Combine(_scratch, "postgres-server"),
                Settings = { ["Storage:Provider"] = "postgres", ["Storage:ConnectionString"] = target, ["Limits:PasswordIterations"] = "1000",
                    ["Storage:PostgresMaxConnections"] = "6", ["Storage:PostgresWriters"] = "4" },
            });
            var there = new GameApi(new HttpClient { BaseAddress = moved.BaseAddress });
            Assert.Equal(ownerBefore.Reply, (await there.LoginAsync(owner)).Reply);
            Assert.Equal(winnerBefore.Reply, (await there.LoginAsync(winner)).Reply);
            Assert.Contains("already been claimed", await there.ClaimPrizeAsync(winner.Email, winner.Password));
            // New rows continue after the copied ids.
            await there.NewAccountAsync();
            var switches = new[] { "--Storage:Provider=postgres", $"--Storage:ConnectionString={target}" };
            Assert.Contains("owed", (await OperatorRun.RunAsync(switches, "claims", "list")).Succeeded().LineWith(winner.Email));

            (await Run("migrate", "--to", "postgres", "--connection", target)).Failed("already holds accounts");
        }
        finally
        {
            await PostgresSql(PostgresServer.ConnectionString!, $"DROP SCHEMA {schema} CASCADE");
        }
        (await Run("migrate", "--to", "mysql", "--connection", target)).Failed("mysql");
    }

    /// <summary>
    /// The first string fails while being parsed, as its port is not a number. The second parses
    /// but points at a port where no server is expected, and its timeout caps the connection
    /// attempt at two seconds.
    /// </summary>
    [Theory]
    [InlineData("Host=127.0.0.1;Port=notaport", "not valid")]
    [InlineData("Host=127.0.0.1;Port=1;Database=nothing;Timeout=2", "could not be reached")]
    public async Task Migrate_with_a_connection_string_that_leads_nowhere_says_so_in_one_line(string connection, string mentions)
    {
        var run = await Run("migrate", "--to", "postgres", "--connection", connection);
        run.Failed(mentions);
        Assert.Equal(1, run.ExitCode);
        // Trimming removes the final line break, so a single element means one line of message and
        // no stack trace.
        Assert.Single(run.Error.Trim().Split('\n'));
    }

    static async Task PostgresSql(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
