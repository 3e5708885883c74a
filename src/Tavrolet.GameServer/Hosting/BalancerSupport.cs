using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Tavrolet.GameServer.Storage;

namespace Tavrolet.GameServer.Hosting;

/// <summary>
/// What an instance behind a load balancer needs: the readiness check the balancer polls, and the
/// player's own address from "X-Forwarded-For", believed only from the balancers named in
/// "Proxy:KnownProxies" (";"-separated addresses), so every limit per address still sees the player.
/// </summary>
public static class BalancerSupport
{
    public const string ReadinessPath = "/readyz";

    public static IServiceCollection AddReadiness(this IServiceCollection services) =>
        services.AddHealthChecks().AddCheck<StoreReadiness>("store").Services;

    public static void UseBalancerSupport(this WebApplication app, IConfiguration config)
    {
        var proxies = (config["Proxy:KnownProxies"] ?? "")
            .Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(text => IPAddress.TryParse(text, out var address) ? address
                : throw new ArgumentException($"Proxy:KnownProxies: \"{text}\" is not an IP address."))
            .ToList();
        if (proxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in proxies) forwarded.KnownProxies.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }
        app.MapHealthChecks(ReadinessPath);
    }

    /// <summary>Ready when the store answers a query.</summary>
    sealed class StoreReadiness(IGameStore store) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default)
        {
            try
            {
                await store.FindByIdAsync(0, ct);
                return HealthCheckResult.Healthy();
            }
            catch (Exception error) when (error is not OperationCanceledException)
            {
                return HealthCheckResult.Unhealthy("The store does not answer.", error);
            }
        }
    }
}
