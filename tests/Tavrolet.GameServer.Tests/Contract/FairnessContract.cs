/*
 * Checks how the server reconciles what a client claims with what it has stored: late or reordered
 * saves, advert rewards, bonus lives and new games. A test makes an account through GameApi, moves
 * the server's time with Server.Clock.Advance and compares the record or the "Success|lives" text
 * that comes back. The expected numbers rest on a pace of 2 pipes a second plus 50, so the
 * advances and the order of calls are part of each case. The class is abstract, and the tests run
 * through the subclasses that supply a storage fixture.
 */
using Tavrolet.GameServer.Tests.Support;

namespace Tavrolet.GameServer.Tests.Contract;

/// <summary>Progress and grants the server stands behind, whatever order or labels the requests bring.</summary>
public abstract partial class GameServerContract
{
    [SkippableFact]
    public async Task A_late_save_never_moves_progress_back_and_only_a_game_over_or_a_new_game_go_down()
    {
        // 200 s allow 2 x 200 + 50 = 450 pipes, so the finished level 1, which counts as 200, is
        // well within the pace.
        var (api, account) = await NewPlayerAsync(TimeSpan.FromSeconds(200));
        Assert.Equal((2, 0, 400), Progress(await api.SaveAsync(account, level: 2, lives: 4, pipes: 0)));

        // Level 1 with 150 pipes lies behind the stored level 2. The reply carries the stored
        // progress, and the lateness earns no hack mark.
        var late = await api.SaveAsync(account, level: 1, lives: 4, pipes: 150);
        Assert.Equal((2, 0, 400, 0), (late.Level, late.Pipes, late.Target, late.HackFlag));
        Server.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(30, (await api.SaveAsync(account, level: 2, lives: 4, pipes: 30)).Pipes);
        var behind = await api.SaveAsync(account, level: 2, lives: 4, pipes: 10);
        Assert.Equal((30, 0), (behind.Pipes, behind.HackFlag));

        // Zero lives marks a game over, which is why pipes may fall from 30 to 0 here, while the
        // save with 10 pipes just above could not lower them. The level stays at 2.
        var gameOver = await api.SaveAsync(account, level: 2, lives: 0, pipes: 0);
        Assert.Equal((2, 0, 5), (gameOver.Level, gameOver.Pipes, gameOver.Lives));
        Assert.StartsWith("Success", await api.DeleteAsync(account));
        Assert.Equal((1, 0, 200), Progress(await api.LoginAsync(account)));
    }

    [SkippableFact]
    public async Task Reaching_a_levels_target_below_the_last_level_is_stored_as_the_start_of_the_next()
    {
        // After 100 s up to 250 pipes are believed, so the 200 that complete level 1 pass the pace
        // check and only the step to the next level is under test.
        var (api, account) = await NewPlayerAsync(TimeSpan.FromSeconds(100));
        var reached = await api.SaveAsync(account, level: 1, lives: 5, pipes: 200);
        Assert.Equal((2, 0, 400, 0), (reached.Level, reached.Pipes, reached.Target, reached.HackFlag));
        Assert.Equal((2, 0, 400), Progress(await api.LoginAsync(account)));
    }

    [SkippableFact]
    public async Task Switching_the_saved_level_back_and_forth_does_not_renew_the_advert_allowance()
    {
        var (api, account) = await NewPlayerAsync(TimeSpan.FromSeconds(200));
        await api.SaveAsync(account, level: 2, lives: 5, pipes: 0);
        var lives = 5;
        for (var views = 1; views <= 20; views++)
        {
            // 60 s is longer than the 54 s cool-down, so each of the 20 views earns its life and
            // the count goes from 5 to 25.
            Server.Clock.Advance(TimeSpan.FromSeconds(60));
            lives = int.Parse((await api.AdsAsync(account, lives + 1, views, clicks: 0))["Success|".Length..]);
        }
        Assert.Equal(25, lives);

        for (var cycle = 0; cycle < 5; cycle++)
        {
            // The minute rules out the cool-down as the reason for a refusal. Views 21 to 25 each
            // ask for a 26th life and must get none, although the saves in between name level 1
            // and then level 2 again.
            Server.Clock.Advance(TimeSpan.FromSeconds(60));
            await api.SaveAsync(account, level: 1, lives: 25, pipes: 0);
            await api.SaveAsync(account, level: 2, lives: 25, pipes: 0);
            Assert.Equal("Success|25", await api.AdsAsync(account, lives: 26, views: 21 + cycle, clicks: 0));
        }
        var after = await api.LoginAsync(account);
        Assert.Equal((2, 25, 0), (after.Level, after.Lives, after.HackFlag));
    }

