using System.Collections.Concurrent;
using System.Data.Common;
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using SQLitePCL;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Observability;
using Tavrolet.GameServer.Settings;

namespace Tavrolet.GameServer.Storage;

/// <summary>
/// SQLite in WAL mode: readers never wait for the writer, and with synchronous FULL a commit is on
/// disk before it returns.
///
/// SQLite has one writer at a time anyway, so one thread writes: it takes every write that is
/// waiting (up to <see cref="MaxGroupSize"/>), runs them in one transaction on its own connection
/// and commits them together, one disk flush for the whole group (group commit). A write that fails
/// leaves the others alone (see <see cref="RunGroup"/>).
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    const int MaxGroupSize = 256;
    const int CheckpointPages = 10_000;

    readonly string _connectionString;
    readonly SqliteReaders _readers;
    readonly long _writerCacheBytes;
    readonly BlockingCollection<PendingWrite> _queue = new();
    // A full disk fails every group: one report a minute, not a stack trace each.
    readonly RepeatedErrors _failedCommits = new(TimeSpan.FromMinutes(1));
    Thread? _writerThread;
    // "PRAGMA data_version" on the writer's connection moves when another connection commits (an
    // operator command, another process): then the writer's cached accounts may be stale.
    DbCommand? _dataVersion;
    long _dataVersionSeen;

    /// <param name="writerCacheBytes">Memory the writer may keep accounts in, so that their saves need no read.</param>
    public SqliteGameStore(string connectionString, ILogger log, long writerCacheBytes = StorageSettings.DefaultWriterCacheBytes) : base(log)
    {
        _writerCacheBytes = writerCacheBytes;
        TurnOffMemoryStatistics(log);
        var builder = new SqliteConnectionStringBuilder(connectionString)
        {
            Pooling = true,
            // Seconds a command keeps retrying while the database is busy.
            DefaultTimeout = 30,
        };
        _connectionString = builder.ToString();
        _readers = new SqliteReaders(_connectionString);
        CreatePrivately(builder.DataSource);
    }

    static readonly Lock MemoryStatisticsLock = new();
    static int _memoryStatistics; // 0 not yet asked, 1 off, 2 could not be turned off

    /// <summary>
    /// SQLite counts every allocation under one process-wide mutex for its memory statistics, which
    /// nothing here reads: with reads on many threads that mutex was where they queued. It can only
    /// be turned off before SQLite's first connection in the process.
    /// </summary>
    static void TurnOffMemoryStatistics(ILogger log)
    {
        if (Volatile.Read(ref _memoryStatistics) != 0) return;
        lock (MemoryStatisticsLock)
        {
            if (_memoryStatistics != 0) return;
            Batteries_V2.Init();
            var result = raw.sqlite3_config(raw.SQLITE_CONFIG_MEMSTATUS, 0);
            _memoryStatistics = result == raw.SQLITE_OK ? 1 : 2;
            if (result != raw.SQLITE_OK)
                log.LogWarning("SQLite was in use before the store started; its memory statistics stay on (reads on many threads wait for each other)");
        }
    }

    /// <summary>
    /// The file holds password hashes: it is made readable by its owner only before SQLite opens it,
    /// and SQLite gives its journal files the mode of the database file.
    /// </summary>
    static void CreatePrivately(string path)
    {
        if (OperatingSystem.IsWindows() || path.Length == 0 || path == ":memory:" || path.StartsWith("file:", StringComparison.Ordinal) || File.Exists(path)) return;
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
        };
        try
        {
            using var _ = new FileStream(path, options);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Made by another opener at the same moment.
        }
    }

    /// <summary>The database's file name in the data folder.</summary>
    public const string FileName = "tavrolet.db";

    public static SqliteGameStore InFolder(string dataDir, ILogger log) =>
        new(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, FileName) }.ToString(), log);

    public override string Provider => "sqlite";

    protected override string IdentityColumn => "INTEGER PRIMARY KEY";

    public override Task<Account?> FindByIdAsync(long id, CancellationToken ct) => Task.FromResult(_readers.FindById(id));

    public override Task<Account?> FindByEmailAsync(string emailKey, CancellationToken ct) => Task.FromResult(_readers.FindByEmail(emailKey));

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
        // The writer copies the log into the database every 10,000 pages (about 40 MB) instead of
        // SQLite's 1,000: with many players each save dirties a page of its own, and a longer log
        // copies a page saved several times once, in fewer and larger checkpoints.
        command.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000; PRAGMA foreign_keys = ON; " +
            $"PRAGMA wal_autocheckpoint = {CheckpointPages};";
        command.ExecuteNonQuery();
        return connection;
    }

    protected override void OnMigrated()
    {
        lock (_queue)
        {
            if (_writerThread is not null) return;
            _writerThread = new Thread(WriterLoop) { IsBackground = true, Name = "sqlite writer" };
            _writerThread.Start();
        }
    }

    public override async Task<T> WriteAsync<T>(Func<IStoreWriter, ValueTask<T>> work, CancellationToken ct)
    {
        var pending = new PendingWrite(async writer => await work(writer));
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

            var started = Stopwatch.GetTimestamp();
            CommitGroup(group, ref writer);
            ServerMetrics.Committed(group.Count, Stopwatch.GetElapsedTime(started));
            foreach (var write in group) write.Report();
        }
        _dataVersion?.Dispose();
        writer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    void CommitGroup(List<PendingWrite> group, ref SqlStoreWriter? writer)
    {
        var withSavepoints = false;
        while (true)
        {
            foreach (var write in group) write.Reset();
            try
            {
                if (writer is null)
                {
                    writer = NewWriter(OpenWriteConnection(), new WriterAccountCache(_writerCacheBytes));
                    _dataVersion?.Dispose();
                    _dataVersion = Command(writer.Connection, null, "PRAGMA data_version");
                }
                if (RunGroup(group, writer, withSavepoints)) return;
                // A write failed after it had changed rows: run the group again, each write in a
                // savepoint of its own, so that only that write is undone.
                withSavepoints = true;
            }
            catch (Exception error) when (group.Count == 1 && error is not DbException)
            {
                group[0].Error = error; // the work's own failure (a refusal, say) after it had changed rows: rolled back whole
                return;
            }
            catch (Exception error)
            {
                // The transaction as a whole failed: nothing of the group is stored, so none of it may report success.
                if (_failedCommits.ShouldLog(error, out var leftOut))
                    Log.LogError(error, "A group of {Count} writes failed to commit ({LeftOut} more groups since this was last logged)", group.Count, leftOut);
                foreach (var write in group)
                {
                    write.Error ??= error; // a write that failed on its own keeps its own reason
                }
                writer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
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
    bool RunGroup(List<PendingWrite> group, SqlStoreWriter writer, bool withSavepoints)
    {
        using var transaction = writer.Connection.BeginTransaction();
        var cache = writer.Cache!;
        cache.RolledBack(); // whatever an attempt that failed had read or stored
        // Asked inside the transaction, which holds the write lock from its start (BEGIN IMMEDIATE):
        // no other connection can commit between this look and the group's reads.
        _dataVersion!.Transaction = transaction;
        var dataVersion = Convert.ToInt64(_dataVersion.ExecuteScalar());
        if (dataVersion != _dataVersionSeen) cache.Clear();
        _dataVersionSeen = dataVersion;
        var anyApplied = false;
        foreach (var write in group)
        {
            if (withSavepoints) transaction.Save("one_write");
            writer.StartWrite(transaction);
            try
            {
                write.Result = RunNow(write.Work(writer));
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
                cache.RolledBack();
                return false;
            }
        }
        if (anyApplied)
        {
            transaction.Commit();
            // A write undone to its savepoint may have left what it had stored in the cache.
            if (withSavepoints) cache.Clear();
            else cache.Committed();
        }
        else
        {
            transaction.Rollback();
            cache.RolledBack();
        }
        return true;
    }

    /// <summary>The writer's calls never wait on this database, so the work is done when it returns.</summary>
    static object? RunNow(ValueTask<object?> work) =>
        work.IsCompleted ? work.GetAwaiter().GetResult() : work.AsTask().GetAwaiter().GetResult();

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
        _queue.CompleteAdding();
        Thread? thread;
        lock (_queue) thread = _writerThread;
        if (thread is not null) await Task.Run(thread.Join);
        _queue.Dispose();
        _readers.Dispose();
        // Closes pooled handles so the file can be moved or deleted once the server stops.
        SqliteConnection.ClearAllPools();
    }
}
