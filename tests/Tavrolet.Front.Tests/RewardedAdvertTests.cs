/*
 * Covers the rewarded advert from loading to the server's answer: the life it gives, the
 * daily-style allowance label, the cool-down, the stopped clock and the button's states. Tests
 * start from FrontGame, which supplies a six-second advert, a half-second load and a scripted
 * server, and most go through Playing. An advert must have loaded before the button can be
 * clicked, so AdvertLoaded comes before the click. Reports stay unanswered until a test replies
 * through ScriptedPoster.
 */
using Tavrolet.Testing.Online;
using Tavrolet.Engine;
using Tavrolet.Game;

namespace Tavrolet.Front.Tests;

public sealed class RewardedAdvertTests
{
    /// <summary>
    /// Gives a running game with an advert ready and an account to report for. Lives and email are
    /// set in arrange, before the first frame; the password follows after it, which works because
    /// it is read when a report is sent.
    /// </summary>
    static FrontGame Playing(int lives = 2)
    {
        var front = FrontGame.Start(arrange: g =>
        {
            g.SetLabel("Counter_Life", lives.ToString(System.Globalization.CultureInfo.InvariantCulture));
            g.Settings.SetString("UserEmail", "kit@example.org");
        });
        front.Credentials.Set("UserPassword", "s3cret-pass");
        front.AdvertLoaded();
        front.Game.StartPlaying();
        return front;
    }

    [Fact]
    public void An_advert_watched_to_the_end_gives_a_life_uses_one_of_the_allowance_and_stops_the_clock()
    {
        var front = Playing(lives: 2);
        var game = front.Game;

        game.Click("Button_Reward_Ads");
        Assert.True(game.IsShown("Panel_Advert"));
        // The extra 0.05 s carries the run just past the advert's last moment.
        game.RunFor(FrontGame.AdvertSeconds + 0.05);

        Assert.False(game.IsShown("Panel_Advert"));
        Assert.Equal("3", game.Label("Counter_Life"));
        Assert.Equal("19", game.Label("Counter_Limit_Ads"));
        Assert.Equal("1", game.Label("Ads"));
        // The default of -1 is no possible result here, so a value that was never stored fails the
        // check.
        Assert.Equal(19, PlayerPrefsSafe.GetInt(game.Settings, "CounterLimitAds", -1));
        Assert.Equal(1, PlayerPrefsSafe.GetInt(game.Settings, "Ads", -1));
        Assert.Equal(0f, game.TimeScale);
        Assert.True(game.IsShown("Image_Reward_Sekunda"));
        Assert.True(game.IsShown("Toast"), "the reward answers with a notice");
        Assert.Equal("+1 life", game.Label("Toast_Text"));

        var report = Assert.Single(front.Server.To("ads.php"));
        Assert.Equal(FrontGame.BaseUrl + "ads.php", report.Url.ToString());
        Assert.Equal(["useremail", "userpassword", "userlifesgame", "adsclic", "ads"], report.Form.Select(f => f.Key));
        // The report carries the new state: 3 lives after the reward, no clicks and one advert
        // watched. Keys and values are compared in order, so reordering the form fields fails the
        // test.
        Assert.Equal(["kit@example.org", "s3cret-pass", "3", "0", "1"], report.Form.Select(f => f.Value));
        game.AssertNoErrors();
    }

    [Fact]
    public void Adverts_load_and_count_down_with_the_advert_layer_hidden()
    {
        var front = FrontGame.Start(arrange: g => g.Find("Advert_Layer").SetActive(false));
        front.AdvertLoaded();
        Assert.True(front.Game.IsClickable("Button_Reward_Ads"), "the load's callback arrived");

        front.Game.Component<Button>("Button_Reward_Ads").Click();
        front.Game.RunFor(FrontGame.AdvertSeconds + 0.05);
        // Playback is null once the advert has ended, so it ran to its end although its layer was
        // hidden.
        Assert.Null(front.Adverts.Playback);
        Assert.Equal("19", front.Game.Label("Counter_Limit_Ads"));
    }

