using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Tavrolet.GameServer.Observability;
using Tavrolet.GameServer.Protocol;
using Tavrolet.GameServer.Security;
using Tavrolet.GameServer.Settings;

namespace Tavrolet.GameServer.Hosting;

/// <summary>
/// Plain request limits per client address, for the endpoints where any use may be a guess or a
/// farm: registrations (per minute and per day), promo codes and prize claims (per minute). A
/// refused request gets the game's reply form in the player's language.
/// </summary>
public static class RequestLimits
{
    public const string Registration = "registration";
    public const string PerAddress = "per-address";

    public static IServiceCollection AddRequestLimits(this IServiceCollection services, ServerLimits limits) =>
        services.AddRateLimiter(options =>
        {
            // Each endpoint counts for itself.
            options.AddPolicy(PerAddress, http => RateLimitPartition.GetFixedWindowLimiter(
                http.Request.Path.Value + "|" + ClientAddress.KeyOf(http.Connection.RemoteIpAddress), _ => Window(limits.RequestsPerAddressPerMinute, TimeSpan.FromMinutes(1))));
            options.AddPolicy(Registration, http => RateLimitPartition.Get(
                ClientAddress.KeyOf(http.Connection.RemoteIpAddress), _ => RateLimiter.CreateChained(
                    new FixedWindowRateLimiter(Window(limits.RequestsPerAddressPerMinute, TimeSpan.FromMinutes(1))),
                    new FixedWindowRateLimiter(Window(limits.RegistrationsPerAddressPerDay, TimeSpan.FromDays(1))))));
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

    static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) => new()
    {
        PermitLimit = Math.Max(1, permits),
        Window = window,
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
