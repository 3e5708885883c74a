using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Settings;

namespace Tavrolet.GameServer.Features;

/// <summary>Lives that come from outside play: bonus lives collected, and rewarded adverts.</summary>
public static class LivesRules
{
    /// <summary>
    /// The available bonus lives join the lower of the sent and stored lives. With none available
    /// nothing changes, so a second tap's older lives label cannot take back what the first one gave.
    /// </summary>
    public static void CollectBonus(Account account, int sentLives, GameRules rules, DateTimeOffset receivedAt, DateTimeOffset now)
    {
        if (account.BonusLivesAvailable <= 0) return;
        account.Lives = Kept(account, sentLives, rules, receivedAt);
        Grant(account, account.BonusLivesAvailable, rules, now);
        account.BonusLivesAvailable = 0;
    }

    /// <summary>Lives from outside play: they join the stored lives, and stay when a save from before them arrives.</summary>
    public static void Grant(Account account, int lives, GameRules rules, DateTimeOffset now)
    {
        if (lives <= 0) return;
        var earlier = IsRecent(account, rules, now) ? account.LivesGranted : 0;
        account.Lives = Saturating.Add(account.Lives, lives);
        account.LivesGranted = Saturating.Add(earlier, lives);
        account.LivesGrantedAt = now;
    }

    /// <summary>
    /// The lives to keep when a request brings this lives label: the lower of label and stored
    /// lives, as lives are lost in play. A label that cannot show a recent grant yet (its request
    /// came in before the grant, or it shows no more than the lives without it) was sent before the
    /// player saw the grant: the lives lost count, the grant stays on top. Never more than stored.
    /// </summary>
    public static int Kept(Account account, int sentLives, GameRules rules, DateTimeOffset receivedAt)
    {
        var sent = Math.Max(0, sentLives);
        if (account.LivesGranted > 0 && IsRecent(account, rules, receivedAt))
        {
            var without = account.Lives - account.LivesGranted;
            if (receivedAt < account.LivesGrantedAt || sent <= without)
                return (int)Math.Min(account.Lives, Math.Max(0, Math.Min(sent, without)) + (long)account.LivesGranted);
        }
        return Math.Min(sent, account.Lives);
    }

    static bool IsRecent(Account account, GameRules rules, DateTimeOffset at) =>
        at < account.LivesGrantedAt + TimeSpan.FromSeconds(rules.GrantGraceSeconds);

    /// <summary>
    /// The rise of each running total since the last report is the number of new rewards, within
    /// what the game allows: <see cref="GameRules.RewardedViewsPerLevel"/> views and as many clicks
    /// per level reached, no faster than one view per <see cref="GameRules.SecondsPerRewardedView"/>,
    /// and a click only with a view (one per credited view, and one for the advert on screen now).
    /// A report behind the stored totals crossed a later one on the way: it earns nothing, and its
    /// older lives label takes nothing back. Totals far behind mean the device counts from zero
    /// again, and only set a new base.
    /// </summary>
    public static void ApplyAdverts(Account account, int sentLives, int views, int clicks, GameRules rules, DateTimeOffset receivedAt, DateTimeOffset now)
    {
        if (account.Level > account.AdsLevel)
        {
            account.AdsLevel = account.Level;
            account.AdsViewsCredited = 0;
            account.AdsClicksCredited = 0;
        }

        var viewsBehind = (long)account.AdsTotal - views;
        var clicksBehind = (long)account.AdsClickTotal - clicks;
        if (viewsBehind > rules.LateAdvertReportSteps || clicksBehind > rules.LateAdvertReportSteps)
        {
            account.AdsTotal = views;
            account.AdsClickTotal = clicks;
            account.Lives = Kept(account, sentLives, rules, receivedAt);
            return;
        }

        var newViews = (int)Math.Min(Math.Max(0, -viewsBehind), Math.Min(
            Math.Max(0, rules.RewardedViewsPerLevel - account.AdsViewsCredited), PaceAllows(account, rules, now)));
        TakePace(account, rules, now, newViews);
        account.AdsViewsCredited += newViews;
        var newClicks = (int)Math.Min(Math.Max(0, -clicksBehind), Math.Max(0, Math.Min(
            rules.RewardedViewsPerLevel - account.AdsClicksCredited, account.AdsViewsCredited + 1 - account.AdsClicksCredited)));
        account.AdsClicksCredited += newClicks;
        account.AdsTotal = Math.Max(account.AdsTotal, views);
        account.AdsClickTotal = Math.Max(account.AdsClickTotal, clicks);

        var rewards = newViews + newClicks;
        var late = viewsBehind > 0 || clicksBehind > 0;
        // The label already counts the new rewards; what it shows besides them is judged like a save's.
        var kept = late ? account.Lives : Kept(account, (int)Math.Max(0, (long)sentLives - rewards), rules, receivedAt);
        account.Lives = Saturating.Add(kept, rewards);
    }

    static long PaceAllows(Account account, GameRules rules, DateTimeOffset now)
    {
        var seconds = (now - account.AdsPaceAt).TotalSeconds;
        return (long)Math.Clamp(Math.Floor(seconds / rules.SecondsPerRewardedView), 0, rules.RewardedViewsAtOnce);
    }

    static void TakePace(Account account, GameRules rules, DateTimeOffset now, int views)
    {
        if (views == 0) return;
        var earliest = now - TimeSpan.FromSeconds(rules.SecondsPerRewardedView * rules.RewardedViewsAtOnce);
        var from = account.AdsPaceAt > earliest ? account.AdsPaceAt : earliest;
        account.AdsPaceAt = from + TimeSpan.FromSeconds(rules.SecondsPerRewardedView * views);
    }
}
