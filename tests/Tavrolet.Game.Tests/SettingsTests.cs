/*
 * Checks that the sound switch and the chosen background outlive a restart. The tests click
 * through the menu of one game, look at its settings store, then call Restart and inspect the
 * scene that the second game builds from the stored values. The last test fills a store by hand
 * with values that the menu does not write.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game.Tests;

public class SettingsTests
{
    static GameHarness InMenu(GameHarness game) => game.StartPlaying().Click("Button_Pause").Click("Button_Menu");

    [Fact]
    public void The_sound_switch_is_stored_and_applied_at_the_next_start()
    {
        var first = GameHarness.OnGameScreen();
        Assert.True(first.Audio.Paused);
        Assert.True(first.Find("Button_Sounds_On").activeSelf);

        InMenu(first).Click("Button_Sounds_On");
        Assert.False(first.Audio.Paused);
        Assert.Equal(1, first.Settings.GetInt("GameSounds"));
        // Taken after the first click, so the later check for one more save also proves that the
        // second start saved nothing by itself.
        int saves = first.Settings.SaveCount;

        var second = first.Restart();
        Assert.False(second.Audio.Paused);
        Assert.True(second.Find("Button_Sounds_Off").activeSelf);
        Assert.False(second.Find("Button_Sounds_On").activeSelf);

        InMenu(second).Click("Button_Sounds_Off");
        Assert.True(second.Audio.Paused);
        Assert.Equal(0, second.Settings.GetInt("GameSounds"));
        Assert.Equal(saves + 1, second.Settings.SaveCount);
        Assert.True(second.Restart().Audio.Paused);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void The_chosen_background_is_stored_and_shown_at_the_next_start(int k)
    {
        var first = InMenu(GameHarness.OnGameScreen()).Click($"Button_Fon_{k}");
        Assert.Equal(k, first.Settings.GetInt("GameFon"));
        // The click stores the choice at once, but this label keeps 0 until the next start reads
        // the store.
        Assert.Equal("0", first.Label("Counter_Game_Fon"));

        var second = first.Restart();
        for (int i = 1; i <= 4; i++)
        {
            Assert.Equal(i == k, second.Find($"Fon_{i}").activeSelf);
            // The button of the background in use is the one that cannot be clicked.
            Assert.Equal(i != k, second.Component<Button>($"Button_Fon_{i}").interactable);
        }
        Assert.Equal(k.ToString(), second.Label("Counter_Game_Fon"));
    }

    [Fact]
    public void An_unknown_stored_background_leaves_the_scene_as_it_is()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("GameFon", 9);
        // A sound value other than 0 and 1 counts as on, hence the audio that is not paused below.
        settings.SetInt("GameSounds", 7);
        var game = GameHarness.OnGameScreen(settings);
        Assert.True(game.Find("Fon_1").activeSelf);
        Assert.False(game.Find("Fon_2").activeSelf);
        Assert.False(game.Audio.Paused);
    }
}
