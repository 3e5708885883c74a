using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Tavrolet.GameServer.Settings;
using Tavrolet.Protocol;

namespace Tavrolet.GameServer.Features;

/// <summary>
/// The game's form endpoints, POST /Tavrolet/DatBas/&lt;file&gt;. Every one reads its form through
/// <see cref="FormFilters.ReadFormAsync"/>; those of a player's account sign in through
/// <see cref="FormFilters.SignInAsync"/> first and get the <see cref="SignedInPlayer"/>. A handler's
/// text is the plain-text reply; refusals and errors are answered by <see cref="Hosting.ReplyErrors"/>.
/// </summary>
public static class GameEndpoints
{
    /// <summary>Section "Rules" and what every handler is given.</summary>
    public static IServiceCollection AddGameEndpoints(this IServiceCollection services, IConfiguration config) =>
        services.BindSettings<GameRules>(config, GameRules.Section, ProblemOf)
            .AddSingleton<ServerServices>()
            .AddScoped<FormRequest>()
            .AddScoped<SignedInPlayer>();

    // Without a level, or with levels of no pipes, there is no game to play.
    static string? ProblemOf(GameRules rules) =>
        rules.LevelCount < 1 ? $"{GameRules.Section}:LevelCount must be at least 1."
        : rules.PipesPerLevelStep < 1 ? $"{GameRules.Section}:PipesPerLevelStep must be at least 1."
        : null;

    public static void MapGameEndpoints(this IEndpointRouteBuilder app)
    {
        var forms = app.MapGroup(Endpoints.Path.TrimEnd('/')).AddEndpointFilter(FormFilters.ReadFormAsync);
        var players = forms.MapGroup("").AddEndpointFilter(FormFilters.SignInAsync);
        AccountEndpoints.Map(forms, players);
        PromoCodeEndpoints.Map(players);
        ProgressEndpoints.Map(players);
        LivesEndpoints.Map(players);
        PrizeEndpoints.Map(players);
    }
}
