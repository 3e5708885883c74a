/*
 * Pins down the ways an account gains something besides progress: promo codes, bonus lives, advert
 * rewards and the prize for finishing. A promo install pays the player at once but credits the
 * code's owner with bonus lives that wait until they are collected. Advert reports carry running
 * totals, so each result depends on the report before it and the order of calls within a test
 * matters. Server.Clock is advanced between adverts and levels because the rules depend on server
 * time.
 */
using Tavrolet.GameServer.Tests.Support;

namespace Tavrolet.GameServer.Tests.Contract;

public abstract partial class GameServerContract
{
    [SkippableFact]
    public async Task Entering_a_friends_code_gives_ten_lives_and_the_friend_installs_and_bonus_lives()
    {
        var api = Api();
        var owner = await api.NewAccountAsync();
        var player = await api.NewAccountAsync();

        // Lower case and a trailing space must not keep the code from matching.
        var reply = await api.InstallPromoCodeAsync(player, owner.PromoCode.ToLowerInvariant() + " ");
        Assert.Equal(14, reply.Parts.Length);
        // The player's 5 starting lives plus 10 make 15, and the record now marks a code as
        // entered.
        Assert.Equal((15, 1, player.Password), (reply.Lives, reply.EnteredPromoCode, reply.Password));

        var ownerNow = await api.LoginAsync(owner);
        // The owner's own lives stay at 5: the reward sits in the bonus counters until it is
        // collected.
        Assert.Equal((1, 5, 5, 5), (ownerNow.PromoInstalls, ownerNow.BonusTotal, ownerNow.BonusAvailable, ownerNow.Lives));
    }

    /// <summary>
    /// SecondCode and SameDevice change the setup, while the other cases change what the install
    /// call sends.
    /// </summary>
    public enum PromoCase { SecondCode, UnknownCode, OwnCode, SameDevice, OwnCodeDoesNotMatch, Empty }

    [SkippableTheory]
    [InlineData(PromoCase.SecondCode, "already entered")]
    [InlineData(PromoCase.UnknownCode, "no such promo code")]
    [InlineData(PromoCase.Empty, "no such promo code")]
    [InlineData(PromoCase.OwnCode, "your own")]
    [InlineData(PromoCase.SameDevice, "same device")]
    [InlineData(PromoCase.OwnCodeDoesNotMatch, "do not match")]
    public async Task A_promo_code_is_refused_when_the_rules_do_not_allow_it(PromoCase @case, string mentions)
    {
        var api = Api();
        var device = "promo-" + Guid.NewGuid();
        var owner = await api.NewAccountAsync(device);
        var player = await api.NewAccountAsync(@case == PromoCase.SameDevice ? device : null);
        // The first install uses a third account's code and must succeed, so the later refusal can
        // only concern the second code and the owner's counters stay untouched.
        if (@case == PromoCase.SecondCode)
            Assert.True((await api.InstallPromoCodeAsync(player, (await api.NewAccountAsync()).PromoCode)).IsSuccess);

        // SecondCode and SameDevice fall to the last arm: the code sent is a valid one, and the
        // refusal has to come from the state prepared above.
        var reply = @case switch
        {
            PromoCase.UnknownCode => await api.InstallPromoCodeAsync(player, "ZZZZZZZZ"),
            PromoCase.Empty => await api.InstallPromoCodeAsync(player, ""),
            PromoCase.OwnCode => await api.InstallPromoCodeAsync(player, player.PromoCode),
            PromoCase.OwnCodeDoesNotMatch => await api.InstallPromoCodeAsync(player, owner.PromoCode, ownCode: owner.PromoCode),
            _ => await api.InstallPromoCodeAsync(player, owner.PromoCode),
        };
        AssertRefused(reply.Reply, mentions);

        var ownerNow = await api.LoginAsync(owner);
        Assert.Equal((0, 0), (ownerNow.PromoInstalls, ownerNow.BonusAvailable));
        // Only SecondCode had a successful install before the refusal, so that player keeps 5 + 10
        // = 15 lives and the others remain at 5.
        Assert.Equal(@case == PromoCase.SecondCode ? 15 : 5, (await api.LoginAsync(player)).Lives);
    }

