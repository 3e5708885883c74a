using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Microsoft.Net.Http.Headers;
using Tavrolet.GameServer.Protocol;
using Tavrolet.GameServer.Settings;
using Tavrolet.GameServer.Storage;

namespace Tavrolet.GameServer.Pages;

/// <summary>The web pages the game opens in the browser: instructions in three languages and the winners list.</summary>
public static class PageEndpoints
{
    public const int WinnersShown = 100;
    public const string InstructionsFolder = "/Tavrolet/Instructions", WinnersFolder = "/Tavrolet/Winners";

    /// <summary>The winners page is public and anyone can ask for it as often as they like; served from
    /// memory for this long, a flood of it never reaches the database.</summary>
    public static readonly TimeSpan WinnersCacheTime = TimeSpan.FromSeconds(10);
    const string WinnersCache = "winners";

    public static IServiceCollection AddPageCache(this IServiceCollection services) =>
        services.AddOutputCache(options => options.AddPolicy(WinnersCache, policy => policy
            .Expire(WinnersCacheTime)
            .SetVaryByHeader(HeaderNames.AcceptLanguage)));

    static readonly (string File, PlayerLanguage Language)[] InstructionFiles =
    [
        ("InstructionsEN.php", PlayerLanguage.English),
        ("InstructionsUA.php", PlayerLanguage.Ukrainian),
        ("InstructionsRU.php", PlayerLanguage.Russian),
    ];

    public static void MapPages(this IEndpointRouteBuilder app)
    {
        foreach (var (file, language) in InstructionFiles)
        {
            app.MapGet(InstructionsFolder + "/" + file, (HttpContext http, IOptions<GameRules> rules) =>
                InstructionsPage.Render(http, language, rules.Value));
        }
        app.MapGet(WinnersFolder + "/Winners.php", async (HttpContext http, IGameStore store) =>
            WinnersPage.Render(http, PlayerLanguages.FromRequest(http.Request),
                await store.RecentClaimsAsync(WinnersShown, http.RequestAborted)))
            .CacheOutput(WinnersCache);
    }

    public static string TagOf(PlayerLanguage language) => language switch
    {
        PlayerLanguage.Ukrainian => "uk",
        PlayerLanguage.Russian => "ru",
        _ => "en",
    };
}
