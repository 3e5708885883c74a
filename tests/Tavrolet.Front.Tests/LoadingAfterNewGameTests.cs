using Tavrolet.Engine;
using Tavrolet.Testing;

namespace Tavrolet.Front.Tests;

/// <summary>The loading screen offers either the language choice or the play block with its countdown, never both.</summary>
public sealed class LoadingAfterNewGameTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData("None", true)]
    [InlineData("EN", false)]
    [InlineData("UA", false)]
    public void The_language_choice_and_the_play_block_take_turns(string? stored, bool choice)
    {
        var settings = new MemorySettingsStore();
        if (stored != null) settings.SetString("Lang", stored);
        var game = GameHarness.Build(settings, onGameScreen: false).RunFrames(2);

        Assert.Equal(choice, game.IsShown("Panel_Language_2"));
        Assert.Equal(!choice, game.IsShown("Blok_Button_Play"));
    }
}
