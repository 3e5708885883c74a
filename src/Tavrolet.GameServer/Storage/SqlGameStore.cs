using System.Data.Common;
using Microsoft.Extensions.Logging;
using Tavrolet.GameServer.Accounts;

namespace Tavrolet.GameServer.Storage;

/// <summary>
/// The part both databases share: the SQL, the migrations runner, the reads and the writer of one
/// connection. How writes are scheduled and committed is each database's own: SQLite commits
/// waiting writes together from one thread, PostgreSQL runs each in its own transaction.
/// </summary>
public abstract class SqlGameStore(ILogger log) : IGameStore
{
    protected ILogger Log { get; } = log;

    /// <summary>Appended to the writers' SELECTs of accounts, to lock the rows until commit where writers run side by side.</summary>
    protected virtual string RowLock => "";

    /// <summary>Taken before counting a device's accounts, so that two registrations cannot both see room.</summary>
    protected virtual string? DeviceLockSql => null;

    public abstract string Provider { get; }

    /// <summary>A new open connection for reads; disposing it hands it back to the pool.</summary>
    protected abstract DbConnection OpenReadConnection();

    /// <summary>As <see cref="OpenReadConnection"/>, waiting for a pooled connection without holding a thread.</summary>
    protected virtual ValueTask<DbConnection> OpenReadConnectionAsync(CancellationToken ct) => ValueTask.FromResult(OpenReadConnection());

    /// <summary>A connection set up for durable commits.</summary>
    protected abstract DbConnection OpenWriteConnection();

    /// <summary>The dialect's auto-numbered primary key column type.</summary>
    protected abstract string IdentityColumn { get; }

    /// <summary>Keeps two servers starting at once from migrating the same database together.</summary>
    protected virtual void LockForMigration(DbConnection connection, DbTransaction transaction) { }

    /// <summary>Called once the schema is current; writes may start from here on.</summary>
    protected virtual void OnMigrated() { }

    public abstract Task<string> CheckIntegrityAsync(CancellationToken ct);

    public abstract Task<T> WriteAsync<T>(Func<IStoreWriter, ValueTask<T>> work, CancellationToken ct);

