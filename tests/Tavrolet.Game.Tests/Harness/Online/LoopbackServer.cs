using System.Net.Http;
using System.Net.Security;
using System.Security.Cryptography;
using Tavrolet.GameServer.Hosting;

namespace Tavrolet.Game.Tests.Online;

/// <summary>Server time that moves only when a test says so (saves are checked against it).</summary>
public sealed class ServerClock : TimeProvider
{
    long _ticks = new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero).UtcTicks;
    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);
    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}

/// <summary>
/// The real game server on 127.0.0.1 over https with its self-signed certificate, which the game's
/// poster pins, exactly as the embedded server runs; SQLite in a folder of its own. <see cref="Post"/>
/// is a direct form client, for setting up accounts the way another device would.
/// A test project shares one per collection through its own <c>ICollectionFixture&lt;LoopbackServer&gt;</c>.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    readonly HttpClient _http;

    public LoopbackServer()
    {
        var options = new GameServerHostOptions { Urls = "https://127.0.0.1:0", DataDir = DataDir, Clock = Clock };
        // Many attempts from one address and a cheap hash keep these tests quick.
        options.Settings["Limits:AttemptsPerMinute"] = "100000";
        options.Settings["Limits:PasswordIterations"] = "1000";
        options.Settings["Storage:Provider"] = "sqlite";
        Host = GameServerHost.StartAsync(options).GetAwaiter().GetResult();
        var pin = Fingerprint.Replace(":", "");
        var handler = new SocketsHttpHandler
        {
            UseProxy = false,
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                    certificate != null && Convert.ToHexString(SHA256.HashData(certificate.GetRawCertData())) == pin,
            },
        };
        _http = new HttpClient(handler) { BaseAddress = Host.EndpointsAddress };
    }

    public GameServerHost Host { get; }
    public ServerClock Clock { get; } = new();
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "tavrolet-loopback-server", Guid.NewGuid().ToString("N"));

    public string RootUrl => Host.EndpointsAddress.AbsoluteUri;
    public string Fingerprint => Host.CertificateSha256!;

    /// <summary>Posts a form as the game does and returns the reply text.</summary>
    public string Post(string endpoint, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using var reply = _http.PostAsync(endpoint, content).GetAwaiter().GetResult();
        return reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        _http.Dispose();
        Host.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
