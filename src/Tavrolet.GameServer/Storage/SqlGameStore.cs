using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Extensions.Logging;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Protocol;

namespace Tavrolet.GameServer.Storage;

/// <summary>
/// The part both databases share: the SQL, the migrations runner and the writers.
///
/// A writer takes every write that is waiting (up to <see cref="MaxGroupSize"/>), runs each inside
/// its own savepoint of one transaction, and commits them together: one disk flush for the whole
/// group (group commit). A write that fails rolls back to its savepoint and leaves the others
/// alone. With one writer (SQLite) writes never interleave. Several writers (PostgreSQL) each run
/// one write per transaction, lock the rows they read, and leave merging the flushes of
/// concurrent commits to the database, which does that by itself.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    const int MaxAttempts = 5;

    sealed class PendingWrite(Func<IStoreWriter, object?> work)
    {
        public readonly Func<IStoreWriter, object?> Work = work;
        public readonly TaskCompletionSource<object?> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public object? Result;
        public Exception? Error;
    }

    readonly BlockingCollection<PendingWrite> _queue = new();
    readonly ILogger _log;
    readonly List<Thread> _writerThreads = [];

    protected SqlGameStore(ILogger log) => _log = log;

    /// <summary>How many writer threads, each with its own connection.</summary>
    protected abstract int WriterCount { get; }

    /// <summary>How many waiting writes one transaction may take.</summary>
    protected abstract int MaxGroupSize { get; }

    /// <summary>Appended to the writers' SELECTs of accounts, to lock the rows until commit where writers run side by side.</summary>
    protected virtual string RowLock => "";

    /// <summary>Taken before counting a device's accounts, so that two registrations cannot both see room.</summary>
    protected virtual string? DeviceLockSql => null;

    /// <summary>A failure that running the same write again may not meet (deadlock, serialisation, a unique key raced for).</summary>
    protected virtual bool IsTransient(Exception error) => false;

    public abstract string Provider { get; }

    /// <summary>A new open connection for reads; disposing it hands it back to the pool.</summary>
    protected abstract DbConnection OpenReadConnection();

    /// <summary>The writer's own connection, set up for durable commits.</summary>
    protected abstract DbConnection OpenWriteConnection();

    /// <summary>The dialect's auto-numbered primary key column type.</summary>
    protected abstract string IdentityColumn { get; }

    /// <summary>Keeps two servers starting at once from migrating the same database together.</summary>
    protected virtual void LockForMigration(DbConnection connection, DbTransaction transaction) { }

    public abstract Task<string> CheckIntegrityAsync(CancellationToken ct);

    public Task MigrateAsync(CancellationToken ct) => Task.Run(() =>
    {
        using var connection = OpenWriteConnection();
        using var transaction = connection.BeginTransaction();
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
            _log.LogInformation("Database schema moved to version {Version}", version);
        }
        transaction.Commit();

        lock (_writerThreads)
        {
            for (var i = _writerThreads.Count; i < WriterCount; i++)
            {
                var thread = new Thread(WriterLoop) { IsBackground = true, Name = $"{Provider} writer {i + 1}" };
                _writerThreads.Add(thread);
                thread.Start();
            }
        }
    }, ct);

    public Task<Account?> FindByEmailAsync(string emailKey, CancellationToken ct) =>
        ReadAccountAsync(AccountRows.SelectByEmail, c => c.Bind("@email_key", emailKey), ct);

    public Task<Account?> FindByIdAsync(long id, CancellationToken ct) =>
        ReadAccountAsync(AccountRows.SelectById, c => c.Bind("@id", id), ct);

    public async Task<IReadOnlyList<PrizeClaim>> RecentClaimsAsync(int count, CancellationToken ct)
    {
        await using var connection = OpenReadConnection();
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

    public async Task<T> WriteAsync<T>(Func<IStoreWriter, T> work, CancellationToken ct)
    {
        var pending = new PendingWrite(writer => work(writer));
        try
        {
            _queue.Add(pending, ct);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(GetType().Name, "The store is closed.");
        }
        // Not cancelled once queued: the write may already be committed, and its caller must not be told otherwise.
        return (T)(await pending.Done.Task)!;
    }

    async Task<Account?> ReadAccountAsync(string sql, Action<DbCommand> bind, CancellationToken ct)
    {
        await using var connection = OpenReadConnection();
        await using var command = Command(connection, null, sql);
        bind(command);
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? AccountRows.Read(reader) : null;
    }

    void WriterLoop()
    {
        DbConnection? connection = null;
        var group = new List<PendingWrite>(MaxGroupSize);
        while (true)
        {
            PendingWrite first;
            try
            {
                first = _queue.Take();
            }
            catch (InvalidOperationException)
            {
                break; // closed and drained
            }
            group.Clear();
            group.Add(first);
            while (group.Count < MaxGroupSize && _queue.TryTake(out var next)) group.Add(next);

            CommitGroup(group, ref connection);
            foreach (var write in group)
            {
                if (write.Error is null) write.Done.SetResult(write.Result);
                else write.Done.SetException(write.Error);
            }
        }
        connection?.Dispose();
    }

    void CommitGroup(List<PendingWrite> group, ref DbConnection? connection)
    {
        for (var attempt = 1; ; attempt++)
        {
            foreach (var write in group) (write.Result, write.Error) = (null, null);
            try
            {
                connection ??= OpenWriteConnection();
                RunGroup(group, connection);
                return;
            }
            catch (PlayerRefusal refusal)
            {
                group[0].Error = refusal; // a write alone, rolled back whole
                return;
            }
            catch (Exception error) when (group.Count == 1 && attempt < MaxAttempts && IsTransient(error))
            {
                // Rolled back by the transaction's disposal; run it again on the same connection.
            }
            catch (Exception error)
            {
                // The transaction as a whole failed: nothing of the group is stored, so none of it may report success.
                _log.LogError(error, "A group of {Count} writes failed to commit", group.Count);
                foreach (var write in group)
                {
                    if (write.Error is not PlayerRefusal) write.Error = error;
                }
                connection?.Dispose();
                connection = null;
                return;
            }
        }
    }

    void RunGroup(List<PendingWrite> group, DbConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        var writer = new SqlStoreWriter(connection, transaction, this);
        if (group.Count == 1)
        {
            // Alone, a failing write takes the whole transaction with it; no savepoint needed.
            group[0].Result = group[0].Work(writer);
            transaction.Commit();
            return;
        }

        var anyApplied = false;
        foreach (var write in group)
        {
            transaction.Save("one_write");
            try
            {
                write.Result = write.Work(writer);
                transaction.Release("one_write");
                anyApplied = true;
            }
            catch (Exception error)
            {
                write.Error = error;
                transaction.Rollback("one_write");
                transaction.Release("one_write");
            }
        }
        if (anyApplied) transaction.Commit();
        else transaction.Rollback();
    }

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

    public virtual async ValueTask DisposeAsync()
    {
        _queue.CompleteAdding();
        Thread[] threads;
        lock (_writerThreads) threads = [.. _writerThreads];
        await Task.Run(() => { foreach (var thread in threads) thread.Join(); });
        _queue.Dispose();
        GC.SuppressFinalize(this);
    }

    sealed class SqlStoreWriter(DbConnection connection, DbTransaction transaction, SqlGameStore store) : IStoreWriter
    {
        public Account? FindById(long id) => One(AccountRows.SelectById + store.RowLock, c => c.Bind("@id", id));
        public Account? FindByEmail(string emailKey) => One(AccountRows.SelectByEmail + store.RowLock, c => c.Bind("@email_key", emailKey));
        public Account? FindByPromoCode(string promoCode) => One(AccountRows.SelectByPromoCode + store.RowLock, c => c.Bind("@promo_code", promoCode));

        public int CountAccountsOnDevice(string deviceId)
        {
            if (store.DeviceLockSql is { } lockSql)
            {
                using var deviceLock = Command(connection, transaction, lockSql);
                deviceLock.Bind("@device_id", deviceId);
                deviceLock.ExecuteNonQuery();
            }
            using var command = Command(connection, transaction, "SELECT COUNT(*) FROM accounts WHERE device_id = @device_id");
            command.Bind("@device_id", deviceId);
            return Convert.ToInt32(command.ExecuteScalar());
        }

        public long Insert(Account account)
        {
            using var command = Command(connection, transaction, AccountRows.Insert);
            AccountRows.BindAll(command, account, withIdentity: true);
            account.Id = Convert.ToInt64(command.ExecuteScalar());
            return account.Id;
        }

        public void Update(Account account)
        {
            using var command = Command(connection, transaction, AccountRows.Update);
            AccountRows.BindAll(command, account, withIdentity: false);
            if (command.ExecuteNonQuery() != 1) throw new InvalidOperationException($"Account {account.Id} is not stored.");
        }

        public bool HasClaim(long accountId, int gameRound)
        {
            using var command = Command(connection, transaction,
                "SELECT COUNT(*) FROM prize_claims WHERE account_id = @account_id AND game_round = @game_round");
            command.Bind("@account_id", accountId);
            command.Bind("@game_round", gameRound);
            return Convert.ToInt64(command.ExecuteScalar()) > 0;
        }

        public void InsertClaim(PrizeClaim claim)
        {
            using var command = Command(connection, transaction,
                "INSERT INTO prize_claims (account_id, game_round, claimed_at_ms, email, country) VALUES (@account_id, @game_round, @claimed_at_ms, @email, @country)");
            command.Bind("@account_id", claim.AccountId);
            command.Bind("@game_round", claim.GameRound);
            command.Bind("@claimed_at_ms", claim.ClaimedAt.ToUnixTimeMilliseconds());
            command.Bind("@email", claim.Email);
            command.Bind("@country", claim.Country);
            command.ExecuteNonQuery();
        }

        Account? One(string sql, Action<DbCommand> bind)
        {
            using var command = Command(connection, transaction, sql);
            bind(command);
            using var reader = command.ExecuteReader();
            return reader.Read() ? AccountRows.Read(reader) : null;
        }
    }
}
