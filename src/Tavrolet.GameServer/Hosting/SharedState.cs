using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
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
    /// <summary>Section "Cluster" and the verified players, shared when the instances agree on a secret.</summary>
    public static IServiceCollection AddSharedState(this IServiceCollection services, IConfiguration config)
    {
        services.BindSettings<ClusterSettings>(config, ClusterSettings.Section, SecretProblemOf);
        services.AddSingleton<ICredentialCache>(provider =>
        {
            var limits = provider.GetRequiredService<IOptions<ServerLimits>>().Value;
            var secret = SharedCredentialCache.SecretOf(provider.GetRequiredService<IOptions<ClusterSettings>>().Value.VerifierSecret);
            var idle = TimeSpan.FromSeconds(limits.CredentialCacheSeconds);
            var max = TimeSpan.FromSeconds(limits.CredentialCacheMaxSeconds);
            var clock = provider.GetRequiredService<TimeProvider>();
            var local = new CredentialCache(clock, idle, max, limits.CredentialCacheMaxEntries);
            return provider.GetRequiredService<IGameStore>() is PostgresGameStore shared && secret is not null
                ? new SharedCredentialCache(local, shared.DataSource, secret, clock, idle, max)
                : local;
        });
        return services;
    }

    // A faulty secret stops the start.
    static string? SecretProblemOf(ClusterSettings cluster)
    {
        try
        {
            SharedCredentialCache.SecretOf(cluster.VerifierSecret);
            return null;
        }
        catch (InvalidOperationException error)
        {
            return error.Message;
        }
    }
}
