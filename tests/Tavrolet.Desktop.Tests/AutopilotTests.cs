using Tavrolet.Desktop.Hosting;
using Tavrolet.Testing;

namespace Tavrolet.Desktop.Tests;

public sealed class AutopilotTests
{
    [Fact]
    public void The_autopilot_flies_level_one_through_pipes_for_a_minute_and_is_still_in_play()
    {
        var game = GameHarness.OnGameScreen(frameSeconds: 1 / 240.0).StartPlaying();
        FlyAMinute(game, new Autopilot(seed: 1), stepsPerPicture: 1);
    }

    /// <summary>
    /// As a window runs it: 900 steps a second, a picture every fifteenth, physics on its own 240 steps, so
    /// the bird moves on one step in four and is drawn between its steps. From a returning player's place in
    /// the pattern, 40 s of play; stepped at the physics' own rate the same pilot loses 1 to 3 lives there.
    /// </summary>
    [Fact]
    public void The_autopilot_flies_as_well_when_the_window_steps_faster_than_the_physics_and_presents_slower()
    {
        var game = GameHarness.OnGameScreen(frameSeconds: 1 / 900.0)
            .SetLabel("Timer_Pusk_Truba", "905").SetLabel("Counter_Life", "1000").StartPlaying();
        Fly(game, new Autopilot(seed: 1), seconds: 40, stepsPerPicture: 15);

        int lost = 1000 - int.Parse(game.Label("Counter_Life"));
        Assert.True(lost <= 5, $"{lost} lives lost in 40 s, {game.Label("Counter_Truba")} pipes");
    }

    static void FlyAMinute(GameHarness game, Autopilot pilot, int stepsPerPicture)
    {
        Fly(game, pilot, seconds: 60, stepsPerPicture);

        // A player who sees what is drawn loses a life now and then, not all three in a minute.
        Assert.True(int.Parse(game.Label("Counter_Truba")) >= 30, $"{game.Label("Counter_Truba")} pipes in a minute");
        Assert.True(int.Parse(game.Label("Counter_Life")) > 0, $"{game.Label("Counter_Life")} lives left");
        Assert.Equal(1f, game.TimeScale);
    }

    /// <summary>Steps the game; the pilot looks at every <paramref name="stepsPerPicture"/>th step, as at a presented picture.</summary>
    static void Fly(GameHarness game, Autopilot pilot, double seconds, int stepsPerPicture)
    {
        int steps = (int)Math.Round(seconds / game.Host.FrameSeconds);
        for (int frame = 0; frame < steps; frame++)
        {
            if (pilot.Decide(game.Scene)) game.Tap();
            else game.RunFrames(1);
            if (frame % stepsPerPicture == 0) pilot.Look(game.Scene);
        }
    }
}
