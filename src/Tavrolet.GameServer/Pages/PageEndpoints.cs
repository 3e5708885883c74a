/*
 * Maps the instructions and winners pages to fixed GET addresses. Instructions have one address
 * per language and are rendered on each request, while the single winners address takes its
 * language from the request and gets its page from WinnersPageCache. AddPageCache must run while
 * services are being registered, before MapPages is used, because the winners handler receives
 * that cache from the container.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Tavrolet.GameServer.Forms;
using Tavrolet.GameServer.Settings;

namespace Tavrolet.GameServer.Pages;

/// <summary>The web pages the game opens in the browser: instructions in three languages and the winners list.</summary>
public static class PageEndpoints
{
    public const int WinnersShown = 100;
    public const string InstructionsFolder = "/Tavrolet/Instructions", WinnersFolder = "/Tavrolet/Winners";

    public static IServiceCollection AddPageCache(this IServiceCollection services) =>
        services.AddSingleton<WinnersPageCache>();

    /// <summary>
    /// The .php endings are just route text; the handlers below answer them.
    /// </summary>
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
            // Each pass of the loop has its own language variable, so every handler keeps the one
            // it was mapped with.
            app.MapGet(InstructionsFolder + "/" + file, (HttpContext http, IOptions<GameRules> rules) =>
                InstructionsPage.Render(http, language, rules.Value));
        }
        app.MapGet(WinnersFolder + "/Winners.php", async (HttpContext http, WinnersPageCache winners) =>
        {
            var language = PlayerLanguages.FromRequest(http.Request);
            return PageLayout.Html(http, await winners.PageAsync(language, http.RequestAborted));
        });
    }

    /// <summary>
    /// These are language tags for the lang attribute, hence uk here although the file name says
    /// UA.
    /// </summary>
    public static string TagOf(PlayerLanguage language) => language switch
    {
        PlayerLanguage.Ukrainian => "uk",
        PlayerLanguage.Russian => "ru",
        _ => "en",
    };
}
