/*
 * Checks what becomes of a save: stored, cut, dropped quietly or refused with a hack mark, and
 * what later logins and prize claims then see. A finished level counts as 200 times its number in
 * pipes, and progress may grow by 2 pipes for each second of server time plus a margin of 50.
 * Tests therefore advance Server.Clock first and save just below or just above that bound. Replies
 * are read as PlayerRecord, and Stored and Progress pick the fields compared.
 */
using Tavrolet.GameServer.Tests.Support;

namespace Tavrolet.GameServer.Tests.Contract;

public abstract partial class GameServerContract
{
    [SkippableFact]
    public async Task A_save_is_stored_and_comes_back_at_the_next_login()
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        // 40 pipes need no clock advance, because they fit the margin of 50 that a new account
        // already has.
        var saved = await api.SaveAsync(account, level: 1, lives: 3, pipes: 40, timer: 1234);
        Assert.Equal((1, 3, 40, 200, 1234, 0), (saved.Level, saved.Lives, saved.Pipes, saved.Target, saved.SpawnTimerTotal, saved.HackFlag));
        Assert.Equal(account.Password, saved.Password);

        var later = await api.LoginAsync(account);
        Assert.Equal((1, 3, 40, 1234), (later.Level, later.Lives, later.Pipes, later.SpawnTimerTotal));
    }

    [SkippableFact]
    public async Task Lives_a_save_claims_beyond_the_stored_lives_are_cut_without_a_hack_mark()
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        // Only the lives are cut, from 99 to the 5 stored. The pipes of the same save are kept, so
        // a wrong life count does not cost the player progress.
        var saved = await api.SaveAsync(account, level: 1, lives: 99, pipes: 10);
        Assert.Equal((5, 10, 0), (saved.Lives, saved.Pipes, saved.HackFlag));
    }

    /// <summary>
    /// Apart from the row about targets, each target is 200 times the level, so that a row breaks
    /// the rule it names and is not refused for its target. The first save stores 20 pipes and no
    /// time passes, which makes 70 the most allowed: 71 is one too many.
    /// </summary>
    [SkippableTheory]
    [InlineData(0, 0, 0, "level 0")]
    [InlineData(11, 0, 2200, "level 11")]
    [InlineData(1, 10, 400, "target that is not 200 x level")]
    [InlineData(1, 201, 200, "more pipes than the target")]
    [InlineData(1, -1, 200, "negative pipes")]
    [InlineData(1, 71, 200, "51 more pipes at once: faster than 2 a second plus 50")]
    [InlineData(2, 0, 400, "a whole level at once")]
    public async Task An_impossible_save_is_not_stored_and_raises_the_hack_flag(int level, int pipes, int target, string why)
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        // Lives and timer differ from a new account's, and the second save sends timer 99, so a
        // refused save that was stored in part would show in the comparison below.
        await api.SaveAsync(account, level: 1, lives: 4, pipes: 20, timer: 7);

        var reply = await api.SaveAsync(account, level, lives: 4, pipes, target, timer: 99);
        // why names the case: a failure shows it beside both records.
        Assert.Equal((why, 1, 4, 20, 200, 7, 1), (why, reply.Level, reply.Lives, reply.Pipes, reply.Target, reply.SpawnTimerTotal, reply.HackFlag));
        Assert.Equal(1, (await api.LoginAsync(account)).HackFlag);
    }

    [SkippableFact]
    public async Task Progress_may_grow_by_two_pipes_a_second_of_server_time_plus_fifty()
    {
        var (api, account) = await NewPlayerAsync(TimeSpan.FromSeconds(100));
        // 250 pipes after 100 s is the most allowed; the completed level 1 counts as its 200.
        var fast = await api.SaveAsync(account, level: 2, lives: 5, pipes: 51);
        // Level 2 with 51 pipes counts as 251, one over the bound. Nothing is stored and the mark
        // is set; the next save, at exactly 250, is accepted but does not clear the mark.
        Assert.Equal((1, 0, 1), Stored(fast));
        var allowed = await api.SaveAsync(account, level: 2, lives: 5, pipes: 50);
        Assert.Equal((2, 50, 400, 1), (allowed.Level, allowed.Pipes, allowed.Target, allowed.HackFlag));

        // The allowance counts from the last accepted save.
        Server.Clock.Advance(TimeSpan.FromSeconds(10));
        // 10 s allow 2 x 10 + 50 = 70 more pipes, so from 50 the bound is 120. 121 adds a second
        // mark, and the refused save does not spend the allowance, since 120 is still accepted
        // after it.
        Assert.Equal(2, (await api.SaveAsync(account, level: 2, lives: 5, pipes: 121)).HackFlag);
        var later = await api.SaveAsync(account, level: 2, lives: 5, pipes: 120);
        Assert.Equal((120, 2), (later.Pipes, later.HackFlag));
    }

    [SkippableTheory]
    [InlineData(0)]
    [InlineData(-3)]
    public async Task A_game_over_save_restarts_the_level_with_five_lives(int lives)
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        await api.SaveAsync(account, level: 1, lives: 2, pipes: 45);
        // Pipes fall from 45 to 0 and lives rise from 2 to 5, both of which an ordinary save
        // cannot do. The timer is still taken from the save.
        var reply = await api.SaveAsync(account, level: 1, lives, pipes: 0, timer: 321);
        Assert.Equal((1, 5, 0, 200, 321, 0), (reply.Level, reply.Lives, reply.Pipes, reply.Target, reply.SpawnTimerTotal, reply.HackFlag));
    }

    [SkippableFact]
    public async Task A_flagged_account_still_gets_its_record()
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        // Level 9 at once is far beyond the pace, so each of the five saves adds one mark.
        for (var i = 0; i < 5; i++) await api.SaveAsync(account, level: 9, lives: 5, pipes: 0);
        var login = await api.LoginAsync(account);
        Assert.Equal(5, login.HackFlag);
        Assert.Equal(14, login.Parts.Length);
        // An acceptable save neither adds to the marks nor removes any, and the flagged player
        // still gets a record back.
        Assert.Equal(5, (await api.SaveAsync(account, level: 1, lives: 4, pipes: 1)).HackFlag);
    }

    [SkippableFact]
    public async Task Counter_labels_sent_as_float_text_are_read_as_whole_numbers()
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        // The request is posted by hand because the labels must go out as this exact text: "1.0"
        // has to be read as 1 and "2E+02" as 200, the target of level 1. If the target were
        // misread, the save would be refused.
        var reply = new PlayerRecord(await api.PostAsync("savegame.php",
            ("useremail", account.Email), ("userpassword", account.Password), ("userlevelgame", "1.0"),
            ("userlifesgame", "4"), ("usercountertruba", "3"), ("usercountertrubalevel", "2E+02"), ("usertotalcountertruba", "15")));
        Assert.Equal((1, 4, 3, 15), (reply.Level, reply.Lives, reply.Pipes, reply.SpawnTimerTotal));
    }

    [SkippableFact]
    public async Task Deleting_game_data_resets_progress_and_keeps_account_promo_and_referral_counters()
    {
        var api = Api();
        var owner = await api.NewAccountAsync();
        var friend = await api.NewAccountAsync();
        await api.InstallPromoCodeAsync(friend, owner.PromoCode);
        await api.SaveAsync(owner, level: 1, lives: 3, pipes: 30, timer: 500);
        // The mark is set before the deletion so that the check below can show it outlives the new
        // game, as the promo code, the install and the bonus do.
        await api.SaveAsync(owner, level: 12, lives: 3, pipes: 0); // one hack mark
        await api.AdsAsync(owner, lives: 4, views: 1, clicks: 0);

        Assert.StartsWith("Success", await api.DeleteAsync(owner));
        var after = await api.LoginAsync(owner);
        Assert.Equal((1, 5, 0, 200, 0), (after.Level, after.Lives, after.Pipes, after.Target, after.SpawnTimerTotal));
        Assert.Equal((owner.Email, owner.PromoCode, 1, 5, 5, 1), (after.Email, after.PromoCode, after.PromoInstalls, after.BonusTotal, after.BonusAvailable, after.HackFlag));

        // The advert totals start again from zero: the device's counters after a new game earn their rewards.
        Assert.Equal("Success|6", await api.AdsAsync(owner, lives: 6, views: 1, clicks: 0));
    }

    [SkippableFact]
    public async Task Fifty_parallel_saves_of_one_account_all_succeed_and_leave_one_of_them_stored()
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        // Pipes run from 1 to 50, the whole margin open while the clock rests, so no save is too
        // fast. The timer of 1000 + i tells afterwards which save was stored.
        var saves = Enumerable.Range(1, 50)
            .Select(i => api.SaveAsync(account, level: 1, lives: 1 + i % 5, pipes: i, timer: 1000 + i))
            .ToList();
        var replies = await Task.WhenAll(saves);
        Assert.All(replies, reply => Assert.Equal(0, reply.HackFlag));

        var final = await api.LoginAsync(account);
        var i = final.SpawnTimerTotal - 1000;
        Assert.InRange(i, 1, 50);
        // Timer and pipes must come from the same save. If the timer is 1007, i is 7, the pipes
        // must be 7 and the lives at most 1 + 7 % 5 = 3. Lives may be lower, because an earlier
        // save may have cut them and a later one cannot raise them.
        Assert.Equal((1, i), (final.Level, final.Pipes));
        Assert.True(final.Lives <= 1 + i % 5, "lives cannot exceed what that save sent");
    }

    [SkippableFact]
    public async Task Waiting_banks_no_more_than_the_next_level_so_the_prize_cannot_be_waited_for()
    {
        // Levels 1 to 9 count 9000 pipes and level 10 another 2000, 11000 in all, while 95 minutes
        // allow 2 x 5700 + 50 = 11450. The pace alone would let the jump through, so it is the
        // limit on levels that keeps it out, and without a mark.
        var (api, account) = await NewPlayerAsync(TimeSpan.FromMinutes(95));
        var jump = await api.SaveAsync(account, level: 10, lives: 5, pipes: 2000);
        Assert.Equal((1, 0, 0), Stored(jump));
        AssertRefused(await api.ClaimPrizeAsync(account.Email, account.Password), "completed all 10 levels");

        // Back after days away, the player flies on from the stored level.
        Server.Clock.Advance(TimeSpan.FromDays(3));
        Assert.Equal((2, 0, 0), Stored(await api.SaveAsync(account, level: 1, lives: 5, pipes: 200)));
        // One level's end whose save was lost on the way still counts.
        Server.Clock.Advance(TimeSpan.FromMinutes(20));
        Assert.Equal((4, 0, 0), Stored(await api.SaveAsync(account, level: 3, lives: 5, pipes: 600)));
        // Each round sends the end of the level after the stored one, as if one save had been
        // lost: from 4 to 6, 6 to 8 and 8 to 10.
        for (var level = 4; level <= 8; level += 2)
        {
            Server.Clock.Advance(TimeSpan.FromHours(5));
            Assert.Equal((level + 2, 0, 0), Stored(await api.SaveAsync(account, level + 1, lives: 5, pipes: 200 * (level + 1))));
        }
        // Level 10's 2000 pipes take their own time, however long the wait before it.
        Assert.Equal((10, 0, 0), Stored(await api.SaveAsync(account, level: 10, lives: 5, pipes: 2000)));
        // Level 10 must be flown in its own time: 974 s allow 2 x 974 + 50 = 1998 pipes, two
        // short, and one second more allows exactly 2000. The refused save in between does not
        // restart the count.
        Server.Clock.Advance(TimeSpan.FromSeconds(974));
        Assert.Equal(1, (await api.SaveAsync(account, level: 10, lives: 5, pipes: 2000)).HackFlag);
        Server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal((10, 2000, 1), Stored(await api.SaveAsync(account, level: 10, lives: 5, pipes: 2000)));
        Assert.Equal("Success", await api.ClaimPrizeAsync(account.Email, account.Password));
    }

    [SkippableFact]
    public async Task Saves_in_quick_succession_carry_the_last_level_no_faster_than_flying_its_pipes_takes()
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        // The default of half a second a pipe is exactly the pace, and nine level ends bring the
        // account to the start of level 10.
        await FlyLevelsAsync(api, account, 9);
        var start = await api.LoginAsync(account);
        Assert.Equal((10, 0), (start.Level, start.Pipes));

        // A save a second, each 52 pipes on: every one fits the pace since the last save, but the
        // margin is the level's, not each save's.
        var stored = 0;
        for (var second = 1; second <= 40; second++)
        {
            Server.Clock.Advance(TimeSpan.FromSeconds(1));
            // In the second round 104 pipes are claimed while the level allows 2 x 2 + 50 = 54,
            // though the step is only 52. Math.Min keeps the claim within the target of 2000, so
            // that rule cannot be what refuses it.
            stored = (await api.SaveAsync(account, level: 10, lives: 5, pipes: Math.Min(2000, 52 * second))).Pipes;
            Assert.InRange(stored, 0, 2 * second + 50);
        }
        AssertRefused(await api.ClaimPrizeAsync(account.Email, account.Password), "completed all 10 levels");

        // Flown at the pace, the level's end is stored once its 2000 pipes have had their time.
        Server.Clock.Advance(TimeSpan.FromSeconds(975 - 40));
        Assert.Equal(2000, (await api.SaveAsync(account, level: 10, lives: 5, pipes: 2000)).Pipes);
        Assert.Equal("Success", await api.ClaimPrizeAsync(account.Email, account.Password));
    }

    [SkippableFact]
    public async Task A_save_sent_before_a_game_over_and_arriving_after_it_is_dropped_without_a_hack_mark()
    {
        var (api, account) = await NewPlayerAsync(TimeSpan.FromSeconds(90));
        await api.SaveAsync(account, level: 1, lives: 1, pipes: 150);
        var gameOver = await api.SaveAsync(account, level: 1, lives: 0, pipes: 0);
        Assert.Equal((1, 0, 5), (gameOver.Level, gameOver.Pipes, gameOver.Lives));

        // No time has passed since the game over, so 160 pipes exceed the 50 open. Right after a
        // game over such a save is dropped with no mark; 11 s later the bound is 72 and the same
        // claim is marked.
        var late = await api.SaveAsync(account, level: 1, lives: 1, pipes: 160);
        Assert.Equal((1, 0, 5, 0), (late.Level, late.Pipes, late.Lives, late.HackFlag));
        // Well after the game over, too much progress is a cheat again.
        Server.Clock.Advance(TimeSpan.FromSeconds(11));
        Assert.Equal(1, (await api.SaveAsync(account, level: 1, lives: 5, pipes: 160)).HackFlag);
    }
}
