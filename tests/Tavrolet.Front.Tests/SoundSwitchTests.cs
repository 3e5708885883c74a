using Tavrolet.Engine;
using Tavrolet.Testing;

namespace Tavrolet.Front.Tests;

/// <summary>The sound switch shows the state the game's sound is in, from the very first start.</summary>
public sealed class SoundSwitchTests
{
    [Fact]
    public void After_the_first_language_choice_turns_sound_on_the_switch_says_on()
    {
        var game = GameHarness.Build(onGameScreen: false).RunFrames(1);
        Assert.True(game.Audio.Paused, "no sound before any choice");
        Assert.True(game.Find("Button_Sounds_On").activeSelf, "the switch offers to turn sound on");

        game.Click("Button_EN").RunFrames(1);
        Assert.False(game.Audio.Paused);
        Assert.True(game.Find("Button_Sounds_Off").activeSelf, "the switch offers to turn sound off");
        Assert.False(game.Find("Button_Sounds_On").activeSelf);
    }
}
