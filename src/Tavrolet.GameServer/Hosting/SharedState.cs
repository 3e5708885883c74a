using Microsoft.Extensions.DependencyInjection;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Settings;
using Tavrolet.GameServer.Storage;

namespace Tavrolet.GameServer.Hosting;

/// <summary>
/// What instances must agree on lives where they all are: with a verifier secret the verified
/// players are kept in the database (the limits' counts, likewise shared, are <see cref="Limits"/>');
/// a SQLite server, alone by nature, keeps them in its memory.
/// </summary>
public static class SharedState
{
    public static IServiceCollection AddSharedState(this IServiceCollection services, ServerLimits limits, ClusterSettings cluster)
    {
        // Read now, so that a faulty secret stops the start.
        var secret = SharedCredentialCache.SecretOf(cluster.VerifierSecret);
        var idle = TimeSpan.FromSeconds(limits.CredentialCacheSeconds);
        var max = TimeSpan.FromSeconds(limits.CredentialCacheMaxSeconds);

        services.AddSingleton<ICredentialCache>(provider =>
        {
            var clock = provider.GetRequiredService<TimeProvider>();
            var local = new CredentialCache(clock, idle, max, limits.CredentialCacheMaxEntries);
            return provider.GetRequiredService<IGameStore>() is PostgresGameStore shared && secret is not null
                ? new SharedCredentialCache(local, shared.DataSource, secret, clock, idle, max)
                : local;
        });
        return services;
    }
}
