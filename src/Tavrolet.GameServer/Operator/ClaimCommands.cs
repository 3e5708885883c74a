/*
 * Lists prize claims and records their payment. Every query goes through ReadAsync, which maps
 * rows to Claim by column position, and lists are printed by WriteTableAsync; AccountCommands uses
 * both as well. A claim is owed for as long as its paid time is null, and marking it paid fills
 * that time once.
 */
using System.Data.Common;
using System.Globalization;
using Tavrolet.GameServer.Storage;

namespace Tavrolet.GameServer.Operator;

/// <summary>claims list and claims mark-paid.</summary>
static class ClaimCommands
{
    public sealed record Claim(long Id, long AccountId, int GameRound, DateTimeOffset ClaimedAt, string Email, string Country, DateTimeOffset? PaidAt);

    /// <summary>
    /// The order is a contract with ReadAsync, which reads by index; change both together, and the
    /// query in AccountCommands.
    /// </summary>
    const string Columns = "id, account_id, game_round, claimed_at_ms, email, country, paid_at_ms";

    public static async Task<int> ListAsync(OperatorContext context, bool unpaidOnly, CancellationToken ct)
    {
        await using var connection = await context.OpenStoreAsync(ct);
        var claims = await ReadAsync(connection,
            $"SELECT {Columns} FROM prize_claims {(unpaidOnly ? "WHERE paid_at_ms IS NULL " : "")}ORDER BY claimed_at_ms, id", _ => { }, ct);
        await WriteTableAsync(context.Output, claims);
        // With unpaidOnly the query has already dropped paid claims, so this equals the number of
        // rows.
        var owed = claims.Count(c => c.PaidAt is null);
        await context.Output.WriteLineAsync(unpaidOnly
            ? $"{owed} {Plural(owed, "claim")} owed."
            : $"{claims.Count} {Plural(claims.Count, "claim")}, {owed} owed.");
        return 0;
    }

    public static async Task<int> MarkPaidAsync(OperatorContext context, long id, CancellationToken ct)
    {
        await using var connection = await context.OpenStoreAsync(ct);
        // The IS NULL condition lets just one call mark a claim, even when two run at once, and
        // keeps the first payment time. With no transaction passed, the update takes effect by
        // itself.
        await using (var update = SqlGameStore.Command(connection, null, "UPDATE prize_claims SET paid_at_ms = @now WHERE id = @id AND paid_at_ms IS NULL"))
        {
            update.Bind("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            update.Bind("@id", id);
            var changed = await update.ExecuteNonQueryAsync(ct);
            // Read after the update to tell apart the two reasons for zero changed rows: no row
            // means an unknown ID, while a row means the claim was paid before.
            var claim = (await ReadAsync(connection, $"SELECT {Columns} FROM prize_claims WHERE id = @id", c => c.Bind("@id", id), ct)).SingleOrDefault()
                ?? throw new OperatorError($"There is no prize claim {id}.");
            if (changed == 0) throw new OperatorError($"Claim {id} ({claim.Email}) was already marked paid on {Time(claim.PaidAt!.Value)}.");
            await context.Output.WriteLineAsync($"Claim {id} ({claim.Email}, {claim.Country}, won {Time(claim.ClaimedAt)}) marked paid.");
        }
        return 0;
    }

    /// <summary>
    /// The SQL must select the seven columns in the order of Columns. Values belong in parameters
    /// set by bind, which runs before the query does.
    /// </summary>
    public static async Task<List<Claim>> ReadAsync(DbConnection connection, string sql, Action<DbCommand> bind, CancellationToken ct)
    {
        await using var command = SqlGameStore.Command(connection, null, sql);
        bind(command);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var claims = new List<Claim>();
        while (await reader.ReadAsync(ct))
        {
            claims.Add(new Claim(reader.GetInt64(0), reader.GetInt64(1), (int)reader.GetInt64(2),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)), reader.GetString(4), reader.GetString(5),
                reader.IsDBNull(6) ? null : DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(6))));
        }
        return claims;
    }

    public static async Task WriteTableAsync(TextWriter output, IReadOnlyList<Claim> claims)
    {
        // No claims means no header either; the callers print their own line saying how many there
        // are.
        if (claims.Count == 0) return;
        var rows = claims.Select(c => new[]
        {
            c.Id.ToString(CultureInfo.InvariantCulture), Time(c.ClaimedAt), c.PaidAt is { } paid ? Time(paid) : "owed",
            c.Country, c.Email,
        }).Prepend(["ID", "WON (UTC)", "PAID (UTC)", "COUNTRY", "E-MAIL"]).ToList();
        // The header row is measured too. Country "NL" is therefore padded to the 7 characters of
        // "COUNTRY", then two spaces follow; the last column is left unpadded.
        var widths = Enumerable.Range(0, 5).Select(i => rows.Max(r => r[i].Length)).ToArray();
        foreach (var row in rows)
            await output.WriteLineAsync(string.Join("  ", row.Select((cell, i) => i == row.Length - 1 ? cell : cell.PadRight(widths[i]))));
    }

    /// <summary>
    /// Converts to UTC and drops the seconds: 14:05:59 at offset +02:00 prints as 12:05.
    /// </summary>
    public static string Time(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    static string Plural(int n, string word) => n == 1 ? word : word + "s";
}
