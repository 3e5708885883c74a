using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Tavrolet.GameServer.Forms;
using Tavrolet.GameServer.Settings;
using Tavrolet.GameServer.Storage;

namespace Tavrolet.GameServer.Security;

/// <summary>
/// The limits per client address and per account. Their per-minute counts live in this process's
/// memory on SQLite (<see cref="MemoryWindowCounter"/>) and in the database that instances share on
/// PostgreSQL (<see cref="SharedCounters"/>); counts that must last longer than a minute (new
/// accounts per address per day, where a player has signed in) are kept in the store on either.
/// Whatever has ended is deleted every <see cref="CounterPruning.Interval"/>.
/// </summary>
public static class Limits
{
    /// <summary>Section "Limits" and the counts the limits keep.</summary>
    public static IServiceCollection AddLimits(this IServiceCollection services, IConfiguration config)
    {
        services.BindSettings<ServerLimits>(config, ServerLimits.Section, ProblemOf);
        services.AddSingleton<IWindowCounter>(provider =>
        {
            var clock = provider.GetRequiredService<TimeProvider>();
            return provider.GetRequiredService<IGameStore>() is PostgresGameStore shared
                ? new SharedCounters(shared.DataSource, clock)
                : new MemoryWindowCounter(clock, provider.GetRequiredService<IOptions<ServerLimits>>().Value.MemoryCounterKeys);
        });
        services.AddHostedService<CounterPruning>();
        return services;
    }

    // PBKDF2 takes no fewer than one iteration: below that every sign-up and sign-in would fail.
    static string? ProblemOf(ServerLimits limits) =>
        limits.PasswordIterations < 1 ? $"{ServerLimits.Section}:PasswordIterations must be at least 1." : null;

    /// <summary>Requests per minute from one address, counted for this endpoint alone, before anything else of the request is read.</summary>
    public static TBuilder RequirePerAddressLimit<TBuilder>(this TBuilder endpoint) where TBuilder : IEndpointConventionBuilder =>
        endpoint.WithMetadata(PerAddressLimit.Instance);

    /// <summary>Refuses a request to an endpoint of <see cref="RequirePerAddressLimit"/> past its address's requests this minute.</summary>
    public static void UsePerAddressLimits(this WebApplication app) =>
        app.Use(async (http, next) =>
        {
            if (http.GetEndpoint()?.Metadata.GetMetadata<PerAddressLimit>() is not null)
            {
                var services = http.RequestServices;
                var limits = services.GetRequiredService<IOptions<ServerLimits>>().Value;
                var key = $"request:{http.Request.Path.Value}|{ClientAddress.KeyOf(http.Connection.RemoteIpAddress)}";
                var count = (await services.GetRequiredService<IWindowCounter>().RecordAsync([key], http.RequestAborted))[0];
                if (count > Math.Max(1, limits.RequestsPerAddressPerMinute)) throw new PlayerRefusal(Refusals.TooManyAttempts);
            }
            await next(http);
        });

    /// <summary>The day's count of new accounts from one address.</summary>
    public static string RegistrationsKey(string address) => "registered:" + address;

    public static readonly TimeSpan RegistrationsWindow = TimeSpan.FromDays(1);

    sealed class PerAddressLimit
    {
        public static readonly PerAddressLimit Instance = new();
    }
}

/// <summary>Deletes the counts whose window has ended, in memory and in the store.</summary>
sealed class CounterPruning(IGameStore store, IWindowCounter counts, TimeProvider clock, ILogger<CounterPruning> log) : BackgroundService
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(30);

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(Interval, clock);
        while (await timer.WaitForNextTickAsync(stop))
        {
            try
            {
                (counts as MemoryWindowCounter)?.Prune();
                var deleted = await store.DeleteEndedCountsAsync(clock.GetUtcNow(), stop);
                if (deleted > 0) log.LogDebug("Deleted {Count} ended counts", deleted);
            }
            catch (Exception error) when (error is not OperationCanceledException || !stop.IsCancellationRequested)
            {
                log.LogWarning("Ended counts could not be deleted: {Reason}", error.Message);
            }
        }
    }
}
