/*
 * Checks which of two things the loading screen shows for a stored language: the language choice
 * when there is none, or the countdown when there is one.
 */
using Tavrolet.Engine;
using Tavrolet.Testing;

namespace Tavrolet.Front.Tests;

/// <summary>The loading screen's countdown shows only when it runs: never beside the language choice.</summary>
public sealed class LoadingAfterNewGameTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData("None", true)]
    [InlineData("EN", false)]
    [InlineData("UA", false)]
    public void The_countdown_and_the_language_choice_take_turns(string? stored, bool choice)
    {
        var settings = new MemorySettingsStore();
        if (stored != null) settings.SetString("Lang", stored);
        var game = GameHarness.Build(settings, onGameScreen: false).RunFrames(2);

        // With "None" stored, choice is true: the panel shows and both countdown objects are
        // hidden. "EN" reverses all three.
        Assert.Equal(choice, game.IsShown("Panel_Language_2"));
        Assert.Equal(!choice, game.IsShown("Counter_Perehod"));
        Assert.Equal(!choice, game.IsShown("Text_Perehod"));
    }
}
