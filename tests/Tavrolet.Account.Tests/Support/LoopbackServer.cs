using Tavrolet.GameServer.Hosting;

namespace Tavrolet.Account.Tests;

/// <summary>Server time that moves only when a test says so.</summary>
public sealed class ServerClock : TimeProvider
{
    long _ticks = new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero).UtcTicks;
    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);
    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}

/// <summary>
/// The real game server on 127.0.0.1 over https with its self-signed certificate, which the game's
/// poster pins, exactly as the embedded server runs; SQLite in a folder of its own.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public LoopbackServer()
    {
        var options = new GameServerHostOptions { Urls = "https://127.0.0.1:0", DataDir = DataDir, Clock = Clock };
        // Many attempts from one address and a cheap hash keep these tests quick.
        options.Settings["Limits:AttemptsPerMinute"] = "100000";
        options.Settings["Limits:PasswordIterations"] = "1000";
        options.Settings["Storage:Provider"] = "sqlite";
        Host = GameServerHost.StartAsync(options).GetAwaiter().GetResult();
    }

    public GameServerHost Host { get; }
    public ServerClock Clock { get; } = new();
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "tavrolet-account-tests", Guid.NewGuid().ToString("N"));

    public string RootUrl => Host.EndpointsAddress.AbsoluteUri;
    public string Fingerprint => Host.CertificateSha256!;

    public void Dispose()
    {
        Host.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class ServerCollection : ICollectionFixture<LoopbackServer>
{
    public const string Name = "loopback server";
}