    [Fact]
    public void At_the_start_gate_an_advert_can_be_watched_before_the_start_tap()
    {
        var front = FrontGame.Start(arrange: g => g.SetLabel("Counter_Life", "1"));
        front.AdvertLoaded();
        var game = front.Game;
        Assert.True(game.IsShown("Button_Start_Game"));

        game.Click("Button_Reward_Ads").RunFor(FrontGame.AdvertSeconds + 0.05);
        Assert.Equal("2", game.Label("Counter_Life"));
        Assert.True(game.IsShown("Button_Start_Game"), "the gate stays armed after the reward");
        // The clock was already stopped by the gate. The start tap below must still set it to 1,
        // so the reward's own stop must not outlast it.
        Assert.Equal(0f, game.TimeScale);

        game.StartPlaying();
        Assert.Equal(1f, game.TimeScale);
    }

    [Fact]
    public void Clicking_the_advert_while_it_plays_gives_another_life_and_opens_the_advertised_page()
    {
        var front = Playing(lives: 2);
        var game = front.Game;

        // One second in, the advert is still running. The click gives life 3 and sends the first
        // report; six more seconds pass the advert's end, which gives life 4 and sends the second.
        game.Click("Button_Reward_Ads").RunFor(1);
        game.Click("Button_Advert");

        Assert.Equal("3", game.Label("Counter_Life"));
        Assert.Equal("1", game.Label("Ads_Clic"));
        Assert.Equal(1, PlayerPrefsSafe.GetInt(game.Settings, "AdsClic", -1));
        Assert.Equal([FrontGame.AdvertPage], front.Pages.Opened);
        var clickReport = Assert.Single(front.Server.To("ads.php"));
        Assert.Equal("1", front.Field(clickReport, "adsclic"));

        game.RunFor(FrontGame.AdvertSeconds);
        Assert.Equal("4", game.Label("Counter_Life"));
        Assert.Equal(2, front.Server.To("ads.php").Count());
        game.AssertNoErrors();
    }

    [Fact]
    public void Closing_the_advert_early_gives_nothing_and_gives_the_clock_back()
    {
        var front = Playing(lives: 2);
        var game = front.Game;

        game.Click("Button_Reward_Ads").RunFor(2);
        Assert.Equal(0f, game.TimeScale);
        game.Click("Button_Advert_Close");

        Assert.False(game.IsShown("Panel_Advert"));
        Assert.Equal("2", game.Label("Counter_Life"));
        Assert.Equal("20", game.Label("Counter_Limit_Ads"));
        Assert.Equal(1f, game.TimeScale);
        // Runs past the moment the advert would have ended, so a reward or report that was merely
        // delayed would show up.
        game.RunFor(FrontGame.AdvertSeconds);
        Assert.Empty(front.Server.To("ads.php"));
    }

    [Fact]
    public void After_an_advert_closed_early_the_end_of_a_pause_loads_another()
    {
        var front = Playing(lives: 2);
        var game = front.Game;
        game.Click("Button_Reward_Ads").RunFor(1).Click("Button_Advert_Close");

        // Pause followed by play is what the wait is counted from: 0.5 s for the load and 1.3 s to
        // spare.
        game.Click("Button_Pause").Click("Button_Play").RunFor(FrontGame.LoadSeconds + 1.3);
        Assert.True(game.IsClickable("Button_Reward_Ads"));
        game.Click("Button_Reward_Ads");
        Assert.True(game.IsShown("Panel_Advert"), "a second advert plays in the same run");
        game.RunFor(FrontGame.AdvertSeconds + 0.05);
        Assert.Equal("3", game.Label("Counter_Life"));
    }

