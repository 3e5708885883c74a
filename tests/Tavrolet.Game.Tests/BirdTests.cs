/*
 * Checks how the bird moves and what it does when it touches things: taps, floor and ceiling
 * bounces, gaps that score and pipes that cost a life. Playing gives a running game with sound on,
 * and PairAtBird puts a motionless pipe pair on the bird, so a hit does not depend on flying
 * there. Tests then step frames and read labels, stored values and the list of played sounds. The
 * strike animation gets its own tests because strikes that overlap share one tick label.
 */
using System.Numerics;
using Tavrolet.Engine;
using Tavrolet.Game.SceneSetup;

namespace Tavrolet.Game.Tests;

public class BirdTests
{
    static GameHarness Playing()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("GameSounds", 1);
        var game = GameHarness.Build(settings).SetLabel("Counter_Truba_Level", "0").RunFrames(1).StartPlaying();
        // Drops the sounds made while starting, so tests can compare the whole list.
        game.Audio.Played.Clear();
        return game;
    }

    /// <summary>Puts a pipe pair so that the bird sits in its gap, or inside its upper pipe.</summary>
    internal static GameObject PairAtBird(GameHarness game, float yOffset)
    {
        var template = game.Find("Pusk_Truba_1").GetRequiredComponent<Pusk_Truba_1>().Truba_1;
        var bird = game.Find("Bird").Position;
        var pair = game.Scene.Clone(template, new Vector3(bird.X, bird.Y + yOffset, 300), game.Find("Canvas_Truba"));
        // Without this the pair would drift off the bird, and the contact would depend on timing.
        pair.GetRequiredComponent<Truba>().speed = 0;
        return pair;
    }

    /// <summary>
    /// A negative offset lowers the pair, so the bird ends up half a gap plus 40 units above its
    /// middle, which is 40 units into the upper pipe.
    /// </summary>
    const float InUpperPipe = -GameScreen.OpeningGap / 2 - 40;

    [Theory]
    [InlineData(-900f)]
    [InlineData(0f)]
    [InlineData(GameScreen.JumpSpeed)]
    public void A_tap_sets_the_upward_speed_whatever_it_was(float before)
    {
        var game = Playing();
        game.BirdBody.velocity = new Vector2(0, before);
        game.Tap();
        // The speed is set, not added to: falling at 900 and already rising give the same result.
        // The 30 below JumpSpeed leaves room for gravity.
        Assert.InRange(game.BirdBody.velocity.Y, GameScreen.JumpSpeed - 30, GameScreen.JumpSpeed);
    }

    [Fact]
    public void A_tap_while_paused_changes_the_speed_and_the_bird_moves_with_it_later()
    {
        var game = Playing().Click("Button_Pause");
        game.BirdBody.velocity = new Vector2(0, -300);
        float y = game.Find("Bird").Position.Y;
        game.Tap().RunFor(1);
        // An exact match, unlike the range above, because gravity takes nothing during the pause.
        Assert.Equal(GameScreen.JumpSpeed, game.BirdBody.velocity.Y);
        Assert.Equal(y, game.Find("Bird").Position.Y);
    }

    [Theory]
    [InlineData("Zemla", GameScreen.FloorPanelBounce, true)]
    [InlineData("Blok_Niz", GameScreen.FloorBlockBounce, false)]
    [InlineData("Panel_Verh", GameScreen.CeilingPanelBounce, false)]
    [InlineData("Blok_Verh", GameScreen.CeilingBlockBounce, false)]
    public void Floor_and_ceiling_zones_bounce_the_bird_and_only_the_ground_sounds(string zone, float speed, bool sound)
    {
        var game = Playing();
        var bird = game.Find("Bird");
        // Placing the bird in the zone makes contact in the next frame without a fall or a climb.
        bird.Position = game.Find(zone).Position;
        game.RunFrames(1);

        Assert.InRange(game.BirdBody.velocity.Y, speed - 30, speed);
        Assert.Equal(sound ? ["sounds/bounce.wav"] : Array.Empty<string>(), game.Audio.Played);
        Assert.Equal("0", game.Label("Counter_Truba"));
        Assert.Equal("5", game.Label("Counter_Life"));
    }

    [Fact]
    public void Falling_from_the_start_the_bird_is_kept_in_the_field_by_the_ground()
    {
        var game = Playing();
        float lowest = float.MaxValue;
        for (int i = 0; i < 500; i++)
        {
            game.RunFrames(1);
            lowest = MathF.Min(lowest, game.Find("Bird").Position.Y);
        }
        // The lower bound catches a bird that sinks through the ground, the upper one a bird that
        // never came down to it.
        Assert.InRange(lowest, GameScreen.GroundTop - 20, GameScreen.GroundTop + GameScreen.BirdRadius);
    }

    [Fact]
    public void Each_entry_into_a_gap_adds_one_pipe_with_a_sound_and_stores_it()
    {
        var game = Playing().SetLabel("Counter_Truba", "12");
        var pair = PairAtBird(game, 0);
        // Five frames inside the same gap add one pipe, 12 to 13: entering counts, staying does
        // not.
        game.RunFrames(5);
        Assert.Equal("13", game.Label("Counter_Truba"));

        pair.Position += new Vector3(200, 0, 0);
        // The frames between the two moves let the exit register; without them the return would
        // not be a new entry.
        game.RunFrames(2);
        pair.Position -= new Vector3(200, 0, 0);
        game.RunFrames(2);

        Assert.Equal("14", game.Label("Counter_Truba"));
        Assert.Equal(14, PlayerPrefsSafe.GetInt(game.Settings, "CounterTruba", -1));
        Assert.Equal(14, PlayerPrefsSafe.GetInt(game.Settings, "CounterTrubaControl", -1));
        Assert.Equal(["sounds/pass.wav", "sounds/pass.wav"], game.Audio.Played);
        Assert.Equal("5", game.Label("Counter_Life"));
    }

    [Theory]
    [InlineData("5", "4")]
    [InlineData("0", "-1")]
    public void A_pipe_takes_a_life_stores_it_and_shows_the_strike_for_three_half_seconds(string before, string after)
    {
        var game = Playing().SetLabel("Counter_Life", before);
        // The bird alone: the account controller would end play once the lives fall below 1.
        game.Find("Server").SetActive(false);
        PairAtBird(game, InUpperPipe);
        game.RunFrames(1);

        Assert.Equal(after, game.Label("Counter_Life"));
        // The default is 99 because -1 is an expected result here: lives are not held at zero.
        Assert.Equal(int.Parse(after), PlayerPrefsSafe.GetInt(game.Settings, "CounterLife", 99));
        Assert.Equal(int.Parse(after), PlayerPrefsSafe.GetInt(game.Settings, "CounterLifeControl", 99));
        Assert.Equal(["sounds/strike.wav"], game.Audio.Played);
        Assert.True(game.IsShown("Bird_Anime"));
        Assert.Equal("0", game.Label("Counter_Truba"));

        // Pausing shows that the animation runs on real time and keeps the bird from moving into
        // another strike.
        game.Click("Button_Pause");
        // Three ticks of 0.5 s end at 1.5 s: still shown at 1.48 s, hidden 0.02 s later.
        game.RunFor(1.48);
        Assert.True(game.IsShown("Bird_Anime"));
        game.RunFor(0.02);
        Assert.False(game.IsShown("Bird_Anime"));
        Assert.Equal("0", game.Label("Counter_Bird_Anime"));
    }

    [Theory]
    // Within the first animation: both tick the shared label, so the first to reach three hides it early.
    [InlineData(0.29, 0.68, 0.03)]
    // After the first animation ended: the second shows the whole three half seconds again.
    [InlineData(1.6, 1.45, 0.1)]
    public void A_second_strike_shows_the_animation_until_the_shared_tick_label_reaches_three(double gap, double shownFor, double hiddenAfter)
    {
        var game = Playing();
        var first = PairAtBird(game, InUpperPipe);
        game.RunFrames(1);
        // Moves the first pair out of reach, so that the next life is lost to the second pair.
        first.Position += new Vector3(400, 0, 0);
        game.RunFor(gap);
        Assert.Equal("4", game.Label("Counter_Life"));
        PairAtBird(game, InUpperPipe);
        game.RunFrames(1);
        Assert.Equal("3", game.Label("Counter_Life"));

        // For the 0.29 gap, the first routine ticks at 0.5 and 1.0 s and the second near 0.8 s, so
        // the label reaches three at about 1.0 s. That is where 0.29 + 0.68 + 0.03 ends.
        game.Click("Button_Pause").RunFor(shownFor);
        Assert.True(game.IsShown("Bird_Anime"));
        game.RunFor(hiddenAfter);
        Assert.False(game.IsShown("Bird_Anime"));
        // Gives a routine that outlives the early hide time to finish; the label must still end at
        // 0.
        game.RunFor(1.3);
        Assert.Equal("0", game.Label("Counter_Bird_Anime"));
        game.AssertNoErrors();
    }

    [Fact]
    public void The_strike_animation_routine_is_handed_out_again_without_allocating()
    {
        var game = Playing();
        var bird = game.Component<Bird>("Bird");
        // Two strikes 0.3 s apart run side by side; both end.
        var first = PairAtBird(game, InUpperPipe);
        game.RunFrames(1);
        first.Position += new Vector3(400, 0, 0);
        game.RunFor(0.3);
        PairAtBird(game, InUpperPipe);
        game.RunFrames(1);
        // Both routines have to end before the measurement, since what follows expects a finished
        // one to be handed out again.
        game.Click("Button_Pause").RunFor(2.5);
        Assert.Equal("3", game.Label("Counter_Life"));
        Assert.False(game.IsShown("Bird_Anime"));

        // What a strike starts, stepped by hand: three ticks of the shared label, then the animation hides.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Allocation is counted from just before this line to the second BirdAnime call, so
        // asserts and other allocating code must stay outside that stretch.
        bird.Bird_Anime.SetActive(true);
        var anime = bird.BirdAnime();
        int steps = 0;
        while (anime.MoveNext()) steps++;
        var again = bird.BirdAnime();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(3, steps);
        Assert.False(game.IsShown("Bird_Anime"));
        Assert.Equal("0", game.Label("Counter_Bird_Anime"));
        Assert.Equal(0, allocated);
        // The finished routine itself comes back, which is how the second call costs no memory.
        Assert.Same(anime, again);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_life_label_that_is_not_a_number_stops_the_strike_before_it_stores_anything()
    {
        var game = Playing().SetLabel("Counter_Life", "lots");
        PairAtBird(game, InUpperPipe);
        game.RunFrames(1);

        // The label is parsed before anything else happens, so the failure is logged and nothing
        // is stored, shown or played.
        Assert.Contains(game.Errors, e => e.Contains("Counter_Life"));
        Assert.False(PlayerPrefsSafe.HasKey(game.Settings, "CounterLife"));
        Assert.False(game.IsShown("Bird_Anime"));
        Assert.Empty(game.Audio.Played);
    }

    [Fact]
    public void The_jump_sound_plays_on_taps_only_while_play_runs()
    {
        var game = GameHarness.OnGameScreen(new MemorySettingsStore());
        game.Settings.SetInt("GameSounds", 1);
        // The sound setting was written after the first build, so the game is restarted to begin
        // with it.
        game = game.Restart();
        int Jumps() => game.Audio.Played.Count(s => s == "sounds/jump.wav");
        // The first tap after the restart makes no jump sound; the second, with play running,
        // makes one.
        game.Tap().RunFrames(3);
        Assert.Equal(0, Jumps());

        game.Tap();
        Assert.Equal(1, Jumps());
        // The tap during the pause leaves the count at 1.
        game.Click("Button_Pause").Tap();
        Assert.Equal(1, Jumps());
    }
}
