/*
 * Covers the two ways a player wipes progress: the New Game button with its confirmation, and
 * playing again after a prize claim. Both send deletedatauser.php and reload the scene, but only
 * New Game resets the language. Played puts the device in a used state and AssertReset checks that
 * it was undone. The tests run against the loopback server, a dead port or a scripted poster,
 * depending on whether the server's data, a failure or just the request matters.
 */
using Tavrolet.Testing.Online;
using Tavrolet.Engine;
using Tavrolet.Referral.Tests.Support;
using Tavrolet.Platform.Desktop;

namespace Tavrolet.Referral.Tests;

[Collection(ServerCollection.Name)]
public sealed class NewGameTests(LoopbackServer server)
{
    /// <summary>A registered player on the account screen, with sound off and adverts watched.</summary>
    static ReferralGame Played(ReferralGame game)
    {
        // The values set here all differ from the ones AssertReset expects, so that check cannot
        // pass on settings nobody touched.
        game.Settings.SetInt("GameSounds", 0);
        PlayerPrefsSafe.SetInt(game.Settings, "CounterLimitAds", 7);
        PlayerPrefsSafe.SetInt(game.Settings, "Ads", 13);
        PlayerPrefsSafe.SetInt(game.Settings, "AdsClic", 2);
        game.Harness.Scene.Audio.Paused = true;
        return game;
    }

    static void AssertReset(ReferralGame game)
    {
        Assert.Equal("None", game.Stored("Lang"));
        Assert.Equal(1, game.Settings.GetInt("GameSounds"));
        // The -1 default makes a missing key fail, so the reset has to write these values and not
        // merely delete them.
        Assert.Equal(20, PlayerPrefsSafe.GetInt(game.Settings, "CounterLimitAds", -1));
        Assert.Equal(0, PlayerPrefsSafe.GetInt(game.Settings, "Ads", -1));
        Assert.Equal(0, PlayerPrefsSafe.GetInt(game.Settings, "AdsClic", -1));
        Assert.False(game.Harness.Scene.Audio.Paused);
    }

    [Fact]
    public void A_new_game_deletes_the_progress_resets_the_device_and_boots_into_the_same_account()
    {
        var email = ReferralGame.NewEmail();
        var game = Played(ReferralGame.On(server).RegisterNew(email, "again-pass").Click("Button_Skip_Promocod"));
        var account = new Account(email, "again-pass", game.Stored("UserPromocod"));
        server.PlayUpTo(account, 3);
        // Held to prove the reload by identity: the rebuilt scene has another controller object.
        var controller = game.Server;

        game.Click("Button_New_Game");
        Assert.True(game.IsShown("Panel_New_Game"));
        Assert.False(game.IsShown("Panel_Progress"));
        game.Click("Button_OK_New_Game");

        AssertReset(game);
        Assert.NotSame(controller, game.Server);
        Assert.True(game.IsShown("Scene_Loading"));
        Assert.True(game.IsShown("Panel_Language_2"));
        Assert.False(game.IsShown("Scene_Progress"));
        // The poster outlives the scene, so a request sent just before the reload can still be
        // counted and followed here.
        Assert.Single(game.Poster.To("deletedatauser.php"));

        // The deletion reaches the server although the scene that sent it is gone.
        game.Until(g => g.Poster.Last("deletedatauser.php").isDone, "the deletion's reply");
        Assert.StartsWith("Success", game.Poster.Last("deletedatauser.php").Text);
        // The account had been played up to level 3, so "1" shows the server dropped the progress,
        // while the login itself shows the account survived.
        Assert.Equal("1", server.Login(account)[4]);

        // The language choice (none of its buttons under the play block that the scene also shows),
        // then the stored account signs in again.
        game.Click("Button_EN");
        Assert.Equal("EN", game.Stored("Lang"));
        Assert.True(game.IsShown("Scene_LoadingGame"));
        game.Click("Button_Loading_Game").Until(g => g.IsShown("Scene_Progress"), "the account screen");
        var login = game.Poster.Last("login.php");
        Assert.Equal(email, RecordingPoster.FieldOf(login, "useremail"));
        Assert.Equal("again-pass", RecordingPoster.FieldOf(login, "userpassword"));
        Assert.Equal(email, game.Stored("UserEmail"));
        Assert.Equal("1", game.Label("Counter_Level"));
    }

