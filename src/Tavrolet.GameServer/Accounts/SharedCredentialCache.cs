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
        if (string.IsNullOrEmpty(setting)) return null;
        if (string.IsNullOrWhiteSpace(setting))
            throw new InvalidOperationException("Cluster:VerifierSecret is blank; leave it unset to turn sharing off, or give every instance the same secret.");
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

    const string CheckName = "verifier_secret";

    /// <summary>
    /// Refuses to start an instance whose secret is not the one the others on this database use: it
    /// could read none of their rows and they none of its, and every player there would pay the slow
    /// hash with nothing said. The database keeps an HMAC of a fixed text under the secret, set by
    /// the first instance that shares; `cluster forget-secret` clears it for a new secret.
    /// </summary>
    public static async Task EnsureSameSecretAsync(NpgsqlDataSource database, byte[]? secret, CancellationToken ct)
    {
        var check = secret is null ? null : Convert.ToBase64String(HMACSHA256.HashData(secret, "Tavrolet shared verifier check"u8));
        if (check is not null)
        {
            await using var first = database.CreateCommand("INSERT INTO cluster_checks (name, value) VALUES (@name, @value) ON CONFLICT (name) DO NOTHING");
            first.Parameters.AddWithValue("name", CheckName);
            first.Parameters.AddWithValue("value", check);
            await first.ExecuteNonQueryAsync(ct);
        }
        await using var read = database.CreateCommand("SELECT value FROM cluster_checks WHERE name = @name");
        read.Parameters.AddWithValue("name", CheckName);
        var agreed = await read.ExecuteScalarAsync(ct) as string;
        if (agreed is null || agreed == check) return;
        throw new InvalidOperationException(check is null
            ? "The other instances on this database share verified players under Cluster:VerifierSecret, and this one has none: give it the same secret (or, to stop sharing, stop every instance and run \"cluster forget-secret\")."
            : "Cluster:VerifierSecret is not the secret the other instances on this database use: give every instance the same one (or, to change it, stop every instance and run \"cluster forget-secret\").");
    }

    /// <summary>Forgets the agreed secret and every row made under it, for instances about to start with a new one (or none).</summary>
    public static async Task<int> ForgetSecretAsync(NpgsqlDataSource database, CancellationToken ct)
    {
        await using var batch = database.CreateBatch();
        var check = new NpgsqlBatchCommand("DELETE FROM cluster_checks WHERE name = @name");
        check.Parameters.AddWithValue("name", CheckName);
        batch.BatchCommands.Add(check);
        batch.BatchCommands.Add(new NpgsqlBatchCommand("DELETE FROM verified_credentials"));
        await batch.ExecuteNonQueryAsync(ct);
        return batch.BatchCommands[1].RecordsAffected;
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
