/*
 * Takes a prize claim and records it once for each completed game round. The check of the
 * progress, the search for an earlier claim and the insert run in one write, and a PlayerRefusal
 * thrown on the way rolls it back.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Tavrolet.GameServer.Forms;
using Tavrolet.GameServer.Security;
using Tavrolet.GameServer.Storage;
using Tavrolet.Protocol;

namespace Tavrolet.GameServer.Features;

/// <summary>getmoney.php: the prize claim of a player who completed the last level.</summary>
public static class PrizeEndpoints
{
    public static void Map(RouteGroupBuilder players) =>
        players.MapPost(Endpoints.GetMoney, ClaimAsync).RequirePerAddressLimit();

    static async Task<string> ClaimAsync(FormRequest request, SignedInPlayer player, ServerServices s)
    {
        await s.Store.WriteAsync(async writer =>
        {
            var account = await ServerServices.StoredAsync(writer, player.AccountId);
            var lastLevel = s.Rules.LevelCount;
            // ProgressRules moves a finished level on to the start of the next, except at the last
            // level, so a finished game stays stored as this level with its full target.
            if (account.Level != lastLevel || account.Pipes != s.Rules.TargetOf(lastLevel))
                throw new PlayerRefusal(Refusals.PrizeNotWon, lastLevel);
            // Claims are looked up by account and round, so one from another GameRound does not
            // block this one.
            if (await writer.HasClaimAsync(account.Id, account.GameRound)) throw new PlayerRefusal(Refusals.PrizeAlreadyClaimed);
            await writer.InsertClaimAsync(new PrizeClaim(account.Id, account.GameRound, s.Clock.GetUtcNow(), account.Email, account.Country));
            return account.Id;
        }, request.Aborted);
        return "Success";
    }
}
