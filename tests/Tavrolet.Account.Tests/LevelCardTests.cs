using Tavrolet.Testing.Online;

namespace Tavrolet.Account.Tests;

/// <summary>The current level's card on the levels screen shows how far into the level the player is.</summary>
public sealed class LevelCardTests
{
    [Theory]
    [InlineData("1", "37", "200")]
    [InlineData("4", "0", "800")]
    public void The_current_levels_card_shows_its_pipes(string level, string pipes, string target)
    {
        var game = AccountGame.On(new ScriptedPoster());
        game.Frames(1);
        game.Harness.SetLabel("Counter_Level", level).SetLabel("Counter_Truba", pipes).SetLabel("Counter_Truba_Level", target);
        game.Server.Click_Button_Start_Game();
        game.Frames(2);
        Assert.True(game.Harness.IsShown($"Activ_{level}"));
        Assert.Equal($"{pipes}/{target}", game.Label($"Activ_{level}_Pipes"));
    }
}
