/*
 * Exercises pipe spawners on a running game: their timing, the speed each pair takes from its
 * template, its lifetime, and the reuse of pairs that have left. Running prepares a game where
 * nothing spawns until a test activates a spawner object, and the tests then advance time and read
 * PipePairs. Speed passes through the template: a launched pair takes the value held there, and
 * the spawner then writes the next one. PipePairs lists the pairs in play with the newest last,
 * which several tests rely on.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game.Tests;

/// <summary>Spawners and pipes, with the schedule out of the way (target 0) so each spawner is switched by hand.</summary>
public class PipeTests
{
    static GameHarness Running()
    {
        // The target is set and one frame run before play starts, so the game begins with the zero
        // already in place.
        var game = GameHarness.Build().SetLabel("Counter_Truba_Level", "0").RunFrames(1);
        // Pipes alone: the account controller would end play when the unsteered bird runs out of lives.
        game.Find("Server").SetActive(false);
        return game.StartPlaying();
    }

    [Theory]
    [InlineData("Pusk_Truba_1", 1.3)]
    [InlineData("Pusk_Truba_15", 0.55)]
    [InlineData("Pusk_Truba_200", 4)]
    [InlineData("Pusk_Truba_10_4", 0.85)]
    public void A_spawner_emits_its_first_pair_one_interval_after_switch_on_then_every_interval(string spawner, double interval)
    {
        var game = Running();
        game.Find(spawner).SetActive(true);

        // Stops 0.01 s short of the interval and then crosses it, so a pair that comes early and
        // one that comes late both fail.
        game.RunFor(interval - 0.01);
        Assert.Empty(game.PipePairs);
        game.RunFor(0.01);
        Assert.Single(game.PipePairs);
        game.RunFor(interval);
        Assert.Equal(2, game.PipePairs.Count);
        game.AssertNoErrors();
    }

    [Fact]
    public void Switching_off_before_the_interval_ends_emits_nothing_and_switching_on_restarts_it()
    {
        var game = Running();
        var spawner = game.Find("Pusk_Truba_1");
        spawner.SetActive(true);
        // The two spells of 1.2 s add up to 2.4 s, well over the 1.3 s interval. The field is
        // still empty because switching on starts the wait anew; the last 0.1 s completes it.
        game.RunFor(1.2);
        spawner.SetActive(false);
        spawner.SetActive(true);
        game.RunFor(1.2);
        Assert.Empty(game.PipePairs);
        game.RunFor(0.1);
        Assert.Single(game.PipePairs);
    }

    [Fact]
    public void A_stopped_clock_holds_spawners_pipes_and_lifetimes()
    {
        var game = Running();
        game.Find("Pusk_Truba_1").SetActive(true);
        game.RunFor(1.3);
        var pair = Assert.Single(game.PipePairs);
        game.Click("Button_Pause");
        float x = pair.Position.X;

        // Sixty seconds is four times a pair's lifetime and many spawn intervals, so anything that
        // ran on real time would show as a moved, missing or extra pair.
        game.RunFor(60);
        Assert.Single(game.PipePairs);
        Assert.Equal(x, pair.Position.X, 3);
    }

    [Fact]
    public void A_pair_moves_left_at_the_speed_its_template_held_and_is_gone_after_15_game_seconds()
    {
        var game = Running();
        // The speed is set on the template before the spawner goes on, so the first pair launches
        // with 100.
        var template = game.Find("Pusk_Truba_7").GetRequiredComponent<Pusk_Truba_7>().Truba_7;
        template.GetRequiredComponent<Truba>().speed = 100;
        game.Find("Pusk_Truba_7").SetActive(true);
        game.RunFor(1.1);
        var pair = Assert.Single(game.PipePairs);
        // Switched off after one launch so that no second pair disturbs the single-pair checks
        // below.
        game.Find("Pusk_Truba_7").SetActive(false);

        Assert.Equal(500f, pair.Position.X, 1);
        Assert.Equal(300f, pair.Position.Z);
        // The template already holds the next pair's speed, 230, while the launched pair keeps its
        // 100: after 2 s it has gone from 500 to 300.
        Assert.Equal(230f, template.GetRequiredComponent<Truba>().speed);
        game.RunFor(2);
        Assert.Equal(300f, pair.Position.X, 1);

        // With the 2 s above this makes 14.99 s of life, and the next 0.02 s carries the pair past
        // 15.
        game.RunFor(12.99);
        Assert.Single(game.PipePairs);
        game.RunFor(0.02);
        Assert.Empty(game.PipePairs);
        Assert.False(pair.activeSelf);
    }

    [Fact]
    public void Pairs_of_a_speed_band_move_one_draw_behind_and_spread_over_the_band()
    {
        var game = Running();
        var template = game.Find("Pusk_Truba_5").GetRequiredComponent<Pusk_Truba_5>().Truba_5;
        float initial = template.GetRequiredComponent<Truba>().speed;
        game.Find("Pusk_Truba_5").SetActive(true);

        // After each launch, speeds takes what the new pair got and drawn takes what the template
        // holds for the next one.
        var speeds = new List<float>();
        var drawn = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            game.RunFor(0.8);
            speeds.Add(game.PipePairs[^1].GetRequiredComponent<Truba>().speed);
            drawn.Add(template.GetRequiredComponent<Truba>().speed);
        }

        Assert.Equal(initial, speeds[0]);
        // Pair i + 1 must carry draw i, so the lists match when shifted by one; the twelfth draw
        // has no pair yet. The 9.6 s run is shorter than a pair's lifetime, so all twelve are
        // still in play.
        Assert.Equal(drawn.Take(11), speeds.Skip(1));
        Assert.All(drawn, s => Assert.InRange(s, 150f, 350f));
        Assert.True(drawn.Distinct().Count() > 6);
        Assert.All(game.PipePairs, p => Assert.InRange(p.Position.Y, -100f, 100f));
    }

    [Fact]
    public void A_template_without_a_mover_clones_once_then_its_routine_ends_with_an_error()
    {
        var game = Running();
        // Without its Truba component the template can still be cloned, but there is nowhere to
        // write the next speed. One pair therefore appears, and the logged error names the
        // template and the missing mover.
        var template = game.Find("Pusk_Truba_3").GetRequiredComponent<Pusk_Truba_3>().Truba_3;
        ((List<Component>)template.Components).RemoveAll(c => c is Truba);
        game.Find("Pusk_Truba_3").SetActive(true);

        game.RunFor(6);
        Assert.Single(game.PipePairs);
        Assert.Contains(game.Errors, e => e.Contains("Truba_3") && e.Contains("mover"));
    }

    [Fact]
    public void Templates_are_never_found_moved_or_removed()
    {
        var game = Running();
        // Twenty seconds outlasts a pair's 15 s lifetime, so a template that aged or moved like a
        // pair would be caught.
        game.RunFor(20);
        Assert.All(game.Scene.FindGameObjectsWithTag("Truba"), p => Assert.False(p.IsTemplate));
        var template = game.Find("Pusk_Truba_1").GetRequiredComponent<Pusk_Truba_1>().Truba_1;
        Assert.False(template.IsDestroyed);
        Assert.Equal(0f, template.Position.X);
    }

    /// <summary>
    /// A long run of two spawners of one pipe set in turn, with the bird held in the gaps' band (every
    /// pair scores) or in the upper pipes' (every pair strikes): pairs that left come back from the pool
    /// shared by the set, each launched at the spawn point under its spawner's template name and counted
    /// exactly once, and a pair waiting in the pool is never hit nor found.
    /// </summary>
    [Theory]
    [InlineData(60f, "Counter_Truba", "Counter_Life")]
    [InlineData(400f, "Counter_Life", "Counter_Truba")]
    public void Reused_pairs_play_as_fresh_ones_and_pooled_pairs_stay_out_of_play(float birdY, string counted, string untouched)
    {
        var game = Running();
        // A kinematic body with no velocity stays at the height set below, so each pair meets the
        // bird in the same place.
        game.BirdBody.isKinematic = true;
        game.BirdBody.velocity = default;
        var bird = game.Find("Bird");
        bird.Position = bird.Position with { Y = birdY };
        int countedBefore = int.Parse(game.Label(counted)), untouchedBefore = int.Parse(game.Label(untouched));
        GameObject first = game.Find("Pusk_Truba_1"), second = game.Find("Pusk_Truba_2");
        first.SetActive(true);

        var launched = new List<GameObject>();
        int mostOnCanvas = 0;
        // 31 s of the first spawner, 29 s of the second, then long enough for the last pairs to leave.
        int perSecond = (int)Math.Round(1 / game.FrameSeconds);
        // The second spawner stops at 60 s, and the remaining 16 s exceed a pair's lifetime, so
        // the field must be empty at the end.
        for (int frame = 0; frame < perSecond * 76; frame++)
        {
            if (frame == perSecond * 31) { first.SetActive(false); second.SetActive(true); }
            if (frame == perSecond * 60) second.SetActive(false);
            game.RunFrames(1);
            var pairs = game.PipePairs;
            // A new launch shows as a different object in last place. Comparing references works
            // with reuse because the previously launched pair is still in play and cannot be the
            // one handed out.
            if (pairs.Count > 0 && (launched.Count == 0 || !ReferenceEquals(pairs[^1], launched[^1])))
            {
                launched.Add(pairs[^1]);
                Assert.Equal(500f, pairs[^1].Position.X, 3);
                Assert.Equal(frame < perSecond * 31 ? "Truba_1" : "Truba_2", pairs[^1].Name);
            }
            // The tag search must agree with PipePairs on every frame, in order too, so a pooled
            // pair that could still be found fails at once.
            Assert.Equal(pairs, game.Scene.FindGameObjectsWithTag("Truba"));
            mostOnCanvas = Math.Max(mostOnCanvas, game.Find("Canvas_Truba").Children.Count);
        }

        // In 31 s at 1.3 s the first spawner completes 23 intervals; the second adds 19 launches.
        Assert.Equal(23 + 19, launched.Count);
        Assert.InRange(mostOnCanvas, 11, 13);
        // There are 42 launches but no more distinct objects than the canvas ever held, which is
        // only possible if pairs are reused.
        Assert.True(launched.Distinct().Count() <= mostOnCanvas);
        // A strike takes one life and a passed gap adds one point, so the counter moves by exactly
        // one per launch, down or up.
        Assert.Equal(countedBefore + (counted == "Counter_Life" ? -1 : 1) * launched.Count, int.Parse(game.Label(counted)));
        Assert.Equal(untouchedBefore, int.Parse(game.Label(untouched)));
        Assert.Empty(game.PipePairs);
        game.AssertNoErrors();
    }
}
