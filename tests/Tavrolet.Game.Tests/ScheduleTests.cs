/*
 * Checks how the spawn timer picks the spawner that a frame switches on for the current target.
 * The tests write the target and timer labels of a built scene, run a frame or more, and read back
 * the shown Pusk_Truba_ objects and the labels. Total_Counter_Truba serves as a mirror of the
 * timer, written during the frame, so it tells which value the step worked from. One test lets
 * real play drive the timer instead of setting it.
 */
namespace Tavrolet.Game.Tests;

public class ScheduleTests
{
    /// <summary>
    /// The order of this list fixes the order of the names joined in the asserts, so expected
    /// spawners must be given in scene order.
    /// </summary>
    static readonly string[] AllSpawners = [.. SceneSetup.GameScreen.SpawnerNumbers.Select(n => "Pusk_Truba_" + n)];

    static string[] SpawnersOn(GameHarness game) => [.. AllSpawners.Where(game.IsShown)];

    static string Names(params string[] numbers) => string.Join(" ", numbers.Select(n => "Pusk_Truba_" + n));

    [Theory]
    // target, timer → spawners on after one frame, timer label after it
    [InlineData(200, 0, "1", 0)]
    [InlineData(200, 99, "1", 99)]
    [InlineData(200, 100, "", 100)]
    [InlineData(200, 102, "", 102)]
    [InlineData(200, 103, "2", 103)]
    [InlineData(400, 1000, "11", 1000)]
    [InlineData(1600, 1500, "16", 1500)]
    [InlineData(800, 1995, "", 1995)]
    [InlineData(800, 1999, "", 1999)]
    [InlineData(200, 2000, "4", 303)]
    [InlineData(200, -5, "", -5)]
    [InlineData(1800, 0, "", 10100)]
    [InlineData(1800, 10103, "60", 10103)]
    [InlineData(1800, 11050, "", 11050)]
    [InlineData(1800, 11750, "", 11750)]
    [InlineData(1800, 11800, "80", 10301)]
    [InlineData(2000, 5, "10_1", 100000)]
    [InlineData(2000, 100999, "", 100999)]
    [InlineData(2000, 101000, "10_3", 100402)]
    [InlineData(2200, 500, "", 500)]
    [InlineData(0, 500, "", 500)]
    public void A_walk_switches_on_the_spawner_of_the_window_and_loops_the_timer(int target, int timer, string on, int timerAfter)
    {
        var game = GameHarness.Build()
            .SetLabel("Counter_Truba_Level", target.ToString())
            .SetLabel("Timer_Pusk_Truba", timer.ToString())
            .RunFrames(1);

        // Splitting an empty string yields one empty entry, which Names would turn into a bare
        // prefix, so the case of no spawner is handled apart.
        Assert.Equal(on.Length == 0 ? "" : Names(on.Split(' ')), string.Join(" ", SpawnersOn(game)));
        Assert.Equal(timerAfter.ToString(), game.Label("Timer_Pusk_Truba"));
        // The mirror keeps the value from before the loop: with target 200 and timer 2000 it reads
        // 2000 while the timer label already reads 303.
        Assert.Equal(timer.ToString(), game.Label("Total_Counter_Truba"));
        game.AssertNoErrors();
    }

    [Fact]
    public void After_a_loop_the_next_frame_walks_from_the_new_value_and_the_mirror_follows()
    {
        // Frame one switches on spawner 4 and takes the timer from 2000 to 303; only frame two
        // copies 303 to the mirror.
        var game = GameHarness.Build().SetLabel("Timer_Pusk_Truba", "2000").RunFrames(2);

        Assert.Equal("303", game.Label("Total_Counter_Truba"));
        Assert.Equal(Names("4"), string.Join(" ", SpawnersOn(game)));
    }

    [Fact]
    public void A_target_change_lifts_the_timer_and_leaves_the_old_spawner_running()
    {
        var game = GameHarness.Build()
            .SetLabel("Counter_Truba_Level", "1600").SetLabel("Timer_Pusk_Truba", "1234").RunFrames(1);
        Assert.Equal(Names("13"), string.Join(" ", SpawnersOn(game)));

        // The timer jumps from 1234 to 10100, the start for target 1800, and that frame switches
        // on no spawner.
        game.SetLabel("Counter_Truba_Level", "1800").RunFrames(1);
        Assert.Equal("10100", game.Label("Timer_Pusk_Truba"));
        Assert.Equal(Names("13"), string.Join(" ", SpawnersOn(game)));

        game.SetLabel("Timer_Pusk_Truba", "10103").RunFrames(1);
        Assert.Equal(Names("13", "60"), string.Join(" ", SpawnersOn(game)));
    }

    [Fact]
    public void The_spawn_timer_counts_seconds_of_running_play_only()
    {
        var game = GameHarness.OnGameScreen();
        game.RunFor(5);
        Assert.Equal("0", game.Label("Timer_Pusk_Truba"));

        // The two runs end just before and just after three seconds, at 2.99 and 3.01, so the
        // label must hold whole seconds, rounded down.
        game.StartPlaying().RunFor(2.99);
        Assert.Equal("2", game.Label("Timer_Pusk_Truba"));
        game.RunFor(0.02);
        Assert.Equal("3", game.Label("Timer_Pusk_Truba"));
        Assert.Equal("3", game.Label("Total_Counter_Truba"));
    }

    [Fact]
    public void A_timer_label_that_is_not_a_number_stops_the_step_with_a_logged_error()
    {
        var game = GameHarness.Build().SetLabel("Timer_Pusk_Truba", "12").RunFrames(1);
        // The first frame left 12 in the mirror. If it still reads 12 after two frames with a bad
        // label, the step ended before writing it.
        game.SetLabel("Timer_Pusk_Truba", "x").RunFrames(2);

        Assert.Contains(game.Errors, e => e.Contains("Timer_Pusk_Truba") && e.Contains("'x'"));
        Assert.Equal("12", game.Label("Total_Counter_Truba"));
    }
}
