/*
 * Checks how the account controller reacts, frame by frame, to the counter labels. Each test
 * writes label texts through the harness, runs frames so the controller reads them, then inspects
 * labels, panels, buttons and the requests caught by the scripted poster. The labels act as both
 * input and output: the controller rewrites the same counters it watches, so the number of frames
 * run matters to what a test proves.
 */
using Tavrolet.Testing.Online;
using Tavrolet.Engine;
using static Tavrolet.Testing.Online.ScriptedPoster;

namespace Tavrolet.Account.Tests;

/// <summary>The account controller's frame watch: level table, game completion, game over, markers, bonus controls.</summary>
public sealed class LevelTableTests
{
    readonly ScriptedPoster _poster = new();
    readonly AccountGame _game;

    /// <summary>
    /// xUnit builds a new instance for every test case, so sent requests and settings never carry
    /// over from one case to the next.
    /// </summary>
    public LevelTableTests()
    {
        _game = AccountGame.On(_poster);
        _game.Frames(1);
    }

    /// <summary>
    /// Sets all four counters before running one frame, so the controller never sees a half-written
    /// combination. The default of five lives keeps game over out of tests about levels.
    /// </summary>
    AccountGame With(string level, string pipes, string target, string lives = "5")
    {
        _game.Harness.SetLabel("Counter_Level", level).SetLabel("Counter_Truba", pipes)
            .SetLabel("Counter_Truba_Level", target).SetLabel("Counter_Life", lives);
        return _game.Frames(1);
    }

