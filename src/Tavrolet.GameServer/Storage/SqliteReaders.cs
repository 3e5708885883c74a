using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Tavrolet.GameServer.Accounts;

namespace Tavrolet.GameServer.Storage;

/// <summary>
/// Connections kept open for the account reads, each with its statements prepared once. Preparing
/// and finalizing a statement for every read cost more than the read itself, and most of it was
/// spent in SQLite's allocator. A connection serves one read at a time; they are made as many as
/// reads run at once, and those beyond <see cref="MaxIdle"/> are closed again when handed back.
/// </summary>
sealed class SqliteReaders(string connectionString) : IDisposable
{
    static readonly int MaxIdle = Math.Max(8, 2 * Environment.ProcessorCount);

    sealed class Reader : IDisposable
    {
        readonly SqliteConnection _connection;
        public readonly SqliteCommand ById;
        public readonly SqliteCommand ByEmail;

        public Reader(string connectionString)
        {
            _connection = new SqliteConnection(connectionString);
            _connection.Open();
            ById = Prepared(AccountRows.SelectById, "@id");
            ByEmail = Prepared(AccountRows.SelectByEmail, "@email_key");
        }

        SqliteCommand Prepared(string sql, string parameter)
        {
            var command = _connection.CreateCommand();
            command.CommandText = sql;
            command.Parameters.Add(new SqliteParameter { ParameterName = parameter });
            command.Prepare();
            return command;
        }

        public void Dispose()
        {
            ById.Dispose();
            ByEmail.Dispose();
            _connection.Dispose();
        }
    }

    readonly string _connectionString = new SqliteConnectionStringBuilder(connectionString) { Pooling = false }.ToString();
    readonly ConcurrentBag<Reader> _idle = [];
    int _idleCount;
    volatile bool _closed;

    public Account? FindById(long id) => Find(reader => reader.ById, id);

    public Account? FindByEmail(string emailKey) => Find(reader => reader.ByEmail, emailKey);

    Account? Find(Func<Reader, SqliteCommand> statement, object key)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        var reader = Take();
        var handBack = false;
        try
        {
            var command = statement(reader);
            command.Parameters[0].Value = key;
            // Disposing the data reader resets the statement, which ends the read's snapshot of the database.
            using (var rows = command.ExecuteReader())
            {
                handBack = true;
                return rows.Read() ? AccountRows.Read(rows) : null;
            }
        }
        finally
        {
            // A connection whose read failed below the statement is not trusted again.
            if (handBack) Return(reader);
            else reader.Dispose();
        }
    }

    Reader Take()
    {
        if (_idle.TryTake(out var reader))
        {
            Interlocked.Decrement(ref _idleCount);
            return reader;
        }
        return new Reader(_connectionString);
    }

    void Return(Reader reader)
    {
        if (!_closed && Interlocked.Increment(ref _idleCount) <= MaxIdle)
        {
            _idle.Add(reader);
            // Closed meanwhile: this one must not stay behind.
            if (_closed) Drain();
            return;
        }
        if (!_closed) Interlocked.Decrement(ref _idleCount);
        reader.Dispose();
    }

    void Drain()
    {
        while (_idle.TryTake(out var reader)) reader.Dispose();
    }

    /// <summary>Closes the idle connections; one still reading is closed when it comes back.</summary>
    public void Dispose()
    {
        _closed = true;
        Drain();
    }
}
