using Microsoft.AspNetCore.Routing;
using Tavrolet.GameServer.Protocol;
using Tavrolet.GameServer.Storage;

namespace Tavrolet.GameServer.Features;

/// <summary>getmoney.php: the prize claim of a player who completed the last level.</summary>
public static class PrizeEndpoints
{
    public static void MapPrizeEndpoints(this IEndpointRouteBuilder app) =>
        app.MapForm("getmoney.php", ClaimAsync);

    static async Task<string> ClaimAsync(FormRequest request)
    {
        var s = request.Services;
        var email = request.Email();
        var password = request.Password();
        s.CountAttempt("getmoney", request.ClientAddress, email);
        var id = await s.AuthenticateAsync(email, password, request.Aborted);

        await s.Store.WriteAsync(async writer =>
        {
            var account = await ServerServices.StoredAsync(writer, id);
            var lastLevel = s.Rules.LevelCount;
            if (account.Level != lastLevel || account.Pipes != s.Rules.TargetOf(lastLevel))
                throw new PlayerRefusal(Refusals.PrizeNotWon, lastLevel);
            if (await writer.HasClaimAsync(account.Id, account.GameRound)) throw new PlayerRefusal(Refusals.PrizeAlreadyClaimed);
            await writer.InsertClaimAsync(new PrizeClaim(account.Id, account.GameRound, s.Clock.GetUtcNow(), account.Email, account.Country));
            return account.Id;
        }, request.Aborted);
        return "Success";
    }
}
