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

    GameServerHost(WebApplication app, Uri baseAddress, Uri? pagesAddress, X509Certificate2? certificate)
    {
        _app = app;
        BaseAddress = baseAddress;
        PagesAddress = pagesAddress;
        if (certificate is not null)
        {
            Certificate = X509CertificateLoader.LoadCertificate(certificate.RawData);
            CertificateSha256 = ServerCertificate.Sha256Fingerprint(certificate);
        }
    }

    /// <summary>The first bound address, such as "https://127.0.0.1:41234/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>The listener of the pages alone, such as "http://127.0.0.1:41235/"; null when there is none.</summary>
    public Uri? PagesAddress { get; }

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
        static Uri Root(string url) => new(url.EndsWith('/') ? url : url + "/");
        var pages = server.PagesUrls.FirstOrDefault();
        return new GameServerHost(server.App, Root(server.GameUrls.First()), pages == null ? null : Root(pages), server.Certificate);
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
