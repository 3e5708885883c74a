using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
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

    /// <summary>Checks the settings and migrates the database; call before starting.</summary>
    public async Task PrepareAsync(CancellationToken ct = default)
    {
        SettingsBinding.CheckAll(App.Services);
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

/// <summary>
/// Builds the game server from configuration, one concern at a time: where it listens, its logs and
/// metrics, the store, the limits and what instances share, the rules and endpoints, and the pages.
/// Each concern binds its settings section once; every section is checked before the store is migrated.
/// </summary>
public static class GameServerApp
{
    public const string DefaultUrls = "https://127.0.0.1:5443";

    public static BuiltServer Build(string[] args, GameServerHostOptions? embedded = null)
    {
        // Kestrel binds the addresses itself (ServerListeners); left in the host's settings, "--urls" would only make it warn.
        var urlsArgument = TakeUrls(ref args);
        var builder = NewBuilder(args, embedded);
        var config = builder.Configuration;
        var dataDir = GameStores.DataDirOf(config);
        Directory.CreateDirectory(dataDir);

        var listeners = ServerListeners.ListenOn(builder,
            embedded?.Urls ?? urlsArgument ?? (config["urls"] is { Length: > 0 } urls ? urls : DefaultUrls), embedded?.PagesUrls, dataDir);
        builder.AddServerObservability(embedded, metrics: listeners.HasMetrics);
        builder.Services
            .AddSingleton(embedded?.Clock ?? TimeProvider.System)
            .AddGameStorage(config, dataDir)
            .AddLimits(config)
            .AddSharedState(config)
            .AddGameEndpoints(config)
            .AddPageCache()
            .AddReadiness()
            .AddHsts(hsts => hsts.MaxAge = TimeSpan.FromDays(365));

        var app = builder.Build();
        // Each side listener answers its own requests and no other, before anything is logged or limited.
        if (listeners.HasMetrics) app.UseMetricsListener();
        app.UsePagesListener();
        app.UseBalancerSupport(config);
        app.UseMiddleware<RequestLog>();
        app.UseHsts();
        app.UseMiddleware<ReplyErrors>();
        app.UsePerAddressLimits();
        app.MapGet("/healthz", () => "ok");
        app.MapGameEndpoints();
        app.MapPages();
        return new BuiltServer(app, listeners.Certificate, listeners.CertificateIsNew, dataDir)
        {
            MetricsListeners = listeners.Metrics,
            PagesListeners = listeners.Pages,
        };
    }

    static WebApplicationBuilder NewBuilder(string[] args, GameServerHostOptions? embedded)
    {
        var hostOptions = new WebApplicationOptions
        {
            // An embedded server reads no settings file (below), so it needs no thread watching one.
            Args = embedded is null ? args : [.. args, "--hostBuilder:reloadConfigOnChange=false"],
            ContentRootPath = AppContext.BaseDirectory,
        };
        if (embedded is null) return WebApplication.CreateBuilder(hostOptions);

        // In-process the slim host is enough: it leaves out IIS integration, HTTP/3 and the hosting start-up
        // hooks, which the game would only load and start for nothing (memory, threads, start-up time).
        var builder = WebApplication.CreateSlimBuilder(hostOptions);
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
        // The host program stops the server itself, after its own quit save; a SIGTERM or Ctrl+C to the
        // process must not take the server away while that save is still on its way.
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        if (embedded.ListenSocket is { } held)
        {
            builder.WebHost.UseSockets(sockets => sockets.CreateBoundListenSocket = endpoint =>
                held(endpoint) ?? Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets.SocketTransportOptions.CreateDefaultBoundListenSocket(endpoint));
        }
        return builder;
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
