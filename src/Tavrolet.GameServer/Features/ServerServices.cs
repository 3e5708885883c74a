using Microsoft.Extensions.Options;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Observability;
using Tavrolet.GameServer.Forms;
using Tavrolet.GameServer.Security;
using Tavrolet.GameServer.Settings;
using Tavrolet.GameServer.Storage;

namespace Tavrolet.GameServer.Features;

/// <summary>What every endpoint needs: storage, rules, limits, clock and the credential checks.</summary>
public sealed class ServerServices(
    IGameStore store,
    IOptions<GameRules> rules,
    IOptions<ServerLimits> limits,
    TimeProvider clock,
    ICredentialCache credentials,
    IWindowCounter counts)
{
    public IGameStore Store { get; } = store;
    public GameRules Rules { get; } = rules.Value;
    public ServerLimits Limits { get; } = limits.Value;
    public TimeProvider Clock { get; } = clock;
    public PasswordHasher Passwords { get; } = new(limits.Value.PasswordIterations);
    public ICredentialCache Credentials { get; } = credentials;
    public CredentialGuard Guard { get; } = new(counts, store, clock, limits.Value);
    /// <summary>The per-minute counts of limits and failures.</summary>
    public IWindowCounter Counts { get; } = counts;

    /// <summary>
    /// The id of the account these credentials belong to. Unknown e-mail and wrong password get the
    /// same refusal after the same slow hash in the same lane. A password verified lately is taken
    /// without the hash and without any limit; otherwise the address must not have used up its
    /// failures, and unless the account has signed in from there lately, the e-mail must have slow
    /// checks left this minute (<see cref="CredentialGuard"/>).
    /// </summary>
    public async Task<long> AuthenticateAsync(string emailKey, string password, string clientAddress, CancellationToken ct)
    {
        var cached = await Credentials.FindAsync(emailKey, password, ct);
        ServerMetrics.CredentialCache(hit: cached is not null);
        if (cached is { } cachedId) return cachedId;
        await Guard.EnsureMayTryAsync(clientAddress, emailKey, ct);
        var owners = await Guard.HasSignedInFromAsync(clientAddress, emailKey, ct);
        if (!owners) await Guard.SpendSlowCheckAsync(emailKey, ct);
        var account = await Store.FindByEmailAsync(emailKey, ct);
        if (!await Passwords.VerifyAsync(password, account?.PasswordHash, doubtful: !owners, ct))
        {
            await Guard.FailedAsync(clientAddress, emailKey, ct);
            throw new PlayerRefusal(Refusals.WrongCredentials);
        }
        if (!owners) await Store.WriteAsync(async writer => { await Guard.SignedInFromAsync(writer, clientAddress, emailKey); return true; }, ct);
        await Credentials.RememberAsync(emailKey, account!.Id, password, ct);
        return account.Id;
    }

    /// <summary>The account as stored now.</summary>
    public async Task<Account> ReadAsync(SignedInPlayer player, CancellationToken ct) =>
        await Store.FindByIdAsync(player.AccountId, ct) ?? throw new PlayerRefusal(Refusals.WrongCredentials);

    /// <summary>The user record of a reply, with the password the request carried.</summary>
    public string RecordOf(Account account, string password, bool registration = false) =>
        AccountRecord.Of(account, password, Rules.TargetOf(account.Level), registration).Format();

    /// <summary>One write that reads the account, applies <paramref name="change"/> and stores it.</summary>
    public Task<Account> UpdateAccountAsync(long id, Action<Account> change, CancellationToken ct) =>
        UpdateAsync(id, change, progressOnly: false, ct);

    /// <summary>
    /// As <see cref="UpdateAccountAsync"/> for a change that touches only the progress columns (a
    /// save): the smaller UPDATE is most of what every save costs the database.
    /// </summary>
    public Task<Account> UpdateProgressAsync(long id, Action<Account> change, CancellationToken ct) =>
        UpdateAsync(id, change, progressOnly: true, ct);

    Task<Account> UpdateAsync(long id, Action<Account> change, bool progressOnly, CancellationToken ct) =>
        Store.WriteAsync(async writer =>
        {
            var account = await StoredAsync(writer, id);
            change(account);
            if (progressOnly) await writer.UpdateProgressAsync(account);
            else await writer.UpdateAsync(account);
            return account;
        }, ct);

    public static async ValueTask<Account> StoredAsync(IStoreWriter writer, long id) =>
        await writer.FindByIdAsync(id) ?? throw new InvalidOperationException($"Account {id} vanished.");
}
