using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Extensions.Logging;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Protocol;

namespace Tavrolet.GameServer.Storage;

/// <summary>
/// The part both databases share: the SQL, the migrations runner and the writers.
///
/// A writer takes every write that is waiting (up to <see cref="MaxGroupSize"/>), runs them in one
/// transaction and commits them together: one disk flush for the whole group (group commit). A
/// write that fails leaves the others alone (see <see cref="RunGroup"/>). With one writer (SQLite) writes never interleave. Several writers (PostgreSQL) each run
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
        SqlStoreWriter? writer = null;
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

            CommitGroup(group, ref writer);
            foreach (var write in group)
            {
                if (write.Error is null) write.Done.SetResult(write.Result);
                else write.Done.SetException(write.Error);
            }
        }
        writer?.Dispose();
    }

    void CommitGroup(List<PendingWrite> group, ref SqlStoreWriter? writer)
    {
        var withSavepoints = false;
        for (var attempt = 1; ; attempt++)
        {
            foreach (var write in group) (write.Result, write.Error) = (null, null);
            try
            {
                writer ??= new SqlStoreWriter(OpenWriteConnection(), this);
                if (RunGroup(group, writer, withSavepoints)) return;
                // A write failed after it had changed rows: run the group again, each write in a
                // savepoint of its own, so that only that write is undone.
                withSavepoints = true;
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
                writer?.Dispose();
                writer = null;
                return;
            }
        }
    }

    /// <summary>
    /// Runs the group in one transaction and commits what succeeded. Every write checks all it needs
    /// before it changes a row, so one that fails has usually written nothing and needs no savepoint.
    /// False when one failed after changing rows, or in the database, in company: the transaction is
    /// rolled back and the group must run again with savepoints. A write alone simply throws.
    /// </summary>
    static bool RunGroup(List<PendingWrite> group, SqlStoreWriter writer, bool withSavepoints)
    {
        using var transaction = writer.Connection.BeginTransaction();
        writer.Begin(transaction);
        var anyApplied = false;
        foreach (var write in group)
        {
            if (withSavepoints) transaction.Save("one_write");
            writer.StartWrite();
            try
            {
                write.Result = write.Work(writer);
                if (withSavepoints) transaction.Release("one_write");
                anyApplied = true;
            }
            catch (Exception error) when (withSavepoints)
            {
                write.Error = error;
                transaction.Rollback("one_write");
                transaction.Release("one_write");
            }
            catch (Exception error) when (writer.Changes == 0 && error is not DbException)
            {
                write.Error = error; // refused by its own checks; the transaction is untouched
            }
            catch when (group.Count > 1)
            {
                transaction.Rollback();
                return false;
            }
        }
        if (anyApplied) transaction.Commit();
        else transaction.Rollback();
        return true;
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

    /// <summary>
    /// The writes of one connection. Each statement is prepared once, the first time it runs, and
    /// then reused with new parameter values: preparing costs more than running one of these.
    /// </summary>
    sealed class SqlStoreWriter(DbConnection connection, SqlGameStore store) : IStoreWriter, IDisposable
    {
        enum Statement { SelectById, SelectByEmail, SelectByPromoCode, DeviceLock, CountOnDevice, Insert, Update, HasClaim, InsertClaim }

        readonly DbCommand?[] _commands = new DbCommand?[Enum.GetValues<Statement>().Length];
        DbTransaction? _transaction;

        public DbConnection Connection => connection;

        /// <summary>Rows the running write has changed so far; a write that fails before its first one leaves nothing to undo.</summary>
        public int Changes { get; private set; }

        public void Begin(DbTransaction transaction) => _transaction = transaction;

        public void StartWrite() => Changes = 0;

        public Account? FindById(long id) => One(Statement.SelectById, c => c.Bind("@id", id));
        public Account? FindByEmail(string emailKey) => One(Statement.SelectByEmail, c => c.Bind("@email_key", emailKey));
        public Account? FindByPromoCode(string promoCode) => One(Statement.SelectByPromoCode, c => c.Bind("@promo_code", promoCode));

        public int CountAccountsOnDevice(string deviceId)
        {
            if (store.DeviceLockSql is not null) Run(Statement.DeviceLock, c => c.Bind("@device_id", deviceId)).ExecuteNonQuery();
            return Convert.ToInt32(Run(Statement.CountOnDevice, c => c.Bind("@device_id", deviceId)).ExecuteScalar());
        }

        public long Insert(Account account)
        {
            var command = Run(Statement.Insert, c => AccountRows.BindAll(c, account, withIdentity: true));
            account.Id = Convert.ToInt64(command.ExecuteScalar());
            Changes++;
            return account.Id;
        }

        public void Update(Account account)
        {
            var command = Run(Statement.Update, c => AccountRows.BindAll(c, account, withIdentity: false));
            if (command.ExecuteNonQuery() != 1) throw new InvalidOperationException($"Account {account.Id} is not stored.");
            Changes++;
        }

        public bool HasClaim(long accountId, int gameRound) =>
            Convert.ToInt64(Run(Statement.HasClaim, c =>
            {
                c.Bind("@account_id", accountId);
                c.Bind("@game_round", gameRound);
            }).ExecuteScalar()) > 0;

        public void InsertClaim(PrizeClaim claim)
        {
            Run(Statement.InsertClaim, c =>
            {
                c.Bind("@account_id", claim.AccountId);
                c.Bind("@game_round", claim.GameRound);
                c.Bind("@claimed_at_ms", claim.ClaimedAt.ToUnixTimeMilliseconds());
                c.Bind("@email", claim.Email);
                c.Bind("@country", claim.Country);
            }).ExecuteNonQuery();
            Changes++;
        }

        Account? One(Statement statement, Action<DbCommand> bind)
        {
            using var reader = Run(statement, bind).ExecuteReader();
            return reader.Read() ? AccountRows.Read(reader) : null;
        }

        DbCommand Run(Statement statement, Action<DbCommand> bind)
        {
            ref var command = ref _commands[(int)statement];
            var fresh = command is null;
            command ??= Command(connection, null, SqlOf(statement));
            command.Transaction = _transaction;
            bind(command);
            // Prepared once its parameters are known, so databases that type them up front see their values.
            if (fresh) command.Prepare();
            return command;
        }

        string SqlOf(Statement statement) => statement switch
        {
            Statement.SelectById => AccountRows.SelectById + store.RowLock,
            Statement.SelectByEmail => AccountRows.SelectByEmail + store.RowLock,
            Statement.SelectByPromoCode => AccountRows.SelectByPromoCode + store.RowLock,
            Statement.DeviceLock => store.DeviceLockSql!,
            Statement.CountOnDevice => "SELECT COUNT(*) FROM accounts WHERE device_id = @device_id",
            Statement.Insert => AccountRows.Insert,
            Statement.Update => AccountRows.Update,
            Statement.HasClaim => "SELECT COUNT(*) FROM prize_claims WHERE account_id = @account_id AND game_round = @game_round",
            Statement.InsertClaim => "INSERT INTO prize_claims (account_id, game_round, claimed_at_ms, email, country) VALUES (@account_id, @game_round, @claimed_at_ms, @email, @country)",
            _ => throw new ArgumentOutOfRangeException(nameof(statement)),
        };

        public void Dispose()
        {
            foreach (var command in _commands) command?.Dispose();
            connection.Dispose();
        }
    }
}
