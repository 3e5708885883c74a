using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Options;
using Tavrolet.GameServer.Protocol;
using Tavrolet.GameServer.Settings;
using Tavrolet.GameServer.Storage;

namespace Tavrolet.GameServer.Pages;

/// <summary>The web pages the game opens in the browser: instructions in three languages and the winners list.</summary>
public static class PageEndpoints
{
    public const int WinnersShown = 100;

    public static void MapPages(this IEndpointRouteBuilder app)
    {
        app.MapGet("/Tavrolet/Instructions/InstructionsEN.php", (HttpContext http, IOptions<GameRules> rules) =>
            InstructionsPage.Render(http, PlayerLanguage.English, rules.Value));
        app.MapGet("/Tavrolet/Instructions/InstructionsUA.php", (HttpContext http, IOptions<GameRules> rules) =>
            InstructionsPage.Render(http, PlayerLanguage.Ukrainian, rules.Value));
        app.MapGet("/Tavrolet/Instructions/InstructionsRU.php", (HttpContext http, IOptions<GameRules> rules) =>
            InstructionsPage.Render(http, PlayerLanguage.Russian, rules.Value));
        app.MapGet("/Tavrolet/Winners/Winners.php", async (HttpContext http, IGameStore store) =>
            WinnersPage.Render(http, PlayerLanguages.FromRequest(http.Request),
                await store.RecentClaimsAsync(WinnersShown, http.RequestAborted)));
    }

    public static string TagOf(PlayerLanguage language) => language switch
    {
        PlayerLanguage.Ukrainian => "uk",
        PlayerLanguage.Russian => "ru",
        _ => "en",
    };
}