    [Fact]
    public void The_cool_down_counts_sixty_ticks_of_real_time_while_the_clock_is_stopped()
    {
        var front = Playing();
        var game = front.Game;
        // Stops 0.01 s after the advert ends, so the cool-down has barely begun and the tick times
        // below can be checked closely.
        game.Click("Button_Reward_Ads").RunFor(FrontGame.AdvertSeconds + 0.01);
        Assert.Equal(0f, game.TimeScale);
        Assert.Equal("60", game.Label("Counter_Reward_Sekunda"));

        // A tick takes 0.9 s. At 0.89 s the label still reads 60, and at 0.92 s it reads 59.
        game.RunFor(0.88);
        Assert.Equal("60", game.Label("Counter_Reward_Sekunda"));
        game.RunFor(0.03);
        Assert.Equal("59", game.Label("Counter_Reward_Sekunda"));
        Assert.True(game.IsShown("Image_Reward_Sekunda"));
        Assert.False(game.IsClickable("Button_Reward_Ads"));

        // 58 more ticks take 52.2 s, which makes 59 ticks at about 53.12 s and leaves 1. The
        // button stays blocked through this last tick.
        game.RunFor(0.9 * 58);
        Assert.Equal("1", game.Label("Counter_Reward_Sekunda"));
        Assert.False(game.IsClickable("Button_Reward_Ads"));

        game.RunFor(0.9);
        // This is a different label from the Counter_Reward_Sekunda checked above.
        Assert.Equal("60", game.Label("Count_Rewar_Sekund"));
        Assert.True(game.IsShown("Image_Limit_Ads"));
        Assert.False(game.IsShown("Image_Reward_Sekunda"));
        Assert.True(game.IsClickable("Button_Reward_Ads"));
        // The end of the cool-down frees the button but does not restart the clock.
        Assert.Equal(0f, game.TimeScale);
    }

    [Theory]
    [InlineData("20", true)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("-3", false)]
    public void At_rest_the_button_follows_the_allowance(string allowance, bool clickable)
    {
        // The label is set before the first frame, with no stored allowance to replace it. The
        // limit lies between 1 and 0, and a negative allowance counts as used up.
        var front = FrontGame.Start(arrange: g => g.SetLabel("Counter_Limit_Ads", allowance)).AdvertLoaded();
        front.Game.StartPlaying();
        Assert.Equal(clickable, front.Game.IsClickable("Button_Reward_Ads"));
    }

    [Fact]
    public void The_stored_allowance_replaces_the_label_when_valid_and_a_tampered_one_is_ignored()
    {
        var settings = new Tavrolet.Engine.MemorySettingsStore();
        PlayerPrefsSafe.SetInt(settings, "CounterLimitAds", 7);
        var valid = FrontGame.Start(settings);
        Assert.Equal("7", valid.Game.Label("Counter_Limit_Ads"));

        // Writes straight to the hashed key, past PlayerPrefsSafe, so the number no longer matches
        // what SetInt stored with it.
        settings.SetInt(PlayerPrefsSafe.StringHash("CounterLimitAds"), 12345);
        // The leading zero shows that the label was left alone: parsing and writing it back would
        // give "20".
        var tampered = FrontGame.Start(settings, arrange: g => g.SetLabel("Counter_Limit_Ads", "020"));
        Assert.Equal("020", tampered.Game.Label("Counter_Limit_Ads"));
    }

    [Fact]
    public void The_pause_end_and_menu_buttons_read_the_stored_allowance_again()
    {
        var front = Playing();
        var game = front.Game;
        // Changes the store behind the running game, whose label still shows the old allowance
        // until the buttons are clicked.
        PlayerPrefsSafe.SetInt(game.Settings, "CounterLimitAds", 4);
        game.Click("Button_Pause").Click("Button_Play");
        Assert.Equal("4", game.Label("Counter_Limit_Ads"));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData(FrontGame.AdUnit, true)]
    public void A_failed_load_shows_the_no_advert_sign_and_the_button_cannot_be_pressed(string adUnit, bool failEveryLoad)
    {
        var front = FrontGame.Start(adUnit: adUnit, failEveryLoad: failEveryLoad).AdvertLoaded();
        var game = front.Game;
        game.StartPlaying();

        Assert.True(game.IsShown("Image_No_Ads"));
        Assert.False(game.IsShown("Image_Limit_Ads"));
        Assert.False(game.IsClickable("Button_Reward_Ads"), "a button that looks ready must show an advert");
        // Busy stands for a load in progress, and a failed one is over, so the button must not
        // pulse.
        Assert.False(game.Component<ButtonLook>("Button_Reward_Ads").busy);
        Assert.Equal(1f, game.TimeScale);

        // With an ad unit the next load is tried after a pause; without one there is nothing to try.
        game.RunFor(Reward_Ads_1.RetryAfterFailedLoadSeconds);
        // AdvertLoaded ran just past the failed load, so this wait ends shortly after the retry
        // starts, while it is still in flight.
        Assert.Equal(failEveryLoad ? 1 : 0, front.Adverts.LoadsInFlight);
        game.AssertNoErrors();
    }

