using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Settings;
using Tavrolet.Protocol;

namespace Tavrolet.GameServer.Features;

/// <summary>getbonuslifes.php (bonus lives into the game) and ads.php (rewarded adverts).</summary>
public static class LivesEndpoints
{
    public static void Map(RouteGroupBuilder players)
    {
        players.MapPost("getbonuslifes.php", CollectBonusAsync);
        players.MapPost("ads.php", AdvertsAsync);
    }

    static async Task<string> CollectBonusAsync(FormRequest request, SignedInPlayer player, ServerServices s)
    {
        var sentLives = request.Form.Number("userlifesgame");
        var account = await s.UpdateAccountAsync(player.AccountId, stored =>
        {
            stored.Lives = Saturating.Add(Math.Min(sentLives, stored.Lives), stored.BonusLivesAvailable);
            stored.BonusLivesAvailable = 0;
        }, request.Aborted);
        return s.RecordOf(account, player.Password);
    }

    static async Task<string> AdvertsAsync(FormRequest request, SignedInPlayer player, ServerServices s)
    {
        var sentLives = request.Form.Number("userlifesgame");
        var clicks = request.Form.Number("adsclic");
        var views = request.Form.Number("ads");
        var account = await s.UpdateAccountAsync(player.AccountId,
            stored => ApplyAdverts(stored, sentLives, views, clicks, s.Rules), request.Aborted);
        return Reply.Lives(account.Lives);
    }

    /// <summary>
    /// The rise of each running total since the last report is the number of new rewards; a total
    /// that went down (a new game on the device) only sets a new base. Views and clicks are each
    /// credited at most <see cref="GameRules.RewardedViewsPerLevel"/> times per level.
    /// </summary>
    public static void ApplyAdverts(Account account, int sentLives, int views, int clicks, GameRules rules)
    {
        if (account.AdsLevel != account.Level)
        {
            account.AdsLevel = account.Level;
            account.AdsViewsCredited = 0;
            account.AdsClicksCredited = 0;
        }

        var newViews = Credit(views, account.AdsTotal, account.AdsViewsCredited, rules.RewardedViewsPerLevel);
        var newClicks = Credit(clicks, account.AdsClickTotal, account.AdsClicksCredited, rules.RewardedViewsPerLevel);
        account.AdsTotal = views;
        account.AdsClickTotal = clicks;
        account.AdsViewsCredited += newViews;
        account.AdsClicksCredited += newClicks;

        account.Lives = (int)Math.Min(sentLives, (long)account.Lives + newViews + newClicks);
    }

    static int Credit(int total, int storedTotal, int creditedThisLevel, int perLevel)
    {
        var rise = (long)total - storedTotal;
        if (rise <= 0) return 0;
        return (int)Math.Min(rise, Math.Max(0, perLevel - creditedThisLevel));
    }
}
