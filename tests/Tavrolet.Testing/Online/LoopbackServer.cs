using System.Net.Http;
using System.Net.Security;
using System.Security.Cryptography;
using Microsoft.Extensions.Time.Testing;
using Tavrolet.Game;
using Tavrolet.GameServer.Hosting;

namespace Tavrolet.Testing.Online;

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
        Host = TestServerHost.StartAsync("https://127.0.0.1:0", DataDir, Clock, settings => settings["Storage:Provider"] = "sqlite")
            .GetAwaiter().GetResult();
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
    /// <summary>Server time (saves are checked against it); it moves only when a test says so.</summary>
    public FakeTimeProvider Clock { get; } = TestServerHost.NewClock();
    public string DataDir { get; } = TestServerHost.NewDataDir("tavrolet-loopback-server");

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
        TestServerHost.DeleteDataDir(DataDir);
    }
}
