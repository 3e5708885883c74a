using Tavrolet.Desktop.Hosting;
using Tavrolet.Testing;

namespace Tavrolet.Desktop.Tests;

public sealed class AutopilotTests
{
    [Fact]
    public void The_autopilot_flies_level_one_through_pipes_for_a_minute_and_is_still_in_play()
    {
        var game = GameHarness.OnGameScreen(frameSeconds: 1 / 240.0).StartPlaying();
        var pilot = new Autopilot(seed: 1);
        for (int frame = 0; frame < 240 * 60; frame++)
        {
            if (pilot.Decide(game.Scene)) game.Tap();
            else game.RunFrames(1);
        }

        // A player who sees what is drawn loses a life now and then, not all three in a minute.
        Assert.True(int.Parse(game.Label("Counter_Truba")) >= 30, $"{game.Label("Counter_Truba")} pipes in a minute");
        Assert.True(int.Parse(game.Label("Counter_Life")) > 0, $"{game.Label("Counter_Life")} lives left");
        Assert.Equal(1f, game.TimeScale);
    }
}
