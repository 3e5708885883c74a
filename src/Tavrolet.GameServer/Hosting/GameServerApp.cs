using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Microsoft.Extensions.Logging.Console;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Features;
using Tavrolet.GameServer.Observability;
using Tavrolet.GameServer.Pages;
using Tavrolet.GameServer.Security;
using Tavrolet.GameServer.Settings;
using Tavrolet.GameServer.Storage;

namespace Tavrolet.GameServer.Hosting;

/// <summary>A configured server, not yet started.</summary>
public sealed record BuiltServer(WebApplication App, X509Certificate2? Certificate, bool CertificateIsNew, string DataDir)
{
    /// <summary>The listeners of the metrics endpoint; their bound addresses are known once the server runs.</summary>
    public IReadOnlyList<ListenOptions> MetricsListeners { get; init; } = [];

    /// <summary>The listeners that serve only the pages.</summary>
    public IReadOnlyList<ListenOptions> PagesListeners { get; init; } = [];

    /// <summary>Where the server listens for players, without the metrics and pages listeners.</summary>
    public IEnumerable<string> GameUrls => App.Urls.Where(url => !MetricsUrls.Contains(url.TrimEnd('/')) && !PagesUrls.Contains(url.TrimEnd('/')));

    public IEnumerable<string> PagesUrls => PagesListeners.Select(l => $"http://{l.IPEndPoint}");

    /// <summary>The scrape addresses, such as "http://127.0.0.1:9464/metrics".</summary>
    public IEnumerable<string> MetricsUrls => MetricsListeners.Select(l => $"http://{l.IPEndPoint}");

    /// <summary>
    /// Starts listening, then checks every address Kestrel bound, whatever named it: plain http off
    /// loopback stops the server again and fails the start.
    /// </summary>
    public async Task StartAsync(CancellationToken ct = default)
    {
        await App.StartAsync(ct);
        try
        {
            foreach (var url in App.Urls) ListenAddress.Parse(url);
        }
        catch (ArgumentException)
        {
            await App.StopAsync(CancellationToken.None);
            throw;
        }
    }

    /// <summary>Migrates the database; call before starting.</summary>
    public async Task PrepareAsync(CancellationToken ct = default)
    {
        var log = App.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tavrolet.GameServer");
        if (Certificate is not null)
        {
            if (CertificateIsNew) log.LogInformation("Made a self-signed TLS certificate in {DataDir}", DataDir);
            log.LogInformation("TLS certificate SHA-256: {Fingerprint}", ServerCertificate.Sha256Fingerprint(Certificate));
        }
        var store = App.Services.GetRequiredService<IGameStore>();
        await store.MigrateAsync(ct);
        if (store is PostgresGameStore shared)
        {
            var cluster = App.Services.GetRequiredService<IOptions<ClusterSettings>>().Value;
            await SharedCredentialCache.EnsureSameSecretAsync(shared.DataSource, SharedCredentialCache.SecretOf(cluster.VerifierSecret), ct);
        }
    }
}

/// <summary>Builds the game server from configuration: listening addresses, TLS, storage, endpoints and pages.</summary>
public static class GameServerApp
{
    public const string DefaultUrls = "https://127.0.0.1:5443";