    (string, string, string) Counters => (_game.Label("Counter_Level"), _game.Label("Counter_Truba"), _game.Label("Counter_Truba_Level"));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(9)]
    public void Reaching_the_target_of_a_level_moves_the_counters_on_and_saves_once(int n)
    {
        // Starts away from 20, so the later check proves that completing the level refilled the
        // allowance.
        PlayerPrefsSafe.SetInt(_game.Settings, "CounterLimitAds", 3);
        // For n = 2 the labels read 2, 400, 400 and must become 3, 0, 600. The two extra frames
        // would expose a repeated save.
        With($"{n}", $"{200 * n}", $"{200 * n}").Frames(2);

        Assert.Equal(($"{n + 1}", "0", $"{200 * (n + 1)}"), Counters);
        Assert.True(_game.Harness.Find("Panel_Victory_Level").activeSelf);
        Assert.False(_game.Harness.Find("Bird").activeSelf);
        Assert.Equal(0f, _game.Harness.TimeScale);
        Assert.Equal("3", _game.Label("Counter_Play"));
        Assert.Equal(20, PlayerPrefsSafe.GetInt(_game.Settings, "CounterLimitAds", 0));
        var save = Assert.Single(_poster.To("savegame.php"));
        Assert.Equal(($"{n + 1}", "0", $"{200 * (n + 1)}"), (FieldOf(save, "userlevelgame"), FieldOf(save, "usercountertruba"), FieldOf(save, "usercountertrubalevel")));
    }

    /// <summary>
    /// Level, pipes and target must all agree. Level 1 with target 400 and level 2 with target 200
    /// both break target = 200 × level, and 1999 is one pipe short of 2000.
    /// </summary>
    [Theory]
    [InlineData("1", "200", "400")]
    [InlineData("2", "200", "200")]
    [InlineData("10", "1999", "2000")]
    public void Counters_off_the_table_complete_nothing(string level, string pipes, string target)
    {
        With(level, pipes, target);
        Assert.Equal((level, pipes, target), Counters);
        Assert.False(_game.Harness.Find("Panel_Victory_Level").activeSelf);
        Assert.Empty(_poster.Sent);
    }

    [Fact]
    public void Level_nine_and_the_game_complete_in_separate_frames()
    {
        // Only one frame runs here, so the step to level 10 is seen before anything later could
        // complete the game.
        With("9", "1800", "1800");
        Assert.Equal(("10", "0", "2000"), Counters);
        Assert.False(_game.Harness.Find("Panel_Victory_Game").activeSelf);
    }

    [Fact]
    public void The_game_completes_once_for_each_time_the_final_counters_are_reached()
    {
        // The final counters stay at 2000 of 2000, so the condition holds in all six frames, yet
        // only one save may go out.
        With("10", "2000", "2000").Frames(5);
        Assert.True(_game.Harness.Find("Panel_Victory_Game").activeSelf);
        Assert.Single(_poster.To("savegame.php"));
        Assert.Equal(("10", "2000", "2000"), Counters);
        Assert.False(_game.Harness.Find("Zamok_10").activeSelf);
        Assert.False(_game.Harness.Find("Activ_10").activeSelf);

        // One frame below the target arms completion again; the return to 2000 then brings the
        // total to two saves.
        With("10", "1999", "2000");
        With("10", "2000", "2000").Frames(3);
        Assert.Equal(2, _poster.To("savegame.php").Count());
    }

    [Fact]
    public void Running_out_of_lives_shows_game_over_with_only_the_save_button_usable_every_frame()
    {
        With("3", "57", "600", lives: "0").Frames(3);

        Assert.True(_game.Harness.Find("Panel_Game_Over").activeSelf);
        Assert.Equal(0f, _game.Harness.TimeScale);
        var s = _game.Server;
        Assert.True(s.Button_Save_Game_Over.interactable);
        Assert.False(s.Button_Start_Over.interactable);
        Assert.False(s.Button_Progress_Game_Over.interactable);
        Assert.Equal(new Color(86 / 255f, 1f, 0f, 20 / 255f), s.Button_Start_Over.caption!.color);
        Assert.Equal(new Color(1f, 1f, 1f, 250 / 255f), s.Button_Save_Game_Over.caption!.color);

        // Whatever switches them on, the next frame puts the game-over state back.
        s.Button_Start_Over.interactable = true;
        _game.Frames(1);
        Assert.False(s.Button_Start_Over.interactable);
    }

    [Fact]
    public void Labels_are_kept_in_canonical_form()
    {
        // 1400 is the target of level 7, so the row is valid, and 12 pipes complete nothing; only
        // the spelling of the numbers changes.
        With("007", "+12", "1400");
        Assert.Equal(("7", "12", "1400"), Counters);
    }

    /// <summary>
    /// At level n the locks left are n+1 to 10 and the markers n to 10; finishing level 10 clears
    /// its marker too. The last row pairs level 4 with level 1's target and must look like level 1.
    /// </summary>
    public static TheoryData<string, string, string, int[], int[]> Markers => new()
    {
        // level, target, pipes, locks still shown, current markers still shown
        { "1", "200", "0", [2, 3, 4, 5, 6, 7, 8, 9, 10], [1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
        { "3", "600", "0", [4, 5, 6, 7, 8, 9, 10], [3, 4, 5, 6, 7, 8, 9, 10] },
        { "4", "800", "10", [5, 6, 7, 8, 9, 10], [4, 5, 6, 7, 8, 9, 10] },
        { "10", "2000", "5", [], [10] },
        { "10", "2000", "2000", [], [] },
        { "4", "200", "0", [2, 3, 4, 5, 6, 7, 8, 9, 10], [1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void The_level_buttons_lose_their_locks_and_current_markers_as_levels_are_reached(string level, string target, string pipes, int[] locks, int[] current)
    {
        // The rows list target before pipes, while this helper takes pipes first; all are strings,
        // so the compiler would not catch a swap.
        With(level, pipes, target);
        for (int n = 1; n <= 10; n++)
        {
            Assert.True(locks.Contains(n) == _game.Harness.Find($"Zamok_{n}").activeSelf, $"Zamok_{n}");
            Assert.True(current.Contains(n) == _game.Harness.Find($"Activ_{n}").activeSelf, $"Activ_{n}");
            Assert.True(_game.Harness.Find($"Complete_{n}").activeSelf);
        }
    }

    [Theory]
    [InlineData("0", false, 20)]
    [InlineData("-2", false, 20)]
    [InlineData("1", true, 255)]
    [InlineData("7", true, 255)]
    public void The_bonus_controls_follow_the_available_bonus_lives(string available, bool usable, int labelAlpha)
    {
        _game.Harness.SetLabel("Kabinet_Avail_Bonus_Lifes", available);
        _game.Frames(1);
        var s = _game.Server;
        Assert.Equal(usable, s.Button_Get_Bonus_Lifes.interactable);
        Assert.Equal(usable, s.Button_Life_Bonus.interactable);
        // Compared to five decimals because the alpha is a float fraction of 255.
        Assert.Equal(labelAlpha / 255f, s.Kabinet_Get_Bonus_Lifes.color.a, 5);
        Assert.Equal(available, _game.Label("Game_Counter_Bonus_Life_Menu_1"));
    }
}
