using System.Security.Cryptography;
using System.Text;
using Npgsql;
using Tavrolet.GameServer.Observability;

namespace Tavrolet.GameServer.Accounts;

/// <summary>
/// Lets a player verified by one instance be verified cheaply by the others. In front, this
/// process's own cache; behind it the table verified_credentials, where a successful slow check
/// leaves an HMAC-SHA256 of the password under the servers' shared secret ("Cluster:VerifierSecret")
/// with a fresh salt, bound to the e-mail and the account id: worthless without the secret, and
/// never the password or an unkeyed hash of it. A row lives as long as the local entries do: it
/// is renewed by use, up to the maximum since the slow check.
/// </summary>
public sealed class SharedCredentialCache(ICredentialCache local, NpgsqlDataSource database, byte[] secret, TimeProvider clock,
    TimeSpan idleLifetime, TimeSpan maxLifetime) : ICredentialCache
{
    public const int MinimumSecretBytes = 32;

    public async ValueTask<long?> FindAsync(string emailKey, string password, CancellationToken ct)
    {
        if (await local.FindAsync(emailKey, password, ct) is { } known) return known;

        await using var command = database.CreateCommand("""
            SELECT v.account_id, v.salt, v.verifier, v.expires_at_ms, v.verified_at_ms
            FROM verified_credentials v JOIN accounts a ON a.id = v.account_id
            WHERE v.email_key = @key
            """);
        command.Parameters.AddWithValue("key", emailKey);
        long accountId, expiresAt, verifiedAt;
        byte[] salt, verifier;
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            if (!await reader.ReadAsync(ct)) return null;
            accountId = reader.GetInt64(0);
            salt = Convert.FromBase64String(reader.GetString(1));
            verifier = Convert.FromBase64String(reader.GetString(2));
            expiresAt = reader.GetInt64(3);
            verifiedAt = reader.GetInt64(4);
        }
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (expiresAt <= now) return null;
        if (!CryptographicOperations.FixedTimeEquals(Verifier(salt, emailKey, accountId, password), verifier)) return null;

        ServerMetrics.SharedCredentialHit();
        await local.RememberAsync(emailKey, accountId, password, ct);
        // In use: renewed once half its idle time has gone, never past the maximum since the slow check.
        if (expiresAt - now < idleLifetime.TotalMilliseconds / 2)
        {
            await using var renew = database.CreateCommand("UPDATE verified_credentials SET expires_at_ms = @expires WHERE email_key = @key");
            renew.Parameters.AddWithValue("key", emailKey);
            renew.Parameters.AddWithValue("expires", Math.Min(now + (long)idleLifetime.TotalMilliseconds, verifiedAt + (long)maxLifetime.TotalMilliseconds));
            await renew.ExecuteNonQueryAsync(ct);
        }
        return accountId;
    }

    public async ValueTask RememberAsync(string emailKey, long accountId, string password, CancellationToken ct)
    {
        await local.RememberAsync(emailKey, accountId, password, ct);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var salt = RandomNumberGenerator.GetBytes(16);
        await using var batch = database.CreateBatch();
        var upsert = new NpgsqlBatchCommand("""
            INSERT INTO verified_credentials (email_key, account_id, salt, verifier, verified_at_ms, expires_at_ms)
            VALUES (@key, @account, @salt, @verifier, @now, @expires)
            ON CONFLICT (email_key) DO UPDATE SET account_id = EXCLUDED.account_id, salt = EXCLUDED.salt,
                verifier = EXCLUDED.verifier, verified_at_ms = EXCLUDED.verified_at_ms, expires_at_ms = EXCLUDED.expires_at_ms
            """);
        upsert.Parameters.AddWithValue("key", emailKey);
        upsert.Parameters.AddWithValue("account", accountId);
        upsert.Parameters.AddWithValue("salt", Convert.ToBase64String(salt));
        upsert.Parameters.AddWithValue("verifier", Convert.ToBase64String(Verifier(salt, emailKey, accountId, password)));
        upsert.Parameters.AddWithValue("now", now);
        upsert.Parameters.AddWithValue("expires", now + (long)idleLifetime.TotalMilliseconds);
        batch.BatchCommands.Add(upsert);
        if (Random.Shared.Next(256) == 0)
        {
            var prune = new NpgsqlBatchCommand("DELETE FROM verified_credentials WHERE expires_at_ms <= @now");
            prune.Parameters.AddWithValue("now", now);
            batch.BatchCommands.Add(prune);
        }
        await batch.ExecuteNonQueryAsync(ct);
    }

    public async ValueTask ForgetAsync(string emailKey, CancellationToken ct)
    {
        await local.ForgetAsync(emailKey, ct);
        await using var command = database.CreateCommand("DELETE FROM verified_credentials WHERE email_key = @key");
        command.Parameters.AddWithValue("key", emailKey);
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>The secret from its base64 setting; null when none is set.</summary>
    public static byte[]? SecretOf(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting)) return null;
        byte[] secret;
        try
        {
            secret = Convert.FromBase64String(setting.Trim());
        }
        catch (FormatException)
        {
            throw new InvalidOperationException("Cluster:VerifierSecret is not base64.");
        }
        return secret.Length >= MinimumSecretBytes ? secret
            : throw new InvalidOperationException($"Cluster:VerifierSecret needs at least {MinimumSecretBytes} random bytes.");
    }

    byte[] Verifier(byte[] salt, string emailKey, long accountId, string password)
    {
        // Each part after its length, so no two different inputs run together into the same bytes.
        var input = new List<byte>(salt);
        foreach (var part in new[] { emailKey, accountId.ToString(System.Globalization.CultureInfo.InvariantCulture), password })
        {
            var bytes = Encoding.UTF8.GetBytes(part);
            input.AddRange(BitConverter.GetBytes(bytes.Length));
            input.AddRange(bytes);
        }
        return HMACSHA256.HashData(secret, input.ToArray());
    }
}
