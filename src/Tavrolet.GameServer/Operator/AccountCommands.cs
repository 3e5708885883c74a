/*
 * Answers support requests about one account, straight against the store's tables. Both commands
 * open a connection from the operator context, look the account up through FindAsync, write their
 * result to the context's output and return exit code 0. An unknown e-mail leaves either of them
 * as an OperatorError, which the command runner turns into a message and exit code 1. Showing only
 * reads; clearing the flag reads and updates inside one transaction.
 */
using System.Data.Common;
using System.Globalization;
using Tavrolet.GameServer.Accounts;
using Tavrolet.Protocol;
using Tavrolet.GameServer.Storage;

namespace Tavrolet.GameServer.Operator;

/// <summary>accounts show and accounts clear-hack. The password hash is never shown.</summary>
static class AccountCommands
{
    /// <summary>
    /// Account and claims are both read before the first line is written, so an unknown e-mail or a
    /// failing query leaves no half-printed account.
    /// </summary>
    public static async Task<int> ShowAsync(OperatorContext context, string email, CancellationToken ct)
    {
        await using var connection = await context.OpenStoreAsync(ct);
        var account = await FindAsync(connection, null, email, ct);
        var claims = await ClaimCommands.ReadAsync(connection,
            "SELECT id, account_id, game_round, claimed_at_ms, email, country, paid_at_ms FROM prize_claims WHERE account_id = @id ORDER BY claimed_at_ms, id",
            c => c.Bind("@id", account.Id), ct);

        var o = context.Output;
        // Invariant culture keeps the numbers the same whatever the machine's regional settings.
        string N(long n) => n.ToString(CultureInfo.InvariantCulture);
        await o.WriteLineAsync($"E-mail:            {account.Email}");
        await o.WriteLineAsync($"Account:           {N(account.Id)}, registered {ClaimCommands.Time(account.CreatedAt)} UTC from {account.Country}");
        await o.WriteLineAsync($"Device:            {account.DeviceId}");
        // GameRound counts from 0 and is shown from 1: a stored 0 prints as "game 1".
        await o.WriteLineAsync($"Level:             {N(account.Level)}, {N(account.Pipes)} pipes, {N(account.Lives)} lives (game {N(account.GameRound + 1)})");
        await o.WriteLineAsync($"Last save:         {ClaimCommands.Time(account.LastSaveAt)} UTC");
        await o.WriteLineAsync($"Promo code:        {account.PromoCode}, entered by {N(account.PromoInstalls)} players; " +
            $"entered another's: {(account.EnteredPromoCode ? "yes" : "no")}");
        await o.WriteLineAsync($"Bonus lives:       {N(account.BonusLivesAvailable)} to collect, {N(account.BonusLivesTotal)} earned");
        await o.WriteLineAsync($"Adverts:           {N(account.AdsTotal)} views, {N(account.AdsClickTotal)} clicks");
        await o.WriteLineAsync($"Hack flag:         {N(account.HackFlag)}{(Rules.ShutsGame(account.HackFlag) ? " (the game shuts for this player)" : "")}");
        await o.WriteLineAsync($"Prize claims:      {(claims.Count == 0 ? "none" : N(claims.Count))}");
        await ClaimCommands.WriteTableAsync(o, claims);
        return 0;
    }

    public static async Task<int> ClearHackAsync(OperatorContext context, string email, CancellationToken ct)
    {
        await using var connection = await context.OpenStoreAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        var account = await FindAsync(connection, transaction, email, ct);
        // Leaving here disposes the transaction without a commit, which is harmless because
        // nothing was written. A flag that is already 0 counts as success, so the command can be
        // repeated.
        if (account.HackFlag == 0)
        {
            await context.Output.WriteLineAsync($"The hack flag of {account.Email} is already 0.");
            return 0;
        }
        await using (var update = SqlGameStore.Command(connection, transaction, "UPDATE accounts SET hack_flag = 0 WHERE id = @id"))
        {
            update.Bind("@id", account.Id);
            await update.ExecuteNonQueryAsync(ct);
        }
        await transaction.CommitAsync(ct);
        // Written only after the commit, so the operator is not told of a change that failed. The
        // account object was read before the update and still holds the old flag.
        await context.Output.WriteLineAsync($"The hack flag of {account.Email} is cleared (it was {account.HackFlag.ToString(CultureInfo.InvariantCulture)}).");
        return 0;
    }

    /// <summary>
    /// Searches by EmailAddress.KeyOf rather than by the text as typed. Pass the open transaction
    /// when a write follows, so that the read belongs to it; null reads outside one.
    /// </summary>
    static async Task<Account> FindAsync(DbConnection connection, DbTransaction? transaction, string email, CancellationToken ct)
    {
        await using var command = SqlGameStore.Command(connection, transaction, AccountRows.SelectByEmail);
        command.Bind("@email_key", EmailAddress.KeyOf(email));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? AccountRows.Read(reader) : throw new OperatorError($"There is no account with the e-mail {email}.");
    }
}