    public static BuiltServer Build(string[] args, GameServerHostOptions? embedded = null)
    {
        // Kestrel binds the addresses itself (below); left in the host's settings, "--urls" would only make it warn.
        var urlsArgument = TakeUrls(ref args);
        var hostOptions = new WebApplicationOptions
        {
            // An embedded server reads no settings file (below), so it needs no thread watching one.
            Args = embedded is null ? args : [.. args, "--hostBuilder:reloadConfigOnChange=false"],
            ContentRootPath = AppContext.BaseDirectory,
        };
        // In-process the slim host is enough: it leaves out IIS integration, HTTP/3 and the hosting start-up
        // hooks, which the game would only load and start for nothing (memory, threads, start-up time).
        var builder = embedded is not null ? WebApplication.CreateSlimBuilder(hostOptions) : WebApplication.CreateBuilder(hostOptions);
        if (embedded is not null)
        {
            // In-process the server takes only what the host program hands it, not that program's settings files.
            builder.Configuration.Sources.Clear();
            var settings = new Dictionary<string, string?>(embedded.Settings)
            {
                ["DataDir"] = embedded.DataDir,
            };
            // An embedded server keeps no metrics and logs no request unless asked to: its one player
            // needs neither, and the host's log sink must never stand in the way of a reply.
            settings.TryAdd($"{MetricsEndpoint.Section}:Urls", "");
            settings.TryAdd($"Logging:LogLevel:{RequestLog.Category}", "Warning");
            builder.Configuration.AddInMemoryCollection(settings);
            builder.Logging.ClearProviders();
            if (embedded.Log is { } sink) builder.Logging.AddProvider(new SinkLoggerProvider(sink));
            // The host program stops the server itself, after its own quit save; a SIGTERM or Ctrl+C to the
            // process must not take the server away while that save is still on its way.
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        }
        else
        {
            // One line per entry, or JSON lines when "Logs:Format" says "json".
            builder.Logging.ClearProviders();
            if (string.Equals(builder.Configuration["Logs:Format"], "json", StringComparison.OrdinalIgnoreCase))
                builder.Logging.AddJsonConsole(json => { json.UseUtcTimestamp = true; json.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ"; });
            else
                builder.Logging.AddConsole(console => console.FormatterName = OneLineFormatter.FormatterName)
                    .AddConsoleFormatter<OneLineFormatter, ConsoleFormatterOptions>();
        }
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);

        var config = builder.Configuration;
        var dataDir = GameStores.DataDirOf(config);
        Directory.CreateDirectory(dataDir);

        var addresses = ListenAddress.ParseAll(embedded?.Urls ?? urlsArgument ?? (config["urls"] is { Length: > 0 } urls ? urls : DefaultUrls));
        // Kestrel also binds the endpoints of its own settings ("Kestrel:Endpoints:<name>:Url", from a file, a switch
        // or the environment); they obey the same rule. What it really bound is checked once it runs (BuiltServer.StartAsync).
        foreach (var endpoint in config.GetSection("Kestrel:Endpoints").GetChildren())
        {
            if (endpoint["Url"] is { Length: > 0 } url) ListenAddress.Parse(url);
        }

        var metricsAddresses = MetricsEndpoint.AddressesOf(config);
        var metricsListeners = new List<ListenOptions>();
        var pagesAddresses = embedded?.PagesUrls is { Length: > 0 } pagesUrls ? ListenAddress.ParseAll(pagesUrls) : [];
        if (pagesAddresses.Any(a => a.Https)) throw new ArgumentException("the pages listener serves plain http on loopback only");
        var pagesListeners = new List<ListenOptions>();

        X509Certificate2? certificate = null;
        var certificateIsNew = false;
        if (addresses.Concat(metricsAddresses).Any(a => a.Https))
        {
            var tls = config.GetSection(TlsSettings.Section).Get<TlsSettings>() ?? new TlsSettings();
            certificate = ServerCertificate.Load(tls, dataDir, out certificateIsNew);
        }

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
                    pagesListeners.Add(listen);
                });
            }
            foreach (var address in metricsAddresses)
            {
                kestrel.Listen(address.Address, address.Port, listen =>
                {
                    if (address.Https) listen.UseHttps(certificate!);
                    MetricsEndpoint.MarkAsMetrics(listen);
                    metricsListeners.Add(listen);
                });
            }
        });

        var services = builder.Services;
        services.Configure<GameRules>(config.GetSection(GameRules.Section));
        services.Configure<ServerLimits>(config.GetSection(ServerLimits.Section));
        services.Configure<ClusterSettings>(config.GetSection(ClusterSettings.Section));
        services.AddSingleton(embedded?.Clock ?? TimeProvider.System);
        services.AddSingleton<IGameStore>(provider => GameStores.Create(
            GameStores.SettingsOf(config),
            dataDir,
            provider.GetRequiredService<ILoggerFactory>().CreateLogger("Tavrolet.GameServer.Storage")));
        var limits = config.GetSection(ServerLimits.Section).Get<ServerLimits>() ?? new ServerLimits();
        services.AddSharedState(limits, config.GetSection(ClusterSettings.Section).Get<ClusterSettings>() ?? new ClusterSettings());
        services.AddSingleton<ServerServices>();
        if (metricsAddresses.Count > 0) services.AddServerMetrics();
        services.AddReadiness();
        services.AddScoped<FormRequest>();
        services.AddScoped<SignedInPlayer>();
        services.AddLimits(limits);
        services.AddPageCache();
        services.AddHsts(hsts => hsts.MaxAge = TimeSpan.FromDays(365));

        var app = builder.Build();
        if (metricsAddresses.Count > 0) app.UseMetricsListener();
        app.UsePagesListener();
        app.UseBalancerSupport(config);
        app.UseMiddleware<RequestLog>();
        app.UseHsts();
        app.UseMiddleware<ReplyErrors>();
        app.UsePerAddressLimits();
        app.MapGet("/healthz", () => "ok");
        app.MapGameEndpoints();
        app.MapPages();
        return new BuiltServer(app, certificate, certificateIsNew, dataDir) { MetricsListeners = metricsListeners, PagesListeners = pagesListeners };
    }

    static string? TakeUrls(ref string[] args)
    {
        string? urls = null;
        var rest = new List<string>(args.Length);
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is "--urls" or "/urls" && i + 1 < args.Length) urls = args[++i];
            else if (args[i].StartsWith("--urls=", StringComparison.Ordinal)) urls = args[i]["--urls=".Length..];
            else rest.Add(args[i]);
        }
        args = [.. rest];
        return urls;
    }
}

/// <summary>A host lifetime that listens to no process signal: the embedding program decides when the server stops.</summary>
sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
