using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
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