    public Task MigrateAsync(CancellationToken ct) => Task.Run(() =>
    {
        using (var connection = OpenWriteConnection())
        using (var transaction = connection.BeginTransaction())
        {
            LockForMigration(connection, transaction);
            Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_migrations (version BIGINT PRIMARY KEY, applied_at_ms BIGINT NOT NULL)");
            long current;
            using (var command = Command(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_migrations"))
            {
                current = Convert.ToInt64(command.ExecuteScalar());
            }
            var migrations = Migrations.All(IdentityColumn);
            for (var version = current + 1; version <= migrations.Count; version++)
            {
                Execute(connection, transaction, migrations[(int)version - 1]);
                using var record = Command(connection, transaction, "INSERT INTO schema_migrations (version, applied_at_ms) VALUES (@version, @at)");
                record.Bind("@version", version);
                record.Bind("@at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                record.ExecuteNonQuery();
                Log.LogInformation("Database schema moved to version {Version}", version);
            }
            transaction.Commit();
        }
        OnMigrated();
    }, ct);

    public virtual Task<Account?> FindByEmailAsync(string emailKey, CancellationToken ct) =>
        ReadAccountAsync(AccountRows.SelectByEmail, c => c.Bind("@email_key", emailKey), ct);

    public virtual Task<Account?> FindByIdAsync(long id, CancellationToken ct) =>
        ReadAccountAsync(AccountRows.SelectById, c => c.Bind("@id", id), ct);

    public async Task<IReadOnlyList<PrizeClaim>> RecentClaimsAsync(int count, CancellationToken ct)
    {
        await using var connection = await OpenReadConnectionAsync(ct);
        await using var command = Command(connection, null,
            "SELECT account_id, game_round, claimed_at_ms, email, country FROM prize_claims ORDER BY claimed_at_ms DESC, id DESC LIMIT @count");
        command.Bind("@count", count);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var claims = new List<PrizeClaim>();
        while (await reader.ReadAsync(ct))
        {
            claims.Add(new PrizeClaim(reader.GetInt64(0), (int)reader.GetInt64(1),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)), reader.GetString(3), reader.GetString(4)));
        }
        return claims;
    }

    public async Task<int> CountOfAsync(string key, DateTimeOffset now, CancellationToken ct)
    {
        await using var connection = await OpenReadConnectionAsync(ct);
        await using var command = Command(connection, null, CounterRows.Read);
        command.Bind("@key", CounterRows.HashOf(key));
        command.Bind("@now", now.ToUnixTimeMilliseconds());
        return await command.ExecuteScalarAsync(ct) is long count ? (int)count : 0;
    }

    public async Task<int> DeleteEndedCountsAsync(DateTimeOffset now, CancellationToken ct)
    {
        var deleted = 0;
        while (true)
        {
            var batch = await WriteAsync(writer => ((SqlStoreWriter)writer).DeleteEndedCountsAsync(now.ToUnixTimeMilliseconds()), ct);
            deleted += batch;
            if (batch < CounterRows.DeleteBatch) return deleted;
        }
    }

    async Task<Account?> ReadAccountAsync(string sql, Action<DbCommand> bind, CancellationToken ct)
    {
        await using var connection = await OpenReadConnectionAsync(ct);
        await using var command = Command(connection, null, sql);
        bind(command);
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? AccountRows.Read(reader) : null;
    }

    /// <summary>A writer over a connection of its own; disposing the writer closes the connection.</summary>
    private protected SqlStoreWriter NewWriter(DbConnection connection, WriterAccountCache? cache = null) => new(connection, this) { Cache = cache };

    internal static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    static void Execute(DbConnection connection, DbTransaction transaction, string sql)
    {
        using var command = Command(connection, transaction, sql);
        command.ExecuteNonQuery();
    }

    public abstract ValueTask DisposeAsync();

    /// <summary>A write waiting for a writer to take it into a group; its caller is told once the group is committed.</summary>
    protected sealed class PendingWrite(Func<IStoreWriter, ValueTask<object?>> work)
    {
        public readonly Func<IStoreWriter, ValueTask<object?>> Work = work;
        public readonly TaskCompletionSource<object?> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public object? Result;
        public Exception? Error;

        /// <summary>Forgets what a run the group undid left, before the write runs again.</summary>
        public void Reset() => (Result, Error) = (null, null);

        /// <summary>Tells the caller how its write ended.</summary>
        public void Report()
        {
            if (Error is null) Done.SetResult(Result);
            else Done.SetException(Error);
        }
    }

    /// <summary>
    /// The writes of one connection. Each statement is prepared once, the first time it runs, and
    /// then reused with new parameter values: preparing costs more than running one of these.
    /// On SQLite every call completes at once; on PostgreSQL each waits for its round trip.
    /// </summary>
    protected sealed class SqlStoreWriter : IStoreWriter, IAsyncDisposable
    {
        enum Statement { SelectById, SelectByEmail, SelectByPromoCode, DeviceLock, CountOnDevice, Insert, Update, UpdateProgress, HasClaim, InsertClaim, Count, Mark, DeleteEndedCounts }

        readonly SqlGameStore _store;
        readonly DbCommand?[] _commands = new DbCommand?[Enum.GetValues<Statement>().Length];
        DbTransaction? _transaction;

        internal SqlStoreWriter(DbConnection connection, SqlGameStore store) => (Connection, _store) = (connection, store);

        public DbConnection Connection { get; }

        /// <summary>Rows the running write has changed so far; a write that fails before its first one leaves nothing to undo.</summary>
        public int Changes { get; private set; }

        /// <summary>The transaction the next write runs in; its counted changes start from zero.</summary>
        public void StartWrite(DbTransaction transaction)
        {
            _transaction = transaction;
            Changes = 0;
        }

        /// <summary>Where this connection makes every change to the accounts, what it has read and stored lately.</summary>
        internal WriterAccountCache? Cache { get; init; }

        public async ValueTask<Account?> FindByIdAsync(long id)
        {
            if (Cache?.Find(id) is { } known) return known;
            var account = await OneAsync(Statement.SelectById, c => c.Bind("@id", id));
            if (account is not null) Cache?.Hold(account);
            return account;
        }

        public ValueTask<Account?> FindByEmailAsync(string emailKey) => OneAsync(Statement.SelectByEmail, c => c.Bind("@email_key", emailKey));
        public ValueTask<Account?> FindByPromoCodeAsync(string promoCode) => OneAsync(Statement.SelectByPromoCode, c => c.Bind("@promo_code", promoCode));

        public async ValueTask<int> CountAccountsOnDeviceAsync(string deviceId)
        {
            if (_store.DeviceLockSql is not null) await (await RunAsync(Statement.DeviceLock, c => c.Bind("@device_id", deviceId))).ExecuteNonQueryAsync();
            return Convert.ToInt32(await (await RunAsync(Statement.CountOnDevice, c => c.Bind("@device_id", deviceId))).ExecuteScalarAsync());
        }

        public async ValueTask<long> InsertAsync(Account account)
        {
            var command = await RunAsync(Statement.Insert, c => AccountRows.BindAll(c, account, withIdentity: true));
            account.Id = Convert.ToInt64(await command.ExecuteScalarAsync());
            Changes++;
            return account.Id;
        }

        public async ValueTask UpdateAsync(Account account)
        {
            var command = await RunAsync(Statement.Update, c => AccountRows.BindAll(c, account, withIdentity: false));
            await UpdatedOneAsync(command, account);
            Cache?.Hold(account);
        }

        public async ValueTask UpdateProgressAsync(Account account)
        {
            var command = await RunAsync(Statement.UpdateProgress, c => AccountRows.BindProgress(c, account));
            await UpdatedOneAsync(command, account);
            Cache?.HoldProgress(account);
        }

        async ValueTask UpdatedOneAsync(DbCommand command, Account account)
        {
            if (await command.ExecuteNonQueryAsync() != 1) throw new InvalidOperationException($"Account {account.Id} is not stored.");
            Changes++;
        }

        public async ValueTask<bool> HasClaimAsync(long accountId, int gameRound)
        {
            var command = await RunAsync(Statement.HasClaim, c =>
            {
                c.Bind("@account_id", accountId);
                c.Bind("@game_round", gameRound);
            });
            return Convert.ToInt64(await command.ExecuteScalarAsync()) > 0;
        }

        public async ValueTask InsertClaimAsync(PrizeClaim claim)
        {
            var command = await RunAsync(Statement.InsertClaim, c =>
            {
                c.Bind("@account_id", claim.AccountId);
                c.Bind("@game_round", claim.GameRound);
                c.Bind("@claimed_at_ms", claim.ClaimedAt.ToUnixTimeMilliseconds());
                c.Bind("@email", claim.Email);
                c.Bind("@country", claim.Country);
            });
            await command.ExecuteNonQueryAsync();
            Changes++;
        }

        public async ValueTask<int> CountAsync(string key, DateTimeOffset now, TimeSpan window)
        {
            var command = await RunAsync(Statement.Count, c => BindCounter(c, key, now, window));
            await using var reader = await command.ExecuteReaderAsync();
            await reader.ReadAsync();
            Changes++;
            return (int)reader.GetInt64(0);
        }

        public async ValueTask MarkAsync(string key, DateTimeOffset now, TimeSpan lifetime)
        {
            await (await RunAsync(Statement.Mark, c => BindCounter(c, key, now, lifetime))).ExecuteNonQueryAsync();
            Changes++;
        }

        internal async ValueTask<int> DeleteEndedCountsAsync(long nowMs)
        {
            var command = await RunAsync(Statement.DeleteEndedCounts, c =>
            {
                c.Bind("@now", nowMs);
                c.Bind("@batch", CounterRows.DeleteBatch);
            });
            var deleted = await command.ExecuteNonQueryAsync();
            Changes += deleted;
            return deleted;
        }

        static void BindCounter(DbCommand command, string key, DateTimeOffset now, TimeSpan window)
        {
            command.Bind("@key", CounterRows.HashOf(key));
            command.Bind("@now", now.ToUnixTimeMilliseconds());
            command.Bind("@window", (long)window.TotalMilliseconds);
        }

        async ValueTask<Account?> OneAsync(Statement statement, Action<DbCommand> bind)
        {
            await using var reader = await (await RunAsync(statement, bind)).ExecuteReaderAsync();
            return await reader.ReadAsync() ? AccountRows.Read(reader) : null;
        }

        async ValueTask<DbCommand> RunAsync(Statement statement, Action<DbCommand> bind)
        {
            ref var slot = ref _commands[(int)statement];
            var fresh = slot is null;
            var command = slot ??= Command(Connection, null, SqlOf(statement));
            command.Transaction = _transaction;
            bind(command);
            // Prepared once its parameters are known, so databases that type them up front see their values.
            if (fresh) await command.PrepareAsync();
            return command;
        }

        string SqlOf(Statement statement) => statement switch
        {
            Statement.SelectById => AccountRows.SelectById + _store.RowLock,
            Statement.SelectByEmail => AccountRows.SelectByEmail + _store.RowLock,
            Statement.SelectByPromoCode => AccountRows.SelectByPromoCode + _store.RowLock,
            Statement.DeviceLock => _store.DeviceLockSql!,
            Statement.CountOnDevice => "SELECT COUNT(*) FROM accounts WHERE device_id = @device_id",
            Statement.Insert => AccountRows.Insert,
            Statement.Update => AccountRows.Update,
            Statement.UpdateProgress => AccountRows.UpdateProgress,
            Statement.HasClaim => "SELECT COUNT(*) FROM prize_claims WHERE account_id = @account_id AND game_round = @game_round",
            Statement.InsertClaim => "INSERT INTO prize_claims (account_id, game_round, claimed_at_ms, email, country) VALUES (@account_id, @game_round, @claimed_at_ms, @email, @country)",
            Statement.Count => CounterRows.Count,
            Statement.Mark => CounterRows.Mark,
            Statement.DeleteEndedCounts => CounterRows.DeleteEnded,
            _ => throw new ArgumentOutOfRangeException(nameof(statement)),
        };

        public async ValueTask DisposeAsync()
        {
            foreach (var command in _commands)
            {
                if (command is not null) await command.DisposeAsync();
            }
            await Connection.DisposeAsync();
        }
    }
}
