namespace Tavrolet.GameServer.Accounts;

/// <summary>
/// Credentials verified a short while ago, so that a player's requests do not each pay the slow
/// hash. Kept behind this interface so that several server instances can share one.
/// </summary>
public interface ICredentialCache
{
    /// <summary>The account id when this e-mail and password were verified recently; each hit keeps the entry longer.</summary>
    ValueTask<long?> FindAsync(string emailKey, string password, CancellationToken ct);

    ValueTask RememberAsync(string emailKey, long accountId, string password, CancellationToken ct);

    ValueTask ForgetAsync(string emailKey, CancellationToken ct);
}
