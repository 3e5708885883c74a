/*
 * Checks how server instances that share one PostgreSQL schema keep and reuse the verifier of a
 * player who has logged in or registered. InitializeAsync creates a schema for the test, and
 * InstanceAsync starts real hosts on it with whatever verifier secret the test passes. The tests
 * then act as players through GameApi, read the stored row directly with RowOfAsync, or expect the
 * start itself to throw. DisposeAsync stops the hosts before it drops the schema they use. Without
 * a PostgreSQL connection string the setup does nothing and each test skips itself.
 */
using System.Security.Cryptography;
using System.Text;
using Npgsql;
using Tavrolet.GameServer.Hosting;
using Tavrolet.GameServer.Tests.Operator;
using Tavrolet.GameServer.Tests.Support;
using Tavrolet.Testing;

namespace Tavrolet.GameServer.Tests.Cluster;

/// <summary>Instances on one PostgreSQL schema: what they keep of a verified player, and who can use it.</summary>
public sealed class SharedVerifierTests : IAsyncLifetime
{
    /// <summary>
    /// Twelve lowercase hex digits after the prefix make a name PostgreSQL takes unquoted and does
    /// not fold, so the CREATE, the DROP and the search path all mean the same schema.
    /// </summary>
    readonly string _schema = "verifier_" + Guid.NewGuid().ToString("N")[..12];
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tavrolet-tests", Guid.NewGuid().ToString("N"));
    readonly List<GameServerHost> _hosts = [];

    /// <summary>
    /// The search path makes unqualified table names resolve inside this test's schema, for the
    /// hosts, the operator command and RowOfAsync alike.
    /// </summary>
    string Connection => new NpgsqlConnectionStringBuilder(PostgresServer.ConnectionString) { SearchPath = _schema }.ToString();

    public async Task InitializeAsync()
    {
        if (string.IsNullOrWhiteSpace(PostgresServer.ConnectionString)) return;
        await SqlAsync(PostgresServer.ConnectionString!, $"CREATE SCHEMA {_schema}");
    }

    /// <summary>
    /// Runs for skipped tests too, so the DROP repeats the check made at creation. A data directory
    /// that was never created raises an IOException subclass, which is swallowed.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var host in _hosts) await host.StopAsync();
        if (!string.IsNullOrWhiteSpace(PostgresServer.ConnectionString)) await SqlAsync(PostgresServer.ConnectionString!, $"DROP SCHEMA {_schema} CASCADE");
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Starts a host on a free port (port 0) and returns a client for it. A host joins _hosts only
    /// once it has started, so after a failed start the next attempt gets the same numbered data
    /// directory.
    /// </summary>
    async Task<GameApi> InstanceAsync(string secret)
    {
        var options = new GameServerHostOptions { Urls = "http://127.0.0.1:0", DataDir = Path.Combine(_dataDir, _hosts.Count.ToString()) };
        options.Settings["Storage:Provider"] = "postgres";
        options.Settings["Storage:ConnectionString"] = Connection;
        options.Settings["Limits:PasswordIterations"] = "1000";
        options.Settings["Cluster:VerifierSecret"] = secret;
        options.Settings["Storage:PostgresMaxConnections"] = "6";
        options.Settings["Storage:PostgresWriters"] = "4";
        var host = await GameServerHost.StartAsync(options);
        _hosts.Add(host);
        return new GameApi(new HttpClient { BaseAddress = host.BaseAddress });
    }

    /// <summary>
    /// Reads the stored salt and verifier. The key is compared exactly as given, so the caller must
    /// pass the email in its stored form.
    /// </summary>
    async Task<(string Salt, string Verifier)> RowOfAsync(string email)
    {
        await using var connection = new NpgsqlConnection(Connection);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT salt, verifier FROM verified_credentials WHERE email_key = @key", connection);
        command.Parameters.AddWithValue("key", email);
        await using var reader = await command.ExecuteReaderAsync();
        Assert.True(await reader.ReadAsync(), "no verified row for " + email);
        return (reader.GetString(0), reader.GetString(1));
    }

    static async Task SqlAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));

    [SkippableFact]
    public async Task A_player_verified_on_one_instance_is_known_to_the_others_and_never_by_the_password()
    {
        MachineRequirement.SkipUnless(!string.IsNullOrWhiteSpace(PostgresServer.ConnectionString), SkippedTests.PostgreSql, "TAVROLET_PG is not set.");
        var secret = NewSecret();
        var first = await InstanceAsync(secret);
        var sameSecret = await InstanceAsync(secret);

        var player = await first.NewAccountAsync();
        var kept = await RowOfAsync(player.Email);
        Assert.DoesNotContain(player.Password, kept.Verifier);
        // A bare SHA-256 of the password would pass the check above, yet could be guessed at
        // quickly, so it is ruled out separately.
        Assert.NotEqual(Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(player.Password))), kept.Verifier);

        // Verified from the row: nothing is hashed again, so the row stays as it was.
        Assert.True((await sameSecret.LoginAsync(player)).IsSuccess);
        Assert.Equal(kept, await RowOfAsync(player.Email));
        // Knowing the player from the row must not loosen the check: one extra character is still
        // refused.
        Assert.Contains("not correct", (await sameSecret.LoginAsync(player.Email, player.Password + "x")).Reply);
    }

    [SkippableTheory]
    [InlineData("another", "is not the secret the other instances")]
    [InlineData("   ", "blank")]
    [InlineData("", "this one has none")]
    public async Task An_instance_whose_secret_is_not_the_others_does_not_start_until_the_secret_is_forgotten(string secret, string mentions)
    {
        MachineRequirement.SkipUnless(!string.IsNullOrWhiteSpace(PostgresServer.ConnectionString), SkippedTests.PostgreSql, "TAVROLET_PG is not set.");
        var agreed = NewSecret();
        var first = await InstanceAsync(agreed);
        var player = await first.NewAccountAsync();
        // "another" is a marker for a fresh, well-formed secret that differs from the agreed one;
        // the other rows are passed as written.
        var other = secret == "another" ? NewSecret() : secret;

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => InstanceAsync(other));
        Assert.Contains(mentions, error.Message);

        var switches = new[] { "--Storage:Provider=postgres", $"--Storage:ConnectionString={Connection}" };
        // The count is 1 because only one player registered; the first instance is still running
        // while the secret is forgotten.
        Assert.Contains("Forgot the shared verifier secret and 1 verified players",
            (await OperatorRun.RunAsync(switches, "cluster", "forget-secret")).Succeeded().Output);
        // The whitespace-only secret ends here, with no second start attempted.
        if (secret.Trim().Length == 0 && secret.Length > 0) return;
        // The next instance to start sets the secret; the player pays the slow hash once more, as at a restart.
        Assert.True((await (await InstanceAsync(other)).LoginAsync(player)).IsSuccess);
    }

    [SkippableTheory]
    [InlineData("c2hvcnQ=")]          // 5 bytes
    [InlineData("not base64 at all")]
    public async Task A_weak_or_unreadable_secret_stops_the_start(string secret)
    {
        MachineRequirement.SkipUnless(!string.IsNullOrWhiteSpace(PostgresServer.ConnectionString), SkippedTests.PostgreSql, "TAVROLET_PG is not set.");
        // No other instance has set a secret in this schema, so the refusal comes from the value
        // itself and not from a mismatch.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => InstanceAsync(secret));
        Assert.Contains("VerifierSecret", error.Message);
    }
}
