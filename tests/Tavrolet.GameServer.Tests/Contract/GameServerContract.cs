using Tavrolet.GameServer.Tests.Support;

namespace Tavrolet.GameServer.Tests.Contract;

/// <summary>
/// What the game relies on from the server, checked against a real server on loopback. The same
/// tests run on each storage provider through the classes below.
/// </summary>
public abstract partial class GameServerContract(ServerFixture server)
{
    protected ServerFixture Server { get; } = server;

    protected GameApi Api() => Server.Api();

    /// <summary>A new account whose player has been flying for <paramref name="flown"/> of server time, the time the pace of saves counts.</summary>
    protected async Task<(GameApi Api, PlayerRecord Account)> NewPlayerAsync(TimeSpan flown)
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        Server.Clock.Advance(flown);
        return (api, account);
    }

    /// <summary>What a save left stored of the progress.</summary>
    protected static (int Level, int Pipes, int HackFlag) Stored(PlayerRecord record) => (record.Level, record.Pipes, record.HackFlag);

    /// <summary>Where the player stands: the level, its pipes and its target.</summary>
    protected static (int Level, int Pipes, int Target) Progress(PlayerRecord record) => (record.Level, record.Pipes, record.Target);

    /// <summary>Flies levels 1 to <paramref name="levels"/> at a pace the server believes, a save at each level's end.</summary>
    protected async Task FlyLevelsAsync(GameApi api, PlayerRecord account, int levels, double secondsPerPipe = 0.5)
    {
        for (var level = 1; level <= levels; level++)
        {
            Server.Clock.Advance(TimeSpan.FromSeconds(200 * level * secondsPerPipe));
            await api.SaveAsync(account, level, lives: 5, pipes: 200 * level);
        }
    }

    protected static void AssertRefused(string reply, string? mentions = null)
    {
        Assert.False(string.IsNullOrWhiteSpace(reply), "A refusal must tell the player something.");
        Assert.False(reply.StartsWith("Success", StringComparison.Ordinal), $"Expected a refusal, got: {reply}");
        if (mentions is not null) Assert.Contains(mentions, reply);
    }
}

public sealed class GameServerOnSqlite(SqliteServer server) : GameServerContract(server), IClassFixture<SqliteServer>;

public sealed class GameServerOnPostgres(PostgresServer server) : GameServerContract(server), IClassFixture<PostgresServer>;
