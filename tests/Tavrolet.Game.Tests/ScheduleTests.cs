/*
 * Checks how Script_Game turns two labels, the target and the spawn timer, into the spawner that
 * is switched on, and when it lifts or loops the timer. Some tests write the labels straight into
 * a built game, run a frame or two and read back the labels and the spawners shown; others inspect
 * the SpawnSchedule tables themselves or let the timer run in play. The labels are input as well
 * as output, so they must be set before the frame that should see them.
 */
namespace Tavrolet.Game.Tests;

public class ScheduleTests
{
    static readonly string[] AllSpawners = [.. SceneSetup.GameScreen.SpawnerNumbers.Select(n => "Pusk_Truba_" + n)];

    /// <summary>
    /// Keeps the order of SpawnerNumbers, so names passed to Names must be listed in that order for
    /// the joined strings to match.
    /// </summary>
    static string[] SpawnersOn(GameHarness game) => [.. AllSpawners.Where(game.IsShown)];

    static string Names(params string[] numbers) => string.Join(" ", numbers.Select(n => "Pusk_Truba_" + n));

    /// <summary>
    /// A window includes its start and excludes its end: with target 200, spawner 1 is on at 99 and
    /// off at 100. At the loop point the timer jumps and the loop spawner comes on in the same
    /// frame, so 2000 gives spawner 4 and 303. Targets 1800 and 2000 first lift a low timer into
    /// their own range, and a target without a schedule changes nothing.
    /// </summary>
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

        Assert.Equal(on.Length == 0 ? "" : Names(on.Split(' ')), string.Join(" ", SpawnersOn(game)));
        Assert.Equal(timerAfter.ToString(), game.Label("Timer_Pusk_Truba"));
        // The mirror label holds the timer as the frame found it, before a lift or loop: still
        // 2000 when the timer already reads 303.
        Assert.Equal(timer.ToString(), game.Label("Total_Counter_Truba"));
        game.AssertNoErrors();
    }

    public static TheoryData<string> Schedules => ["A", "B", "C"];

    static Script_Game.SpawnSchedule Named(string name) => name switch
    {
        "A" => Script_Game.SpawnSchedule.A,
        "B" => Script_Game.SpawnSchedule.B,
        _ => Script_Game.SpawnSchedule.C,
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void A_schedule_s_windows_follow_one_another_and_its_loop_lands_on_its_loop_spawner_s_window(string name)
    {
        var schedule = Named(name);
        var controller = GameHarness.Build().Component<Script_Game>("Script_Game");
        var windows = schedule.Windows;

        for (int i = 0; i < windows.Length; i++)
        {
            Assert.True(windows[i].OnAt < windows[i].OffAt, $"{name}: window {i + 1} is empty");
            if (i > 0) Assert.True(windows[i - 1].OffAt <= windows[i].OnAt, $"{name}: windows {i} and {i + 1} overlap");
        }
        Assert.Equal(windows.Length, windows.Select(w => w.Spawner(controller)).Distinct().Count());
        Assert.True(schedule.LiftTo is not int start || start <= windows[0].OnAt, $"{name}: the lift starts after the first window");
        Assert.True(windows[^1].OffAt <= schedule.LoopAt, $"{name}: the loop cuts the last window short");

        // The loop must land inside a window, and that window's spawner must be the one the loop
        // switches on, or the spawner shown and the window the timer now stands in would disagree.
        var landing = Array.FindIndex(windows, w => w.OnAt <= schedule.LoopTo && schedule.LoopTo < w.OffAt);
        Assert.True(landing >= 0, $"{name}: the loop lands at {schedule.LoopTo}, outside every window");
        Assert.Same(windows[landing].Spawner(controller), schedule.LoopSpawner(controller));
    }

    [Fact]
    public void Every_level_s_target_has_a_schedule_and_no_other_target_has_one()
    {
        for (var level = 1; level <= 10; level++)
            Assert.NotNull(Script_Game.SpawnSchedule.ForTarget(200 * level));
        // Targets match exactly: 201 has no schedule, though it lies between two that do.
        Assert.All([0, 100, 2200, -200, 201], t => Assert.Null(Script_Game.SpawnSchedule.ForTarget(t)));
        Assert.Same(Script_Game.SpawnSchedule.A, Script_Game.SpawnSchedule.ForTarget(1600));
    }

    [Fact]
    public void After_a_loop_the_next_frame_walks_from_the_new_value_and_the_mirror_follows()
    {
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

        game.SetLabel("Counter_Truba_Level", "1800").RunFrames(1);
        // The lift lands at 10100, short of the window that has spawner 60 on at 10103, and does
        // not switch 13 off, so later both are on together.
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

        // The label shows whole seconds, cut down: 2.99 reads 2 and 3.01 reads 3. The five seconds
        // before play added nothing.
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
        game.SetLabel("Timer_Pusk_Truba", "x").RunFrames(2);

        Assert.Contains(game.Errors, e => e.Contains("Timer_Pusk_Truba") && e.Contains("'x'"));
        // The mirror still shows 12 from the earlier frame, so the failed step ended before
        // writing it.
        Assert.Equal("12", game.Label("Total_Counter_Truba"));
    }
}
