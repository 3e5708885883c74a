/*
 * Plays longer stretches of the game against the loopback server, so that saving, logging in and
 * restarting are checked together and not reply by reply. Most tests begin on the account screen
 * with a new account, change labels to reach a victory or a game over, and let Settle carry the
 * resulting request through. RunFor passes game time, while the server has a clock of its own that
 * a test must advance separately. The last two tests cover a server that does not answer and one
 * whose certificate is not accepted.
 */
using Tavrolet.Engine;
using Tavrolet.Platform.Desktop;

namespace Tavrolet.Account.Tests;

/// <summary>Whole flows against the real game server on loopback.</summary>
[Collection(ServerCollection.Name)]
public sealed class ServerFlowTests(LoopbackServer server)
{
    /// <summary>
    /// Registers a new account and skips the promo code. The check here makes a failed registration
    /// show up at once and not as a puzzling failure later in the test.
    /// </summary>
    AccountGame OnAccountScreen(string email)
    {
        var game = AccountGame.On(server).RegisterNew(email).Click("Button_Skip_Promocod");
        Assert.True(game.IsShown("Panel_Progress"));
        return game;
    }

    [Fact]
    public void A_completed_level_is_saved_and_the_next_start_logs_in_to_the_same_progress()
    {
        var game = OnAccountScreen(AccountGame.NewEmail());
        game.Click("Button_Activ_Level");
        game.Harness.RunFor(3.1);
        Assert.True(game.Harness.IsClickable("Button_Start_Game"));
        game.Harness.StartPlaying();
        Assert.Equal(1f, game.Harness.TimeScale);

        // 200 pipes take the bird a while: the server accepts them after that much time.
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        // 200 is the target of level 1, so the next frame declares the victory and sends the save
        // without a click; Settle below waits for its reply.
        game.Harness.SetLabel("Counter_Truba", "200");
        game.Frames(1);
        Assert.True(game.IsShown("Panel_Victory_Level"));
        game.Settle();
        Assert.False(game.Harness.Find("Text_Attention_No_Internet").activeSelf);
        // The server's record moves the player to level 2 with no pipes and a target of 400.
        Assert.Equal(("2", "0", "400"), (game.Label("Counter_Level"), game.Label("Counter_Truba"), game.Label("Counter_Truba_Level")));

        var again = game.Restart(server);
        again.Frames(1);
        Assert.True(again.IsShown("Text_Tavrolet_2"));
        again.Harness.RunFor(3);
        again.Click("Button_Loading_Game").Harness.RunFor(1);
        again.Settle().Harness.RunFor(2);
        Assert.True(again.IsShown("Scene_Progress"));
        // The restarted game shows the same three values after logging in, so they were kept by
        // the server and not just by the labels of the first run.
        Assert.Equal(("2", "0", "400"), (again.Label("Counter_Level"), again.Label("Counter_Truba"), again.Label("Counter_Truba_Level")));
        // Level 2 has lost its lock and is now the active one, in place of level 1.
        Assert.False(again.Harness.Find("Zamok_2").activeSelf);
        Assert.True(again.Harness.Find("Activ_2").activeSelf);
        Assert.False(again.Harness.Find("Activ_1").activeSelf);
    }

    [Fact]
    public void The_game_over_save_restores_the_level_through_the_server_and_enables_start_over()
    {
        var game = OnAccountScreen(AccountGame.NewEmail());
        game.Click("Button_Activ_Level");
        game.Harness.RunFor(3.1).StartPlaying();
        // With no lives left the next frame ends the level, and the 12 pipes collected are given
        // up by the save below.
        game.Harness.SetLabel("Counter_Truba", "12").SetLabel("Counter_Life", "0");
        game.Frames(1);
        Assert.True(game.IsShown("Panel_Game_Over"));
        Assert.False(game.Harness.IsClickable("Button_Start_Over"));

        game.Click("Button_Save_Game_Over").Settle().Frames(1);
        // The lives go from 0 back to 5 through the server's reply, which is what unlocks the
        // start-over button.
        Assert.Equal(("1", "5", "0"), (game.Label("Counter_Level"), game.Label("Counter_Life"), game.Label("Counter_Truba")));
        Assert.True(game.Harness.IsClickable("Button_Start_Over"));
        Assert.False(game.Harness.IsClickable("Button_Save_Game_Over"));

        game.Click("Button_Start_Over");
        game.Harness.RunFor(3.1);
        Assert.True(game.Harness.IsClickable("Button_Start_Game"));
        Assert.False(game.IsShown("Panel_Game_Over"));
    }

    [Fact]
    public void With_the_server_gone_the_saves_report_a_readable_failure_and_nothing_stored_changes()
    {
        var email = AccountGame.NewEmail();
        var game = OnAccountScreen(email);
        // Taken after registration, so it holds a real account whose settings the failed save must
        // leave untouched.
        var before = game.Settings.Snapshot.ToDictionary(p => p.Key, p => p.Value);

        // The same game talking to an address where nothing listens.
        game.Server.rootURL = "https://127.0.0.1:1/Tavrolet/DatBas/";
        game.Click("Button_Close_Game_Progress").Click("ButtonSaveGameProgress").Settle();

        Assert.True(game.IsShown("Panel_Error"));
        var text = game.Label("Text_Error");
        Assert.NotEmpty(text);
        // These two checks keep stack trace lines and exception names out of the text that the
        // player reads.
        Assert.DoesNotContain(" at ", text);
        Assert.DoesNotContain("Exception", text);
        Assert.Equal(before, game.Settings.Snapshot.ToDictionary(p => p.Key, p => p.Value));
        Assert.Equal("1", game.Label("Counter_Level"));
    }

    [Fact]
    public void A_server_with_another_certificate_is_refused()
    {
        var email = AccountGame.NewEmail();
        // The poster expects a certificate that the loopback server does not have, so the
        // connection is refused although the server is running.
        var pinnedElsewhere = new HttpClientFormPoster(new string('A', 64));
        var game = AccountGame.On(server, poster: pinnedElsewhere);
        game.RegisterNew(email);

        Assert.True(game.IsShown("Panel_Error"));
        Assert.Contains("certificate", game.Label("Text_Error"));
        // Registration never got through, so the device must not count as signed in.
        Assert.Equal(0, game.Settings.GetInt("CountRegisterOK"));
    }
}
