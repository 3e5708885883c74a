using Microsoft.Extensions.Time.Testing;
using Npgsql;
using Tavrolet.GameServer.Hosting;
using Tavrolet.Testing;

namespace Tavrolet.GameServer.Tests.Support;

/// <summary>A real game server on loopback over plain http, with its own data folder and a hand-moved clock.</summary>
public abstract class ServerFixture : IAsyncLifetime
{
    public GameServerHost Host { get; private set; } = null!;
    public FakeTimeProvider Clock { get; } = TestServerHost.NewClock();
    public string DataDir { get; } = TestServerHost.NewDataDir("tavrolet-tests");

    /// <summary>The data folder and storage settings as server switches, for a second program on the same store.</summary>
    public IReadOnlyList<string> StoreSwitches { get; private set; } = [];

    /// <summary>False when the database this fixture needs is not reachable here; its tests skip, or fail under CI.</summary>
    public virtual bool Available => true;
    public virtual string UnavailableReason => "";

    protected abstract void Configure(IDictionary<string, string?> settings);

    /// <summary>Settings a test gives on top of the fixture's own, before it starts the server itself.</summary>
    public IDictionary<string, string?> Overrides { get; } = new Dictionary<string, string?>();

    public virtual async Task InitializeAsync()
    {
        if (!Available) return;
        var options = new GameServerHostOptions { Urls = "http://127.0.0.1:0", DataDir = DataDir, Clock = Clock };
        // Behaviour tests need many attempts from one address, and a cheap hash keeps them quick;
        // the production figures have their own tests.
        options.Settings["Limits:RequestsPerAddressPerMinute"] = "100000";
        options.Settings["Limits:RegistrationsPerAddressPerDay"] = "100000";
        options.Settings["Limits:FailuresPerAddressPerMinute"] = "100000";
        options.Settings["Limits:PasswordIterations"] = "1000";
        Configure(options.Settings);
        foreach (var (key, value) in Overrides) options.Settings[key] = value;
        StoreSwitches = [$"--DataDir={DataDir}", .. options.Settings.Where(s => s.Key.StartsWith("Storage:", StringComparison.Ordinal)).Select(s => $"--{s.Key}={s.Value}")];
        Host = await GameServerHost.StartAsync(options);
    }

    public GameApi Api()
    {
        MachineRequirement.Require(Available, SkippedTests.PostgreSql, UnavailableReason);
        return new GameApi(new HttpClient { BaseAddress = Host.BaseAddress });
    }

    public virtual async Task DisposeAsync()
    {
        if (Host is not null) await Host.StopAsync();
        TestServerHost.DeleteDataDir(DataDir);
    }
}

public sealed class SqliteServer : ServerFixture
{
    protected override void Configure(IDictionary<string, string?> settings) => settings["Storage:Provider"] = "sqlite";
}

/// <summary>
/// PostgreSQL from the connection string in TAVROLET_PG, in a schema of its own that is dropped afterwards.
/// </summary>
public sealed class PostgresServer : ServerFixture
{
    public static string? ConnectionString => Environment.GetEnvironmentVariable("TAVROLET_PG");

    readonly string _schema = "test_" + Guid.NewGuid().ToString("N")[..16];

    /// <summary>The schema this server's tables live in.</summary>
    public string Schema => _schema;

    /// <summary>The application name this server's connections carry, to find them in pg_stat_activity.</summary>
    public string ApplicationName => "tavrolet-" + _schema;

    public override bool Available => !string.IsNullOrWhiteSpace(ConnectionString);
    public override string UnavailableReason => "TAVROLET_PG is not set, so there is no PostgreSQL to test against.";

    public override async Task InitializeAsync()
    {
        if (Available)
        {
            await using var connection = new NpgsqlConnection(ConnectionString);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {_schema}", connection);
            await command.ExecuteNonQueryAsync();
        }
        await base.InitializeAsync();
    }

    protected override void Configure(IDictionary<string, string?> settings)
    {
        settings["Storage:Provider"] = "postgres";
        settings["Storage:ConnectionString"] = new NpgsqlConnectionStringBuilder(ConnectionString)
        {
            SearchPath = _schema,
            ApplicationName = ApplicationName,
        }.ToString();
        // Test servers run side by side on one database; each keeps to a small share of its connections.
        settings["Storage:PostgresMaxConnections"] = "12";
        settings["Storage:PostgresWriters"] = "8";
    }

    /// <summary>Takes the database away under the running server, as a failed database would.</summary>
    public async Task DropSchemaAsync()
    {
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP SCHEMA {_schema} CASCADE", connection);
        await command.ExecuteNonQueryAsync();
    }

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        if (!Available) return;
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {_schema} CASCADE", connection);
        await command.ExecuteNonQueryAsync();
    }
}
