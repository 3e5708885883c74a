using Tavrolet.GameServer.Accounts;

namespace Tavrolet.GameServer.Storage;

/// <summary>
/// The accounts a writer connection has read or stored lately, so that a write to an account it
/// knows needs no SELECT: on SQLite, where one connection makes every change, that read was a third
/// of what a save cost the writer. What the running transaction reads or stores is held apart and
/// kept only once it commits; a rollback drops it. The owner empties the cache whenever another
/// connection may have changed rows (see <see cref="SqliteGameStore"/>). Every account handed out
/// is a copy of its own, so a write's changes reach the cache only through a store.
///
/// Bounded by memory, not by a count of players: accounts live in two generations, the recent one
/// and the one before it. When the recent one has taken half of <paramref name="budgetBytes"/> it
/// becomes the older one and the older one is dropped, so the players saving lately always stay
/// and a player's first write after a long pause costs one read.
/// </summary>
sealed class WriterAccountCache(long budgetBytes)
{
    Dictionary<long, Account> _recent = [];
    Dictionary<long, Account> _older = [];
    long _recentBytes;
    readonly Dictionary<long, Account> _pending = [];

    /// <summary>About what one cached account holds on the heap: the object, its strings and its entry.</summary>
    internal static long SizeOf(Account account) =>
        // Object header and fields, and a dictionary entry.
        232 + 32
        + TextSize(account.Email) + TextSize(account.EmailKey) + TextSize(account.PasswordHash)
        + TextSize(account.PromoCode) + TextSize(account.Country) + TextSize(account.DeviceId);

    static long TextSize(string text) => 22 + 2L * text.Length;

    public long Bytes => _recentBytes + _older.Values.Sum(SizeOf);

    public int Count => _recent.Count + _older.Count;

    public Account? Find(long id)
    {
        if (_pending.TryGetValue(id, out var account) || _recent.TryGetValue(id, out account)) return account.Copy();
        return _older.TryGetValue(id, out account) ? account.Copy() : null;
    }

    /// <summary>The account as the running transaction has read or stored it.</summary>
    public void Hold(Account account) => _pending[account.Id] = account.Copy();

    /// <summary>After an UPDATE of the progress columns only: those change, the rest stays as known.</summary>
    public void HoldProgress(Account stored)
    {
        if (Find(stored.Id) is not { } known) return;
        (known.Level, known.Lives, known.Pipes, known.SpawnTimerTotal, known.LastSaveAt, known.LevelStartedAt, known.HackFlag) =
            (stored.Level, stored.Lives, stored.Pipes, stored.SpawnTimerTotal, stored.LastSaveAt, stored.LevelStartedAt, stored.HackFlag);
        _pending[known.Id] = known;
    }

    public void Committed()
    {
        foreach (var (id, account) in _pending)
        {
            if (_recent.Remove(id, out var before)) _recentBytes -= SizeOf(before);
            else _older.Remove(id);
            if (_recentBytes >= budgetBytes / 2)
            {
                (_older, _recent) = (_recent, _older);
                _recent.Clear();
                _recentBytes = 0;
            }
            _recent[id] = account;
            _recentBytes += SizeOf(account);
        }
        _pending.Clear();
    }

    public void RolledBack() => _pending.Clear();

    public void Clear()
    {
        _recent.Clear();
        _older.Clear();
        _recentBytes = 0;
        _pending.Clear();
    }
}
