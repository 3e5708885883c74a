using Tavrolet.GameServer.Accounts;

namespace Tavrolet.GameServer.Storage;

/// <summary>
/// The accounts a writer connection has read or stored lately, so that a write to an account it
/// knows needs no SELECT: on SQLite, where one connection makes every change, that read was a third
/// of what a save cost the writer. What the running transaction reads or stores is held apart and
/// kept only once it commits; a rollback drops it. The owner empties the cache whenever another
/// connection may have changed rows (see <see cref="SqliteGameStore"/>). Every account handed out
/// is a copy of its own, so a write's changes reach the cache only through a store.
/// </summary>
sealed class WriterAccountCache(int maxEntries)
{
    readonly Dictionary<long, Account> _committed = [];
    readonly Dictionary<long, Account> _pending = [];

    public Account? Find(long id) =>
        _pending.TryGetValue(id, out var account) || _committed.TryGetValue(id, out account) ? account.Copy() : null;

    /// <summary>The account as the running transaction has read or stored it.</summary>
    public void Hold(Account account) => _pending[account.Id] = account.Copy();

    /// <summary>After an UPDATE of the progress columns only: those change, the rest stays as known.</summary>
    public void HoldProgress(Account stored)
    {
        if (Find(stored.Id) is not { } known) return;
        (known.Level, known.Lives, known.Pipes, known.SpawnTimerTotal, known.LastSaveAt, known.HackFlag) =
            (stored.Level, stored.Lives, stored.Pipes, stored.SpawnTimerTotal, stored.LastSaveAt, stored.HackFlag);
        _pending[known.Id] = known;
    }

    public void Committed()
    {
        if (_committed.Count + _pending.Count > maxEntries) _committed.Clear();
        foreach (var (id, account) in _pending) _committed[id] = account;
        _pending.Clear();
    }

    public void RolledBack() => _pending.Clear();

    public void Clear()
    {
        _committed.Clear();
        _pending.Clear();
    }
}
