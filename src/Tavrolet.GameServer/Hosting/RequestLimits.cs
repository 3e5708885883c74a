using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Tavrolet.GameServer.Observability;
using Tavrolet.GameServer.Protocol;
using Tavrolet.GameServer.Security;
using Tavrolet.GameServer.Settings;
using Tavrolet.GameServer.Storage;

namespace Tavrolet.GameServer.Hosting;

/// <summary>
/// Plain request limits per client address, for the endpoints where any use may be a guess or a
/// farm: registrations (per minute and per day), promo codes and prize claims (per minute). A
/// refused request gets the game's reply form in the player's language. Instances on one PostgreSQL
/// count these windows there together.
/// </summary>
public static class RequestLimits
{
    public const string Registration = "registration";
    public const string PerAddress = "per-address";

    public static IServiceCollection AddRequestLimits(this IServiceCollection services, ServerLimits limits) =>
        services.AddRateLimiter(options =>
        {
            // Each endpoint counts for itself.
            options.AddPolicy(PerAddress, http => RateLimitPartition.Get(
                http.Request.Path.Value + "|" + ClientAddress.KeyOf(http.Connection.RemoteIpAddress),
                key => Window(http, key, limits.RequestsPerAddressPerMinute, TimeSpan.FromMinutes(1))));
            options.AddPolicy(Registration, http => RateLimitPartition.Get(
                "register|" + ClientAddress.KeyOf(http.Connection.RemoteIpAddress), key => RateLimiter.CreateChained(
                    Window(http, key, limits.RequestsPerAddressPerMinute, TimeSpan.FromMinutes(1)),
                    Window(http, key, limits.RegistrationsPerAddressPerDay, TimeSpan.FromDays(1)))));
            options.RejectionStatusCode = StatusCodes.Status200OK;
            options.OnRejected = async (context, ct) =>
            {
                var waitLong = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) && retryAfter > TimeSpan.FromMinutes(1);
                var text = waitLong ? Refusals.TooManyRegistrations : Refusals.TooManyAttempts;
                ServerMetrics.Refused("throttled");
                RequestLog.SetOutcome(context.HttpContext, "refused:throttled");
                await ReplyErrors.ReplyAsync(context.HttpContext, text.In(PlayerLanguages.FromRequest(context.HttpContext.Request)));
            };
        });

    /// <summary>A window of its own in memory, or, when instances share PostgreSQL, one they all count in.</summary>
    static RateLimiter Window(HttpContext http, string key, int permits, TimeSpan window) =>
        http.RequestServices.GetRequiredService<IGameStore>() is PostgresGameStore shared
            ? new SharedWindowLimiter(shared.DataSource, http.RequestServices.GetRequiredService<TimeProvider>(), key, Math.Max(1, permits), window)
            : new FixedWindowRateLimiter(new FixedWindowRateLimiterOptions
            {
                PermitLimit = Math.Max(1, permits),
                Window = window,
                QueueLimit = 0,
                AutoReplenishment = true,
            });
}
