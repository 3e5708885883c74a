/*
 * Checks which clips the game plays, by counting entries in the list of played clips. Each test
 * starts from settings with sound already on, as built by SoundOn.
 */
using Tavrolet.Testing;

namespace Tavrolet.Front.Tests;

public sealed class SoundTests
{
    const string Click = "sounds/click.wav";

    static GameHarness SoundOn()
    {
        var settings = new Tavrolet.Engine.MemorySettingsStore();
        settings.SetInt("GameSounds", 1);
        return FrontGame.PlainOnGameScreen(settings);
    }

    static int Plays(GameHarness game, string clip) => game.Audio.Played.Count(p => p == clip);

    [Fact]
    public void Two_quick_clicks_play_two_overlapping_clicks()
    {
        // StartPlaying accounts for one click sound itself, so the two clicks here bring the count
        // to three.
        var game = SoundOn().StartPlaying();
        game.Click("Button_Pause").Click("Button_Menu");
        Assert.Equal(3, Plays(game, Click));
    }

    [Fact]
    public void The_sound_switch_silences_everything_while_the_triggers_still_run()
    {
        var game = SoundOn().StartPlaying();
        game.Click("Button_Pause").Click("Button_Menu").Click("Button_Sounds_Off");
        Assert.True(game.Audio.Paused);
        // Counted after the switch-off click, so only sounds from the later steps could raise it.
        int before = game.Audio.Played.Count;

        game.Click("Button_Close_Menu");
        game.Find("Panel_Game_Over").SetActive(true);
        game.RunFrames(1);

        Assert.False(game.IsShown("Panel_Menu"));
        Assert.Equal(before, game.Audio.Played.Count);
    }

    [Theory]
    [InlineData("Panel_Game_Over", "sounds/game_over.wav")]
    [InlineData("Panel_Victory_Level", "sounds/victory.wav")]
    public void A_result_panel_plays_its_jingle_each_time_it_is_shown(string panel, string clip)
    {
        var game = SoundOn();
        Assert.Equal(0, Plays(game, clip));
        game.Find(panel).SetActive(true);
        // Hiding the panel makes the next SetActive(true) a real change; no frame runs in between,
        // so the jingle starts within that call.
        game.Find(panel).SetActive(false);
        game.Find(panel).SetActive(true);
        Assert.Equal(2, Plays(game, clip));
    }
}