    [SkippableFact]
    public async Task Collecting_bonus_lives_adds_them_to_the_lower_of_sent_and_stored_lives()
    {
        var api = Api();
        var owner = await api.NewAccountAsync();
        // Two different players enter the code, which makes 2 x 5 = 10 bonus lives available.
        for (var i = 0; i < 2; i++) await api.InstallPromoCodeAsync(await api.NewAccountAsync(), owner.PromoCode);
        await api.SaveAsync(owner, level: 1, lives: 3, pipes: 5);

        var tooMany = new PlayerRecord(await api.PostAsync("getbonuslifes.php",
            ("useremail", owner.Email), ("userpassword", owner.Password), ("userlifesgame", "50")));
        // The lower of 50 sent and 3 stored is 3, plus 10 gives 13. Collecting empties the
        // available count but leaves the total earned at 10.
        Assert.Equal((13, 0, 10), (tooMany.Lives, tooMany.BonusAvailable, tooMany.BonusTotal));

        // A second tap finds nothing to collect; its lives label is older than the first reply and changes nothing.
        var again = new PlayerRecord(await api.PostAsync("getbonuslifes.php",
            ("useremail", owner.Email), ("userpassword", owner.Password), ("userlifesgame", "3")));
        Assert.Equal((13, 0), (again.Lives, again.BonusAvailable));
    }

    [SkippableFact]
    public async Task Advert_rewards_are_the_rise_of_the_running_totals()
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        await api.SaveAsync(account, level: 1, lives: 2, pipes: 5);

        // Each advert is followed by the game's cool-down before the next can play.
        var advert = TimeSpan.FromSeconds(60);
        // One view earns one life: 2 stored + 1 = 3.
        Assert.Equal("Success|3", await api.AdsAsync(account, lives: 3, views: 1, clicks: 0));
        Server.Clock.Advance(advert);
        // Both totals rose by one, and a click earns a life as well as a view: 3 + 2 = 5.
        Assert.Equal("Success|5", await api.AdsAsync(account, lives: 5, views: 2, clicks: 1));
        Server.Clock.Advance(advert);
        // A report that claims more lives than the rewards explain gets only what they explain.
        Assert.Equal("Success|6", await api.AdsAsync(account, lives: 40, views: 3, clicks: 1));
        // The same totals again earn nothing; lives lost in play since then count.
        Assert.Equal("Success|4", await api.AdsAsync(account, lives: 4, views: 3, clicks: 1));
        // Totals that went down far (a new game on the device) are only a new base.
        Assert.Equal("Success|4", await api.AdsAsync(account, lives: 9, views: 0, clicks: 0));
        Server.Clock.Advance(advert);
        // Counted from the new base of zero, one view is a rise of one, so 4 + 1 = 5.
        Assert.Equal("Success|5", await api.AdsAsync(account, lives: 5, views: 1, clicks: 0));
        Assert.Equal(5, (await api.LoginAsync(account)).Lives);
    }

    [SkippableFact]
    public async Task At_most_twenty_rewarded_views_are_credited_per_level()
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        for (var views = 1; views <= 30; views++)
        {
            Server.Clock.Advance(TimeSpan.FromSeconds(60));
            // Claiming 100 lives keeps the claim from being the limit, so the reply shows what was
            // credited: 25 at the twentieth view, and still 25 at the thirtieth.
            Assert.Equal($"Success|{5 + Math.Min(views, 20)}", await api.AdsAsync(account, lives: 100, views, clicks: 0));
        }

        Server.Clock.Advance(TimeSpan.FromSeconds(200));
        // The level number stays 1, but all 200 of its pipes are now in, and the next view is
        // credited again. Views 21 to 30 are not made up for: the total rises from 30 to 31, so 25
        // becomes 26.
        await api.SaveAsync(account, level: 1, lives: 25, pipes: 200);
        Assert.Equal("Success|26", await api.AdsAsync(account, lives: 100, views: 31, clicks: 0));
    }

    [SkippableFact]
    public async Task The_prize_goes_once_per_completion_to_an_account_at_level_ten_with_all_its_pipes()
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        AssertRefused(await api.ClaimPrizeAsync(account.Email, account.Password), "completed all 10 levels");

        for (var level = 1; level <= 10; level++)
        {
            // Finishing level n takes 200 x n pipes, and 100 x n seconds at two pipes a second
            // allow just that, plus the fixed 50. Level 3, for example, needs 600 and may have
            // 650.
            Server.Clock.Advance(TimeSpan.FromSeconds(100 * level));
            Assert.Equal(0, (await api.SaveAsync(account, level, lives: 5, pipes: 200 * level)).HackFlag);
        }
        Assert.Equal("Success", await api.ClaimPrizeAsync(account.Email.ToUpperInvariant(), account.Password));
        AssertRefused(await api.ClaimPrizeAsync(account.Email, account.Password), "already been claimed");
        // The password is judged before the claim: a wrong one gets the login error and not the
        // news that the prize is gone.
        AssertRefused(await api.ClaimPrizeAsync(account.Email, account.Password + "!"), "not correct");

        using var page = await api.Http.GetAsync("Tavrolet/Winners/Winners.php");
        var html = await page.Content.ReadAsStringAsync();
        // The public page may show only the first letter of the name and of the domain.
        Assert.Contains($"{account.Email[0]}***@e***.com", html);
        Assert.DoesNotContain(account.Email, html);
    }
}
