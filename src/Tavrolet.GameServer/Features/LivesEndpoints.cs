/*
 * Two form posts that change a player's lives, each answered by a handler that leaves the decision
 * to LivesRules. A handler first reads the numbers the game sent, then runs the rule inside the
 * single write of UpdateAccountAsync, so the rule judges the account as stored at that moment. The
 * bonus call answers with the whole user record, the advert call with the new lives alone.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Tavrolet.Protocol;

namespace Tavrolet.GameServer.Features;

/// <summary>getbonuslifes.php (bonus lives into the game) and ads.php (rewarded adverts).</summary>
public static class LivesEndpoints
{
    public static void Map(RouteGroupBuilder players)
    {
        players.MapPost(Endpoints.GetBonusLives, CollectBonusAsync);
        players.MapPost(Endpoints.Ads, AdvertsAsync);
    }

    static async Task<string> CollectBonusAsync(FormRequest request, SignedInPlayer player, ServerServices s)
    {
        var sentLives = request.Form.Number(FormFields.UserLives);
        // ReceivedAt and the clock's now are not interchangeable: the first tells whether the
        // lives label was sent before a grant, the second dates the new grant.
        var account = await s.UpdateAccountAsync(player.AccountId,
            stored => LivesRules.CollectBonus(stored, sentLives, s.Rules, request.ReceivedAt, s.Clock.GetUtcNow()), request.Aborted);
        return s.RecordOf(account, player.Password);
    }

    static async Task<string> AdvertsAsync(FormRequest request, SignedInPlayer player, ServerServices s)
    {
        var sentLives = request.Form.Number(FormFields.UserLives);
        var clicks = request.Form.Number(FormFields.AdvertClicks);
        var views = request.Form.Number(FormFields.AdvertViews);
        var account = await s.UpdateAccountAsync(player.AccountId,
            stored => LivesRules.ApplyAdverts(stored, sentLives, views, clicks, s.Rules, request.ReceivedAt, s.Clock.GetUtcNow()), request.Aborted);
        return Reply.Lives(account.Lives);
    }
}
