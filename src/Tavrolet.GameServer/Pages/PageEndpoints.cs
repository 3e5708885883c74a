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
            app.MapGet("/Tavrolet/Instructions/" + file, (HttpContext http, IOptions<GameRules> rules) =>
                InstructionsPage.Render(http, language, rules.Value));
        }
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