    [Fact]
    public void After_an_advert_closed_early_the_button_looks_busy_while_the_next_loads_then_shows_it()
    {
        var front = Playing(lives: 2);
        var game = front.Game;
        game.Click("Button_Reward_Ads").RunFor(1).Click("Button_Advert_Close");
        game.RunFrames(1);

        // No advert to show yet: the button is not usable and pulses while the next one loads.
        Assert.False(game.IsClickable("Button_Reward_Ads"));
        Assert.True(game.Component<ButtonLook>("Button_Reward_Ads").busy);
        // Exactly one load: closing the advert must not start two.
        Assert.Equal(1, front.Adverts.LoadsInFlight);

        // The frame run after closing counts towards the load too, so LoadSeconds is enough here.
        game.RunFor(FrontGame.LoadSeconds);
        Assert.True(game.IsClickable("Button_Reward_Ads"));
        Assert.False(game.Component<ButtonLook>("Button_Reward_Ads").busy);
        game.Click("Button_Reward_Ads");
        Assert.True(game.IsShown("Panel_Advert"), "a button that looks ready shows an advert");
        game.RunFor(FrontGame.AdvertSeconds + 0.05);
        Assert.Equal("3", game.Label("Counter_Life"));
        game.AssertNoErrors();
    }

    [Fact]
    public void Until_the_first_advert_has_loaded_the_button_looks_busy()
    {
        // Start runs a single frame, far less than the 0.5 s load.
        var front = FrontGame.Start();
        var game = front.Game;
        Assert.False(game.IsClickable("Button_Reward_Ads"));
        Assert.True(game.Component<ButtonLook>("Button_Reward_Ads").busy);
        front.AdvertLoaded();
        Assert.True(game.IsClickable("Button_Reward_Ads"));
        Assert.False(game.Component<ButtonLook>("Button_Reward_Ads").busy);
    }

    [Theory]
    [InlineData("Success|7", "7")]
    [InlineData("Success|7.0", "7")]
    [InlineData("Success|12|extra", "12")]
    public void The_report_reply_sets_the_lives(string reply, string lives)
    {
        // The reply's second field, split at '|', is the number of lives. It replaces the local
        // count, which is 3 after the reward, and further fields are ignored.
        var front = Playing(lives: 2);
        var game = front.Game;
        game.Click("Button_Reward_Ads").RunFor(FrontGame.AdvertSeconds + 0.05);
        // Opened by hand so that the check below proves a good reply closes it.
        game.Find("Panel_Error").SetActive(true);

        ScriptedPoster.Reply(front.Server.To("ads.php").Single(), reply);
        game.RunFrames(1);

        Assert.Equal(lives, game.Label("Counter_Life"));
        Assert.False(game.IsShown("Panel_Error"));
        // The component keeps the field as it was sent, so "7.0" stays "7.0" here while the label
        // shows "7".
        Assert.Equal(reply.Split('|')[1], game.Component<Reward_Ads_1>("Reward_Ads").userLifesgame);
    }

    [Fact]
    public void A_refused_or_unreachable_report_shows_the_error_and_keeps_the_local_gains()
    {
        var front = Playing(lives: 2);
        var game = front.Game;
        game.Click("Button_Reward_Ads").RunFor(1);
        // The click sends one report and the advert's end another; both now wait for an answer.
        game.Click("Button_Advert").RunFor(FrontGame.AdvertSeconds);
        var reports = front.Server.To("ads.php").ToList();
        Assert.Equal(2, reports.Count);

        // A reply without the Success field is shown to the player word for word.
        ScriptedPoster.Reply(reports[0], "The account was not found.");
        game.RunFrames(1);
        Assert.True(game.IsShown("Panel_Error"));
        Assert.Equal("The account was not found.", game.Label("Text_Error"));

        ScriptedPoster.Fail(reports[1], "Cannot connect to destination host");
        game.RunFrames(1);
        Assert.Equal("Cannot connect to destination host", game.Label("Text_Error"));
        // Both gains stay: 2 lives, 1 for the click and 1 for watching to the end.
        Assert.Equal("4", game.Label("Counter_Life"));
        Assert.Equal("1", game.Label("Ads"));
        Assert.Equal("1", game.Label("Ads_Clic"));
        // Requests must be disposed after a refusal as well as after a failed connection.
        Assert.All(reports, r => Assert.True(r.IsDisposed));
    }
}
