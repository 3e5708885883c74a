using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Configuration;
using Tavrolet.GameServer.Observability;
using Tavrolet.GameServer.Pages;
using Tavrolet.GameServer.Settings;

namespace Tavrolet.GameServer.Hosting;

/// <summary>
/// Where the server listens: the game's addresses, the pages' and the metrics' own, and the certificate
/// of those on https. The listeners' bound addresses are known once the server runs.
/// </summary>
public sealed class ServerListeners
{
    public X509Certificate2? Certificate { get; private init; }
    public bool CertificateIsNew { get; private init; }
    public bool HasMetrics { get; private init; }
    public List<ListenOptions> Metrics { get; } = [];
    public List<ListenOptions> Pages { get; } = [];

    /// <param name="urls">The game's addresses, ";"-separated.</param>
    /// <param name="pagesUrls">The pages listener's, plain http on loopback; null or empty for none.</param>
    public static ServerListeners ListenOn(WebApplicationBuilder builder, string urls, string? pagesUrls, string dataDir)
    {
        var config = builder.Configuration;
        var addresses = ListenAddress.ParseAll(urls);
        // Kestrel also binds the endpoints of its own settings ("Kestrel:Endpoints:<name>:Url", from a file, a switch
        // or the environment); they obey the same rule. What it really bound is checked once it runs (BuiltServer.StartAsync).
        foreach (var endpoint in config.GetSection("Kestrel:Endpoints").GetChildren())
        {
            if (endpoint["Url"] is { Length: > 0 } url) ListenAddress.Parse(url);
        }

        var metricsAddresses = MetricsEndpoint.AddressesOf(config);
        var pagesAddresses = pagesUrls is { Length: > 0 } ? ListenAddress.ParseAll(pagesUrls) : [];
        if (pagesAddresses.Any(a => a.Https)) throw new ArgumentException("the pages listener serves plain http on loopback only");

        X509Certificate2? certificate = null;
        var certificateIsNew = false;
        if (addresses.Concat(metricsAddresses).Any(a => a.Https))
        {
            var tls = config.GetSection(TlsSettings.Section).Get<TlsSettings>() ?? new TlsSettings();
            certificate = ServerCertificate.Load(tls, dataDir, out certificateIsNew);
        }
        var listeners = new ServerListeners { Certificate = certificate, CertificateIsNew = certificateIsNew, HasMetrics = metricsAddresses.Count > 0 };

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Forms are refused above 16 KiB by the form reader, which answers in the player's language.
            kestrel.Limits.MaxRequestBodySize = 1024 * 1024;
            foreach (var address in addresses)
            {
                kestrel.Listen(address.Address, address.Port, listen =>
                {
                    if (address.Https) listen.UseHttps(certificate!);
                });
            }
            foreach (var address in pagesAddresses)
            {
                kestrel.Listen(address.Address, address.Port, listen =>
                {
                    PagesListener.MarkAsPages(listen);
                    listeners.Pages.Add(listen);
                });
            }
            foreach (var address in metricsAddresses)
            {
                kestrel.Listen(address.Address, address.Port, listen =>
                {
                    if (address.Https) listen.UseHttps(certificate!);
                    MetricsEndpoint.MarkAsMetrics(listen);
                    listeners.Metrics.Add(listen);
                });
            }
        });
        return listeners;
    }
}
