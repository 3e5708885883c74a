/*
 * Drives the built scene as a player would, through the start gate, countdown, pause, menu, exit
 * and new round, and checks what is shown and whether time runs. GameHarness steps a manual clock
 * by 0.01 seconds a frame, so RunFor(0.4) is 40 frames, and each Click, Tap or PressEscape runs
 * one frame itself. Tests begin at OnGameScreen with the gate armed and the clock stopped, and
 * call StartPlaying when they need it running.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game.Tests;

public class GameFlowTests
{
    [Fact]
    public void The_game_screen_opens_armed_on_level_one()
    {
        var game = GameHarness.OnGameScreen();

        Assert.Equal(0f, game.TimeScale);
        Assert.True(game.IsShown("Button_Start_Game"));
        Assert.True(game.IsShown("Tap_Anime"));
        Assert.False(game.IsShown("Button_Pause"));
        Assert.False(game.IsShown("Panel_Loading_Level"));
        Assert.False(game.IsShown("Panel_Main_ADS"));
        Assert.Equal(("1", "0", "200", "5", "3"), (game.Label("Counter_Level"), game.Label("Counter_Truba"),
            game.Label("Counter_Truba_Level"), game.Label("Counter_Life"), game.Label("Counter_Play")));
        Assert.Equal(-1, game.Scene.Clock.VSyncCount);
        Assert.Equal(900, game.Scene.Clock.TargetFrameRate);
        game.AssertNoErrors();
    }

    /// <summary>
    /// Counter_Play starts at 3 and needs three frames to reach 0. In the last case it is set to 0
    /// beforehand, so a single frame releases the clock and leaves -1. A flag of 3 changes nothing.
    /// </summary>
    [Theory]
    [InlineData("0", 3, "0")]
    [InlineData("3", 3, "0")]
    [InlineData("0", 1, "-1")]
    public void The_start_tap_releases_the_clock_when_the_countdown_reaches_zero(string hack, int frames, string countdownAfter)
    {
        var game = GameHarness.Build().SetLabel("UserHackgame", hack).RunFrames(1);
        if (countdownAfter == "-1") game.SetLabel("Counter_Play", "0");

        game.Tap();
        Assert.False(game.IsShown("Button_Start_Game"));
        Assert.True(game.IsShown("Bird") && game.IsShown("Canvas_Truba"));
        // The frame run by the tap does not count down: with frames = 3, two more frames still
        // leave the clock stopped and the third releases it.
        game.RunFrames(frames - 1);
        Assert.Equal(0f, game.TimeScale);
        game.RunFrames(1);
        Assert.Equal(1f, game.TimeScale);
        Assert.True(game.IsShown("Button_Pause"));
        Assert.True(game.IsShown("Sounds_Jump_Bird") && game.IsShown("Sounds_Jump_Bird_2"));
        Assert.Equal(countdownAfter, game.Label("Counter_Play"));
    }

    /// <summary>
    /// The limit is 5, itself included: 5 and 7.5 show the panel and stop the clock, while 4.9
    /// leaves running play at time scale 1.
    /// </summary>
    [Theory]
    [InlineData("5", true, 0f)]
    [InlineData("7.5", true, 0f)]
    [InlineData("4.9", false, 1f)]
    public void The_hack_flag_is_applied_each_time_the_gate_is_switched_on(string flag, bool panel, float timeScale)
    {
        var game = GameHarness.OnGameScreen().StartPlaying();
        var gate = game.Find("TimeTimeScale_0");
        game.SetLabel("UserHackgame", flag);
        // The flag is applied when the gate is switched on, so the gate has to go off and on after
        // the label is set.
        gate.SetActive(false);
        gate.SetActive(true);

        Assert.Equal(panel, game.IsShown("Panel_Hack_Game"));
        Assert.Equal(timeScale, game.TimeScale);
        game.RunFrames(2);
        Assert.False(game.IsShown("Button_Start_Game"));
    }

    [Fact]
    public void Resume_releases_the_clock_after_three_visible_ticks_of_the_countdown()
    {
        var game = GameHarness.OnGameScreen().StartPlaying();
        game.Click("Button_Pause");
        Assert.Equal(0f, game.TimeScale);
        Assert.True(game.IsShown("Button_Play") && game.IsShown("Button_Menu"));
        Assert.False(game.IsShown("Sounds_Jump_Bird"));

        game.Click("Button_Play");
        Assert.Equal(0f, game.Find("Counter_Play").Position.Y);
        // The countdown runs while the time scale is 0, so it cannot depend on scaled time. With
        // the click's own frame, 0.41 seconds have passed here and one tick is done. The clock
        // must still stand at 1.20 seconds and run at 1.22.
        game.RunFor(0.4);
        Assert.Equal("2", game.Label("Counter_Play"));
        game.RunFor(0.79);
        Assert.Equal(0f, game.TimeScale);
        game.RunFor(0.02);
        Assert.Equal(1f, game.TimeScale);
        Assert.Equal(800f, game.Find("Counter_Play").Position.Y);
        Assert.True(game.IsShown("Button_Pause") && game.IsShown("Sounds_Jump_Bird"));
        game.AssertNoErrors();
    }

    [Fact]
    public void Escape_and_focus_loss_pause_running_play()
    {
        var game = GameHarness.OnGameScreen().StartPlaying().PressEscape();
        Assert.Equal(0f, game.TimeScale);
        Assert.True(game.IsShown("Button_Play"));

        game = GameHarness.OnGameScreen().StartPlaying().LoseFocus();
        Assert.Equal(0f, game.TimeScale);
        Assert.True(game.IsShown("Button_Menu"));

        // With the start gate still armed there is no play to pause, so losing focus must not
        // bring up the pause buttons.
        game = GameHarness.OnGameScreen().LoseFocus();
        Assert.False(game.IsShown("Button_Play"));
    }

    [Fact]
    public void The_menu_hides_bird_and_pipes_and_closing_it_returns_to_the_pause()
    {
        var game = GameHarness.OnGameScreen().StartPlaying().RunFor(1.5);
        var pair = Assert.Single(game.PipePairs);
        game.Click("Button_Pause");
        // Read after the pause, when the pipes should stand still, so that a later difference
        // means they moved while the menu was open.
        float x = pair.Position.X;
        game.Click("Button_Menu");
        Assert.True(game.IsShown("Panel_Menu"));
        Assert.False(game.IsShown("Bird") || game.IsShown("Canvas_Truba") || game.IsShown("Button_Play"));

        // Escape goes back one step, from the menu to the pause; it does not resume play.
        game.PressEscape();
        Assert.False(game.IsShown("Panel_Menu"));
        Assert.True(game.IsShown("Bird") && game.IsShown("Canvas_Truba") && game.IsShown("Button_Play") && game.IsShown("Button_Menu"));
        Assert.Equal(x, pair.Position.X);
        Assert.Equal(0f, game.TimeScale);
    }

    [Fact]
    public void Exit_asks_first_and_quits_only_when_confirmed()
    {
        var game = GameHarness.OnGameScreen().StartPlaying().Click("Button_Pause").Click("Button_Menu").Click("Button_Close_Game");
        Assert.True(game.IsShown("Panel_Close_Game"));
        Assert.False(game.IsShown("Panel_Menu"));

        // Escape answers the exit question with no: the menu returns and no quit is requested.
        game.PressEscape();
        Assert.True(game.IsShown("Panel_Menu"));
        Assert.Equal(0, game.Application.QuitRequests);

        game.Click("Button_Close_Game").Click("Button_Exit_Game");
        Assert.Equal(1, game.Application.QuitRequests);
        Assert.Contains("= Exit Game =", game.Log.Lines);
    }

    [Fact]
    public void Progress_leaves_the_game_screen_for_the_account_screen()
    {
        var game = GameHarness.OnGameScreen().StartPlaying().Click("Button_Pause").Click("Button_Menu").Click("Button_Progress");
        Assert.True(game.IsShown("Scene_Progress"));
        Assert.False(game.IsShown("Scene_Game"));
        // activeSelf is used because IsShown also depends on the parents, and Scene_Game is now
        // off. The objects keep their own flags, so the pause is still there on return.
        Assert.True(game.Find("Bird").activeSelf && game.Find("Button_Play").activeSelf);
        Assert.Equal("3", game.Label("Counter_Play"));
    }

    [Theory]
    [InlineData("Panel_Game_Over", "Button_Start_Over", 20)]
    [InlineData("Panel_Victory_Level", "Button_Next_Level", 20)]
    public void A_new_round_clears_the_field_loads_for_three_seconds_and_rearms_the_gate(string panel, string button, int allowance)
    {
        var game = GameHarness.OnGameScreen().StartPlaying().RunFor(4);
        Assert.NotEmpty(game.PipePairs);
        // Starting from 3 proves that the new round writes 20 and does not merely find it there.
        PlayerPrefsSafe.SetInt(game.Settings, "CounterLimitAds", 3);
        // The end of a round is set up by hand, with a stopped clock and the panel shown, which
        // spares the test from playing to a loss or a win.
        game.Scene.Clock.TimeScale = 0;
        game.Find(panel).SetActive(true);
        // Moved away so that the check for (-70, 60, 0) below proves the bird was put back.
        game.Find("Bird").Position = new System.Numerics.Vector3(100, -300, 0);

        game.Click(button);
        Assert.Empty(game.PipePairs);
        Assert.True(game.IsShown("Panel_Loading_Level"));
        Assert.Equal(allowance, PlayerPrefsSafe.GetInt(game.Settings, "CounterLimitAds", -1));

        // Counting the click's frame, loading must still show at 3.00 seconds and be over at 3.02.
        // It runs although the time scale is 0.
        game.RunFor(2.99);
        Assert.True(game.IsShown("Panel_Loading_Level"));
        game.RunFor(0.02);
        Assert.False(game.IsShown("Panel_Loading_Level") || game.IsShown(panel));
        Assert.True(game.IsShown("Button_Start_Game") && game.IsShown("Tap_Anime") && game.IsShown("Panel_Main_ADS"));
        Assert.Equal(new System.Numerics.Vector3(-70, 60, 0), game.Find("Bird").Position);
        Assert.Equal("0", game.Label("Counter_Panel_Loading_Level"));
        Assert.Equal(0f, game.TimeScale);
        Assert.Empty(game.PipePairs);
        game.AssertNoErrors();
    }

    [Fact]
    public void Choosing_the_active_level_on_the_account_screen_keeps_the_advert_allowance()
    {
        var game = GameHarness.OnGameScreen().StartPlaying().RunFor(2).Click("Button_Pause").Click("Button_Menu").Click("Button_Progress");
        // Any value other than the 20 a new round writes would do; it must still be 7 after
        // loading.
        PlayerPrefsSafe.SetInt(game.Settings, "CounterLimitAds", 7);
        // Calling the handler directly runs no frame, so the checks below see what it does at
        // once.
        game.Component<Script_Game>("Script_Game").Click_Button_Activ_Level();
        Assert.True(game.IsShown("Scene_Game") && game.IsShown("Panel_Loading_Level"));
        Assert.False(game.IsShown("Scene_Progress"));
        Assert.Empty(game.PipePairs);
        Assert.Equal(800f, game.Find("Counter_Play").Position.Y);

        game.RunFor(3.01);
        Assert.True(game.IsShown("Button_Start_Game"));
        Assert.Equal(7, PlayerPrefsSafe.GetInt(game.Settings, "CounterLimitAds", -1));
        // Play must start again as in a first round: the tap's frame, then three countdown frames.
        game.Tap().RunFrames(3);
        Assert.Equal(1f, game.TimeScale);
    }

    [Fact]
    public void The_frame_rate_label_shows_the_scaled_frame_rate()
    {
        var game = GameHarness.OnGameScreen().StartPlaying().RunFrames(1);
        // One frame of 0.01 seconds at time scale 1 gives 1 / 0.01 = 100. In the pause the scaled
        // frame time is 0, and the floating-point division gives Infinity instead of throwing.
        Assert.Equal("100.0000", game.Label("Counter_Fps"));
        game.Click("Button_Pause").RunFrames(1);
        Assert.Equal("Infinity", game.Label("Counter_Fps"));
    }
}