    [SkippableTheory]
    [InlineData(5, 0, 7, "five rewards reported at once: two, as after a report that failed")]
    [InlineData(0, 5, 6, "clicks without any advert watched: one, for the advert that may be on screen")]
    [InlineData(1, 3, 8, "three clicks on one advert: one per advert watched, and one for the one on screen")]
    public async Task Advert_rewards_count_only_what_the_game_can_show(int views, int clicks, int expectedLives, string why)
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        // The report claims one life for every view and click on top of the starting 5. With 1
        // view and 3 clicks it claims 9 and gets 8: one for the view and two for the clicks.
        var reply = await api.AdsAsync(account, lives: 5 + views + clicks, views, clicks);
        Assert.Equal((why, $"Success|{expectedLives}"), (why, reply));
    }

    [SkippableFact]
    public async Task Advert_rewards_come_no_faster_than_an_advert_and_its_cool_down()
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        // Two at once use up what a pause saved; from then on the cool-down after each advert, 54 s, sets the pace.
        Assert.Equal("Success|7", await api.AdsAsync(account, lives: 7, views: 2, clicks: 0));
        Server.Clock.Advance(TimeSpan.FromSeconds(50));
        // 50 s fall short of the 54 s cool-down, so the third view adds nothing and the stored 7
        // comes back instead of the 8 claimed.
        Assert.Equal("Success|7", await api.AdsAsync(account, lives: 8, views: 3, clicks: 0));
        Server.Clock.Advance(TimeSpan.FromSeconds(10));
        // 60 s have now passed since the first two rewards, which pays for one more. The claim of
        // 9 is cut to 8, so the view refused before is not paid afterwards.
        Assert.Equal("Success|8", await api.AdsAsync(account, lives: 9, views: 4, clicks: 0));
        Server.Clock.Advance(TimeSpan.FromSeconds(54));
        // Exactly 54 s after the last reward is enough, which pins the boundary as inclusive.
        Assert.Equal("Success|9", await api.AdsAsync(account, lives: 9, views: 5, clicks: 0));
    }

    [SkippableFact]
    public async Task Advert_reports_that_cross_on_the_way_keep_every_life_granted()
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        // The reward (lives 5 to 6) and then a click (6 to 7) are reported; the click's report arrives first.
        Assert.Equal("Success|7", await api.AdsAsync(account, lives: 7, views: 1, clicks: 1));
        // This report's click total of 0 is behind the stored 1, so its 6 lives are out of date
        // and must not replace the 7.
        Assert.Equal("Success|7", await api.AdsAsync(account, lives: 6, views: 1, clicks: 0));
        Assert.Equal(7, (await api.LoginAsync(account)).Lives);
        // Lives lost in play still count once a report is not behind.
        Assert.Equal("Success|4", await api.AdsAsync(account, lives: 4, views: 1, clicks: 1));
    }

    /// <summary>
    /// The first value is the smallest int, whose negation does not fit an int, so arithmetic on
    /// the sent count has to survive it as well as an ordinary negative number.
    /// </summary>
    [SkippableTheory]
    [InlineData("-2147483648")]
    [InlineData("-3")]
    public async Task Lives_are_never_stored_below_zero(string sentLives)
    {
        var api = Api();
        var owner = await api.NewAccountAsync();
        Assert.Equal("Success|0", await api.PostAsync("ads.php", ("useremail", owner.Email), ("userpassword", owner.Password),
            ("userlifesgame", sentLives), ("adsclic", "0"), ("ads", "0")));
        Assert.Equal(0, (await api.LoginAsync(owner)).Lives);

        // An install of the owner's code by another account gives the owner 5 bonus lives to
        // collect.
        await api.InstallPromoCodeAsync(await api.NewAccountAsync(), owner.PromoCode);
        // The negative label counts as 0, so collecting gives 0 + 5 = 5 and leaves no bonus
        // available.
        var collected = new PlayerRecord(await api.PostAsync("getbonuslifes.php",
            ("useremail", owner.Email), ("userpassword", owner.Password), ("userlifesgame", sentLives)));
        Assert.Equal((5, 0), (collected.Lives, collected.BonusAvailable));
        // With nothing left to collect, the stored 5 must stand, neither raised by a second grant
        // nor lowered by the negative label.
        var none = new PlayerRecord(await api.PostAsync("getbonuslifes.php",
            ("useremail", owner.Email), ("userpassword", owner.Password), ("userlifesgame", sentLives)));
        Assert.Equal(5, none.Lives);
    }

    [SkippableFact]
    public async Task Saves_on_their_way_while_a_new_game_is_made_are_dropped_without_a_hack_mark()
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        // One second a pipe advances the clock by 200 s and then 400 s, so both levels are stored
        // and the account stands at the start of level 3.
        await FlyLevelsAsync(api, account, 2, secondsPerPipe: 1);
        Assert.Equal(3, (await api.LoginAsync(account)).Level);

        // ToList starts all nine saves before the deletion is sent, so the server may handle them
        // before, during or after it. The three saves sent later surely arrive after it. No order
        // may bring the old level back or leave a mark.
        var saves = Enumerable.Range(0, 9).Select(i => api.SaveAsync(account, level: 3, lives: 5, pipes: 10 + i)).ToList();
        var deletion = api.DeleteAsync(account);
        await Task.WhenAll(saves);
        Assert.StartsWith("Success", await deletion);
        foreach (var i in Enumerable.Range(0, 3)) await api.SaveAsync(account, level: 3, lives: 5, pipes: 50 + i);

        var after = await api.LoginAsync(account);
        Assert.Equal((1, 0, 0), Stored(after));

        // Once the new game is under way, a save from nowhere is a cheat again.
        Server.Clock.Advance(TimeSpan.FromSeconds(11));
        // Level 3 stands for 200 + 400 = 600 finished pipes, while 11 s allow 72. The same kind of
        // save that was dropped quietly right after the deletion is now marked.
        Assert.Equal(1, (await api.SaveAsync(account, level: 3, lives: 5, pipes: 0)).HackFlag);
    }

    [SkippableFact]
    public async Task An_owner_earns_bonus_lives_from_installs_up_to_the_cap()
    {
        var api = Api();
        var owner = await api.NewAccountAsync();
        var friends = await Task.WhenAll(Enumerable.Range(0, 21).Select(_ => api.NewAccountAsync()));
        // A friend's 15 lives do not depend on the owner's cap: the 21st install still pays the
        // friend in full.
        foreach (var friend in friends) Assert.Equal(15, (await api.InstallPromoCodeAsync(friend, owner.PromoCode)).Lives);

        var ownerNow = await api.LoginAsync(owner);
        // 21 installs at 5 lives would make 105, but the bonus stops at 100 while the install
        // counter goes on to 21.
        Assert.Equal((21, 100, 100), (ownerNow.PromoInstalls, ownerNow.BonusTotal, ownerNow.BonusAvailable));
    }

    [SkippableFact]
    public async Task Bonus_lives_collected_while_saves_are_on_their_way_stay_whatever_the_order()
    {
        var api = Api();
        var owner = await api.NewAccountAsync();
        await api.InstallPromoCodeAsync(await api.NewAccountAsync(), owner.PromoCode);

        // The clock does not move here, so only the margin of 50 pipes is open. The highest save
        // has 49, which keeps every one acceptable in any order.
        var saves = Enumerable.Range(1, 49).Select(i => api.SaveAsync(owner, level: 1, lives: 5, pipes: i)).ToList();
        var collect = api.PostAsync("getbonuslifes.php", ("useremail", owner.Email), ("userpassword", owner.Password), ("userlifesgame", "5"));
        await Task.WhenAll(saves);
        var collected = new PlayerRecord(await collect);
        // The saves all say 5 lives, as does the collecting request. Whichever comes last, the
        // result must be 5 + 5 = 10, so a save handled after the grant may not write its 5 over
        // it.
        Assert.Equal((10, 0), (collected.Lives, collected.BonusAvailable));
        var after = await api.LoginAsync(owner);
        Assert.Equal((10, 0, 0), (after.Lives, after.BonusAvailable, after.HackFlag));

        // A save sent before the grant reached the player, coming in late: the life lost counts, the grant stays.
        Assert.Equal(9, (await api.SaveAsync(owner, level: 1, lives: 4, pipes: 49)).Lives);
        // A label that shows the grant is the player's own count again.
        Assert.Equal(8, (await api.SaveAsync(owner, level: 1, lives: 8, pipes: 49)).Lives);
        Server.Clock.Advance(TimeSpan.FromSeconds(31));
        // The count is taken as sent, 3 and not 3 plus the 5 granted, so the grant is not added a
        // second time.
        Assert.Equal(3, (await api.SaveAsync(owner, level: 1, lives: 3, pipes: 49)).Lives);
    }
}
