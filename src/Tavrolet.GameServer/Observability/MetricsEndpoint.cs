using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using OpenTelemetry.Metrics;
using Tavrolet.GameServer.Hosting;

namespace Tavrolet.GameServer.Observability;

/// <summary>
/// The Prometheus scrape endpoint "/metrics" on listeners of its own ("Metrics:Urls", by default
/// http://127.0.0.1:9464, loopback only), so the public port never shows it and it never answers
/// the game's requests. An empty setting turns metrics off.
/// </summary>
public static class MetricsEndpoint
{
    public const string Section = "Metrics";
    public const string DefaultUrls = "http://127.0.0.1:9464";
    const string ConnectionKey = "tavrolet.metrics-listener";

    public static IReadOnlyList<ListenAddress> AddressesOf(IConfiguration config) =>
        config[$"{Section}:Urls"] is { } urls
            ? urls.Trim().Length == 0 ? [] : ListenAddress.ParseAll(urls)
            : ListenAddress.ParseAll(DefaultUrls);

    public static void AddServerMetrics(this IServiceCollection services) =>
        services.AddOpenTelemetry().WithMetrics(metrics => metrics
            .AddMeter(ServerMetrics.MeterName)
            .AddAspNetCoreInstrumentation()
            .AddNpgsqlInstrumentation()
            .AddPrometheusExporter());

    /// <summary>Marks every connection of this listener as the metrics listener's.</summary>
    public static void MarkAsMetrics(ListenOptions listen) =>
        listen.Use(next => connection =>
        {
            connection.Items[ConnectionKey] = true;
            return next(connection);
        });

    /// <summary>Serves "/metrics" on the metrics listeners and nothing else there.</summary>
    public static void UseMetricsListener(this WebApplication app)
    {
        app.UseOpenTelemetryPrometheusScrapingEndpoint(http => IsMetricsListener(http) && http.Request.Path == "/metrics");
        app.Use(next => http =>
        {
            if (!IsMetricsListener(http)) return next(http);
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
    }

    static bool IsMetricsListener(HttpContext http) =>
        http.Features.Get<IConnectionItemsFeature>()?.Items.ContainsKey(ConnectionKey) == true;
}
