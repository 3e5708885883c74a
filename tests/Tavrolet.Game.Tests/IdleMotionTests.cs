/*
 * Samples positions over three seconds of harness time with the game's time scale at zero, so
 * movement that depends on scaled time would fail. Each test checks both that the object moves
 * enough and that it stays within its bounds.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game.Tests;

/// <summary>Waiting screens live on real time: the title bird bobs and the scenery drifts, whatever the game clock does.</summary>
public class IdleMotionTests
{
    [Fact]
    public void The_title_bird_bobs_and_the_clouds_drift_with_the_game_clock_stopped()
    {
        var game = GameHarness.Build(onGameScreen: false).RunFrames(1);
        game.Scene.Clock.TimeScale = 0;
        var logo = game.Find("Loading_Logo");
        var background = game.Component<RawImage>("Loading_Background");
        float startY = logo.LocalPosition.Y, startU = background.uvRect.x;
        var heights = new List<float>();
        // Each pass runs ten frames of 0.01 s, so the 30 samples catch the motion at many points,
        // not just at its end.
        for (int i = 0; i < 30; i++)
        {
            game.RunFor(0.1);
            heights.Add(logo.LocalPosition.Y);
        }

        Assert.True(heights.Max() - heights.Min() > 10, "the bird does not bob");
        Assert.All(heights, y => Assert.InRange(y, startY - 12, startY + 12));
        Assert.NotEqual(startU, background.uvRect.x);
        // The scale must still be zero, or the motion could have come from a restarted game clock.
        Assert.Equal(0f, game.TimeScale);
    }

    [Fact]
    public void While_the_progress_loads_a_bar_slides_along_its_track_instead_of_a_standing_zero()
    {
        var game = GameHarness.Build(onGameScreen: false).GoToScreen("Scene_LoadingGame").RunFrames(1);
        game.Scene.Clock.TimeScale = 0;
        game.Find("Blok_Loading").SetActive(true);
        var track = game.Find("Blok_Loading_Track");
        var bar = game.Find("Blok_Loading_Bar");
        var places = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            game.RunFor(0.1);
            places.Add(bar.Position.X - track.Position.X);
        }

        Assert.False(game.IsShown("CounterLoading"), "the bare tick count stands still for seconds");
        Assert.True(game.IsShown("Blok_Loading_Bar"));
        // Farthest the bar's centre can be from the track's centre with the bar still inside: a
        // track of 400 and a bar of 100 would give 150. The bar must cover more than half of the
        // full path, which is twice this.
        float room = (track.Size.X - bar.Size.X) / 2;
        Assert.True(places.Max() - places.Min() > room, "the bar does not move");
        Assert.All(places, x => Assert.InRange(x, -room - 0.01f, room + 0.01f));
    }
}
