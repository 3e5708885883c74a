using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Tavrolet.GameServer.Settings;

namespace Tavrolet.GameServer.Storage;

public static class StorageSetup
{
    /// <summary>The one store of the server, as section "Storage" names it: SQLite in the data folder, or PostgreSQL.</summary>
    public static IServiceCollection AddGameStorage(this IServiceCollection services, IConfiguration config, string dataDir) =>
        services.BindSettings<StorageSettings>(config, StorageSettings.Section, GameStores.ProblemOf)
            .AddSingleton<IGameStore>(provider => GameStores.Create(
                provider.GetRequiredService<IOptions<StorageSettings>>().Value,
                dataDir,
                provider.GetRequiredService<ILoggerFactory>().CreateLogger("Tavrolet.GameServer.Storage")));
}
