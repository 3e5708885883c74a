/*
 * Runs the same write scenarios against a SQLite file and a PostgreSQL schema, both created afresh
 * for the test and removed after it. OpenAsync builds a store with a single writer, and HeldWriter
 * blocks that writer so that the writes started next pile up behind it and are taken as a group
 * once it is released. Results are then read in two ways, through the store for what was committed
 * and through a further write for what the writer itself believes. The last two tests disturb the
 * database from a second connection instead.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Forms;
using Tavrolet.GameServer.Storage;
using Tavrolet.GameServer.Tests.Support;
using Tavrolet.Testing;

namespace Tavrolet.GameServer.Tests.Storage;

/// <summary>
/// Writes that wait together share one commit; one that fails must leave the others stored and
/// nothing of its own, whether it failed before changing a row or after.
/// </summary>
public sealed class WriteIsolationTests : IAsyncLifetime
{
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tavrolet-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own schema. The
    /// name is "test_" and 16 lower-case hex digits, which PostgreSQL accepts unquoted in the
    /// statements below.
    /// </summary>
    readonly string _schema = "test_" + Guid.NewGuid().ToString("N")[..16];
    readonly List<IGameStore> _stores = [];

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// The stores go first, so that their connections are closed before the schema and the files
    /// are removed. A skipped PostgreSQL test has registered no store and so has no schema to drop.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var store in _stores) await store.DisposeAsync();
        if (_stores.Any(s => s.Provider == "postgres"))
        {
            await using var connection = new NpgsqlConnection(PostgresServer.ConnectionString);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {_schema} CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
        }
        // Pooled SQLite connections keep the database file open, which can stop the folder from
        // being deleted. A PostgreSQL run never creates the folder; the resulting
        // DirectoryNotFoundException is an IOException and is swallowed with the rest.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string> Providers => ["sqlite", "postgres"];

    async Task<IGameStore> OpenAsync(string provider)
    {
        IGameStore store;
        if (provider == "sqlite")
        {
            Directory.CreateDirectory(_dataDir);
            store = SqliteGameStore.InFolder(_dataDir, NullLogger.Instance);
        }
        else
        {
            MachineRequirement.Require(!string.IsNullOrWhiteSpace(PostgresServer.ConnectionString), SkippedTests.PostgreSql, "TAVROLET_PG is not set, so there is no PostgreSQL to test against.");
            await using (var connection = new NpgsqlConnection(PostgresServer.ConnectionString))
            {
                await connection.OpenAsync();
                await using var create = new NpgsqlCommand($"CREATE SCHEMA {_schema}", connection);
                await create.ExecuteNonQueryAsync();
            }
            // The search path sends unqualified table names to this test's schema, and the
            // application name lets a test find the store's sessions in pg_stat_activity.
            var settings = new NpgsqlConnectionStringBuilder(PostgresServer.ConnectionString) { SearchPath = _schema, ApplicationName = _schema };
            // One write slot, as SQLite has one writer: the writes that wait behind it form one group.
            store = new PostgresGameStore(settings.ToString(), NullLogger.Instance, writers: 1);
        }
        // Registered before migrating, so that DisposeAsync still cleans up when the migration
        // throws.
        _stores.Add(store);
        await store.MigrateAsync(CancellationToken.None);
        return store;
    }

    /// <summary>A new account named <paramref name="prefix"/> and a few letters of its own, so test runs do not collide.</summary>
    static Task<long> AddAccountAsync(IGameStore store, string prefix) => store.WriteAsync(async writer =>
    {
        var name = prefix + Guid.NewGuid().ToString("N")[..6];
        var now = DateTimeOffset.UtcNow;
        var account = new Account
        {
            Email = $"{name}@example.com", EmailKey = $"{name}@example.com", PasswordHash = "-", PromoCode = name.ToUpperInvariant(),
            Country = "Testland", DeviceId = name, CreatedAt = now,
        };
        // The tests rely on these 5 lives as the value of an account that no later write has
        // changed.
        account.RestartGame(5, now);
        return await writer.InsertAsync(account);
    }, CancellationToken.None);

    /// <summary>
    /// The exception is thrown only after UpdateAsync, so the row has already changed inside the
    /// transaction and the store has to take that change back.
    /// </summary>
    static Task<int> SetLivesAsync(IGameStore store, long id, int lives, Exception? thenFail = null) => store.WriteAsync(async writer =>
    {
        var account = (await writer.FindByIdAsync(id))!;
        account.Lives = lives;
        await writer.UpdateAsync(account);
        if (thenFail is not null) throw thenFail;
        return lives;
    }, CancellationToken.None);

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task A_failing_write_among_waiting_ones_undoes_only_itself(string provider)
    {
        var store = await OpenAsync(provider);
        var ids = new List<long>();
        foreach (var name in new[] { "kept1", "undone", "refused", "kept2" }) ids.Add(await AddAccountAsync(store, name));

        // Holds the writer, so the writes below queue up behind it where one writer commits them together.
        using var held = HeldWriter.Hold(store);
        // These four tasks are started without being awaited: none can finish while the writer is
        // held, so awaiting one here would stall until the gate times out. The refused write
        // throws before it touches a row, the undone one after.
        var kept1 = SetLivesAsync(store, ids[0], 7);
        var undone = SetLivesAsync(store, ids[1], 8, thenFail: new InvalidOperationException("failed after its update"));
        var refused = store.WriteAsync<int>(_ => throw new PlayerRefusal(Refusals.PromoUnknown), CancellationToken.None);
        var kept2 = SetLivesAsync(store, ids[3], 9);
        await held.ReleaseAsync();

        Assert.Equal(7, await kept1);
        Assert.Equal(9, await kept2);
        Assert.Equal("failed after its update", (await Assert.ThrowsAsync<InvalidOperationException>(() => undone)).Message);
        await Assert.ThrowsAsync<PlayerRefusal>(() => refused);
        var lives = new List<int>();
        foreach (var id in ids) lives.Add((await store.FindByIdAsync(id, CancellationToken.None))!.Lives);
        // The second account was set to 8 and undone, and the third was never updated, so both
        // still show their starting 5.
        Assert.Equal([7, 5, 5, 9], lives);
        // The writer knows no more than the database: nothing of the undone write stays with it.
        Assert.Equal([7, 5, 5, 9], await LivesAsTheWriterSeesAsync(store, ids));
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Writes_that_wait_together_are_committed_together(string provider)
    {
        var store = await OpenAsync(provider);
        var first = await AddAccountAsync(store, "first");
        var second = await AddAccountAsync(store, "second");

        using var held = HeldWriter.Hold(store);
        var changed = SetLivesAsync(store, first, 7);
        // Runs after the first change, in the same transaction: a reader outside does not see it yet.
        var seenOutside = store.WriteAsync(async writer =>
        {
            // Reads through the store, not the writer, so it sees only committed data. Had the
            // first change been committed on its own, this would return 7 instead of 5.
            var lives = (await store.FindByIdAsync(first, CancellationToken.None))!.Lives;
            var account = (await writer.FindByIdAsync(second))!;
            account.Lives = 3;
            await writer.UpdateAsync(account);
            return lives;
        }, CancellationToken.None);
        await held.ReleaseAsync();

        Assert.Equal(7, await changed);
        Assert.Equal(5, await seenOutside);
        Assert.Equal(7, (await store.FindByIdAsync(first, CancellationToken.None))!.Lives);
        Assert.Equal(3, (await store.FindByIdAsync(second, CancellationToken.None))!.Lives);
    }

    /// <summary>A write that keeps the store's one writer busy until released.</summary>
    sealed class HeldWriter : IDisposable
    {
        readonly ManualResetEventSlim _gate = new();
        Task<bool> _holding = Task.FromResult(true);

        /// <summary>
        /// Returns only once the blocking write is running, so writes started afterwards are sure
        /// to queue behind it. Task.Run is needed because the write blocks its thread on the gate,
        /// which could otherwise be the caller's.
        /// </summary>
        public static HeldWriter Hold(IGameStore store)
        {
            var held = new HeldWriter();
            using var holds = new ManualResetEventSlim();
            held._holding = Task.Run(() => store.WriteAsync(_ =>
            {
                holds.Set();
                return ValueTask.FromResult(held._gate.Wait(TimeSpan.FromSeconds(10)));
            }, CancellationToken.None));
            Assert.True(holds.Wait(TimeSpan.FromSeconds(10)));
            return held;
        }

        public async Task ReleaseAsync()
        {
            _gate.Set();
            // The held write yields false if it waited 10 seconds without a release. Asserting
            // true makes such a test fail, since the writer would have moved on before all the
            // writes were queued.
            Assert.True(await _holding);
        }

        public void Dispose() => _gate.Dispose();
    }

    /// <summary>
    /// Looks the accounts up inside a write, so the answer is what the next change would start
    /// from, including anything the writer remembers.
    /// </summary>
    static Task<List<int>> LivesAsTheWriterSeesAsync(IGameStore store, IEnumerable<long> ids) => store.WriteAsync(async writer =>
    {
        var lives = new List<int>();
        foreach (var id in ids) lives.Add((await writer.FindByIdAsync(id))!.Lives);
        return lives;
    }, CancellationToken.None);

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task A_change_another_connection_commits_is_what_the_next_write_reads(string provider)
    {
        var store = await OpenAsync(provider);
        var id = await AddAccountAsync(store, "operator");
        // Writing 6 first gives the writer a value of its own to remember; a stale copy would show
        // up below as 6 instead of 2.
        Assert.Equal(6, await SetLivesAsync(store, id, 6));

        // What an operator command run beside the server does.
        const string change = "UPDATE accounts SET lives = 2 WHERE id = @id";
        if (provider == "sqlite")
        {
            // Without pooling, disposing this connection really closes the file instead of leaving
            // it open for reuse.
            await using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(_dataDir, SqliteGameStore.FileName), Pooling = false }.ToString());
            await other.OpenAsync();
            await using var update = new SqliteCommand(change, other);
            update.Parameters.AddWithValue("@id", id);
            Assert.Equal(1, await update.ExecuteNonQueryAsync());
        }
        else
        {
            await using var other = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(PostgresServer.ConnectionString) { SearchPath = _schema }.ToString());
            await other.OpenAsync();
            await using var update = new NpgsqlCommand(change, other);
            update.Parameters.AddWithValue("id", id);
            Assert.Equal(1, await update.ExecuteNonQueryAsync());
        }

        Assert.Equal([2], await LivesAsTheWriterSeesAsync(store, [id]));
    }

    [SkippableFact]
    public async Task A_write_after_the_database_ended_the_writers_sessions_still_succeeds()
    {
        var store = await OpenAsync("postgres");
        var id = await AddAccountAsync(store, "back");
        Assert.Equal(6, await SetLivesAsync(store, id, 6));

        // What a database restart or an idle-session timeout does to the connections the writers keep.
        await using (var admin = new NpgsqlConnection(PostgresServer.ConnectionString))
        {
            await admin.OpenAsync();
            // Matching on the application name ends only this store's sessions; those of tests
            // running beside it and the admin connection carry other names.
            await using var end = new NpgsqlCommand("SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE application_name = @name", admin);
            end.Parameters.AddWithValue("name", _schema);
            var ended = 0;
            await using var reader = await end.ExecuteReaderAsync();
            while (await reader.ReadAsync()) ended += reader.GetBoolean(0) ? 1 : 0;
            // Without an ended session the write below would succeed on a healthy connection and
            // prove nothing.
            Assert.True(ended > 0, "no session of the store's was found to end");
        }

        // The caller makes a single attempt, so replacing the dead connection is left to the
        // store.
        Assert.Equal(7, await SetLivesAsync(store, id, 7));
        Assert.Equal(7, (await store.FindByIdAsync(id, CancellationToken.None))!.Lives);
    }
}
