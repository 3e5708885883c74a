using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;

namespace Tavrolet.GameServer.Hosting;

/// <summary>
/// The game server running inside another program, such as the desktop game's embedded server.
/// </summary>
public sealed class GameServerHost : IAsyncDisposable
{
    readonly WebApplication _app;
    bool _stopped;

    GameServerHost(WebApplication app, Uri baseAddress, X509Certificate2? certificate)
    {
        _app = app;
        BaseAddress = baseAddress;
        if (certificate is not null)
        {
            Certificate = X509CertificateLoader.LoadCertificate(certificate.RawData);
            CertificateSha256 = ServerCertificate.Sha256Fingerprint(certificate);
        }
    }

    /// <summary>The first bound address, such as "https://127.0.0.1:41234/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>Where the form endpoints are: the game's root URL.</summary>
    public Uri EndpointsAddress => new(BaseAddress, Tavrolet.Protocol.Endpoints.Path.TrimStart('/'));

    /// <summary>The public certificate served over https (no private key), for pinning; null when only http is served.</summary>
    public X509Certificate2? Certificate { get; }

    /// <summary>"AB:CD:..." SHA-256 of <see cref="Certificate"/>.</summary>
    public string? CertificateSha256 { get; }

    public static async Task<GameServerHost> StartAsync(GameServerHostOptions options, CancellationToken ct = default)
    {
        var server = GameServerApp.Build([], options);
        try
        {
            await server.PrepareAsync(ct);
            await server.StartAsync(ct);
        }
        catch
        {
            await server.App.DisposeAsync();
            throw;
        }
        var bound = server.GameUrls.First();
        return new GameServerHost(server.App, new Uri(bound.EndsWith('/') ? bound : bound + "/"), server.Certificate);
    }

    public async Task StopAsync()
    {
        if (_stopped) return;
        _stopped = true;
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