    [Fact]
    public void Without_a_network_the_local_reset_and_the_reload_still_happen()
    {
        var settings = new MemorySettingsStore();
        // Makes the device look registered without a server: email and registration mark in the
        // settings here, password in the credentials below.
        settings.SetString("Lang", "EN");
        settings.SetString("UserEmail", "pilot@example.org");
        settings.SetInt("CountRegisterOK", 1);
        // A loopback port nothing listens on.
        var game = Played(ReferralGame.On(new HttpClientFormPoster(), "http://127.0.0.1:1/Tavrolet/DatBas/", settings));
        game.Credentials.Set("UserPassword", "pilot-pass");
        game.Frames(1);
        game.Harness.GoToScreen("Scene_Progress");

        game.Click("Button_New_Game").Click("Button_OK_New_Game");
        // The two extra frames give an error panel time to appear before its absence is checked.
        game.Until(g => g.Poster.Last("deletedatauser.php").isDone, "the failed deletion").Frames(2);

        Assert.Equal(RequestResult.ConnectionError, game.Poster.Last("deletedatauser.php").Result);
        AssertReset(game);
        Assert.True(game.IsShown("Panel_Language_2"));
        Assert.False(game.IsShown("Panel_Error"));
        // The reset spares the sign-in data; without it the next boot could not return to the same
        // account.
        Assert.Equal(("pilot@example.org", "pilot-pass", 1),
            (game.Stored("UserEmail"), game.Credentials.Get("UserPassword"), game.Settings.GetInt("CountRegisterOK")));
    }

    [Fact]
    public void Closing_the_confirmation_goes_back_without_a_request()
    {
        var scripted = new ScriptedPoster { AutoReply = ReferralGame.Record() };
        var game = ReferralGame.On(scripted).RegisterAndSkip().Settle();
        // Registration has already sent requests, so the later check compares with this count and
        // not with zero.
        int sent = scripted.Sent.Count;
        // The reset would turn this into "None", so finding "UA" afterwards shows that it did not
        // run.
        game.Settings.SetString("Lang", "UA");

        game.Click("Button_New_Game").Click("Button_Close_Panel_New_Game");
        Assert.True(game.IsShown("Panel_Progress"));
        Assert.False(game.IsShown("Panel_New_Game"));
        Assert.Equal(sent, scripted.Sent.Count);
        Assert.Equal("UA", game.Stored("Lang"));
    }

    [Fact]
    public void Playing_for_the_prize_again_deletes_the_progress_and_reloads_keeping_the_language()
    {
        var scripted = new ScriptedPoster { AutoReply = ReferralGame.Record() };
        var game = ReferralGame.On(scripted).RegisterAndSkip().Settle();
        var panel = game.Server.Blok_Ok_GetMoney;
        game.Click("Button_Get_Money");
        // Swaps the blocks by hand to reach the state after an accepted claim, without playing ten
        // levels and claiming first.
        game.Harness.Find("Blok_Info_Get_Money").SetActive(false);
        panel.SetActive(true);
        game.Click("Button_Once_Again_Make_Money");

        var delete = Assert.Single(scripted.Sent, r => r.Url.AbsolutePath.EndsWith("/deletedatauser.php", StringComparison.Ordinal));
        // Compares the field names in order, so an extra, missing or moved field fails.
        Assert.Equal(["useremail", "userpassword"], delete.Form.Select(f => f.Key));
        // The panel taken before the click belongs to the old scene; a different object means the
        // scene was built anew.
        Assert.NotSame(panel, game.Server.Blok_Ok_GetMoney);
        Assert.Equal("EN", game.Stored("Lang"));
        Assert.True(game.IsShown("Scene_Loading"));
    }
}
