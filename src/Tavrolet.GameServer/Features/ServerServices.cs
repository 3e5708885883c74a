using Microsoft.Extensions.Options;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Observability;
using Tavrolet.GameServer.Protocol;
using Tavrolet.GameServer.Security;
using Tavrolet.GameServer.Settings;
using Tavrolet.GameServer.Storage;

namespace Tavrolet.GameServer.Features;

/// <summary>What every endpoint needs: storage, rules, limits, clock and the credential checks.</summary>
public sealed class ServerServices(
    IGameStore store,
    IOptions<GameRules> rules,
    IOptions<ServerLimits> limits,
    TimeProvider clock)
{
    public IGameStore Store { get; } = store;
    public GameRules Rules { get; } = rules.Value;
    public ServerLimits Limits { get; } = limits.Value;
    public TimeProvider Clock { get; } = clock;
    public PasswordHasher Passwords { get; } = new(limits.Value.PasswordIterations);
    public CredentialCache Credentials { get; } = new(clock,
        TimeSpan.FromSeconds(limits.Value.CredentialCacheSeconds), limits.Value.CredentialCacheMaxEntries);
    public AttemptLimiter Attempts { get; } = new(clock, limits.Value.AttemptsPerMinute);

    /// <summary>
    /// The id of the account these credentials belong to. Unknown e-mail and wrong password get the
    /// same refusal after the same slow hash. Every endpoint checks the password, so failed checks are
    /// limited per account here, whatever the endpoint: otherwise the unlimited ones would let anyone
    /// guess a password around the login limit.
    /// </summary>
    public async Task<long> AuthenticateAsync(string email, string password, CancellationToken ct)
    {
        var key = EmailAddress.KeyOf(email);
        var cached = Credentials.Find(key, password);
        ServerMetrics.CredentialCache(hit: cached is not null);
        if (cached is { } cachedId) return cachedId;
        var failures = $"failed-check:account:{key}";
        if (Attempts.IsExhausted(failures)) throw new PlayerRefusal(Refusals.TooManyAttempts);
        var account = await Store.FindByEmailAsync(key, ct);
        if (!await Passwords.VerifyAsync(password, account?.PasswordHash, ct))
        {
            Attempts.TryAttempt(failures);
            throw new PlayerRefusal(Refusals.WrongCredentials);
        }
        Credentials.Remember(key, account!.Id, password);
        return account.Id;
    }

    /// <summary>As <see cref="AuthenticateAsync"/>, and the account as stored now.</summary>
    public async Task<Account> AuthenticateAndReadAsync(string email, string password, CancellationToken ct)
    {
        var id = await AuthenticateAsync(email, password, ct);
        return await Store.FindByIdAsync(id, ct) ?? throw new PlayerRefusal(Refusals.WrongCredentials);
    }

    /// <summary>Counts an attempt for the client address and for the account; refuses past the limit.</summary>
    public void CountAttempt(string action, string clientAddress, string email)
    {
        var addressAllowed = Attempts.TryAttempt($"{action}:address:{clientAddress}");
        var accountAllowed = Attempts.TryAttempt($"{action}:account:{EmailAddress.KeyOf(email)}");
        if (!addressAllowed || !accountAllowed) throw new PlayerRefusal(Refusals.TooManyAttempts);
    }

    /// <summary>The user record of a reply, with the password the request carried.</summary>
    public string RecordOf(Account account, string password, bool registration = false) =>
        AccountRecord.Of(account, password, Rules.TargetOf(account.Level), registration).Format();

    /// <summary>One write that reads the account, applies <paramref name="change"/> and stores it.</summary>
    public Task<Account> UpdateAccountAsync(long id, Action<Account> change, CancellationToken ct) =>
        Store.WriteAsync(async writer =>
        {
            var account = await StoredAsync(writer, id);
            change(account);
            await writer.UpdateAsync(account);
            return account;
        }, ct);

    public static async ValueTask<Account> StoredAsync(IStoreWriter writer, long id) =>
        await writer.FindByIdAsync(id) ?? throw new InvalidOperationException($"Account {id} vanished.");
}
