/*
 * Drives Scroll_Fon, a row of sprites that recycles along its direction, and Scroll_Zemla, a
 * scrolling offset on a RawImage, frame by frame on a hand-advanced clock. Stage builds a scene
 * with a camera and takes its first step; Row and Ground, called from its build callback, create
 * the component under test and wire its references. A test captures that component through the
 * callback, then calls Run and checks positions, offset or panel state.
 */
using System.Numerics;
using Tavrolet.Engine;

namespace Tavrolet.Game.Tests;

/// <summary>The two scrolling components on a small scene of their own.</summary>
public class SceneryTests
{
    /// <summary>
    /// The constructor takes one step before the clock has advanced, so scrolling has not moved
    /// anything when a test begins; Run then pairs each advance with one step. The defaults give a
    /// 10 by 10 view: half-height 5, doubled, times aspect 1.
    /// </summary>
    sealed class Stage
    {
        public readonly ManualTimeSource Clock = new();
        public readonly Scene Scene;

        public Stage(Action<Scene> build, float cameraHalfHeight = 5, float aspect = 1)
        {
            Scene = new Scene(new EngineServices { TimeSource = Clock, Log = new MemoryLog() })
            {
                Builder = s =>
                {
                    var cam = s.Create("Main Camera").AddComponent<Camera>();
                    cam.orthographicSize = cameraHalfHeight;
                    cam.aspect = aspect;
                    build(s);
                },
            };
            Scene.Load();
            Scene.Step();
        }

        public void Run(int frames, double dt)
        {
            for (int i = 0; i < frames; i++) { Clock.Advance(dt); Scene.Step(); }
        }
    }

    static Scroll_Fon Row(Scene s, Direction dir, float speed, params float[] xs)
    {
        var row = s.Create("Fon").AddComponent<Scroll_Fon>();
        row.Dir = dir;
        row.Speed = speed;
        foreach (var x in xs)
        {
            var sprite = s.Create($"Sprite_{x}", row.gameObject, new Vector3(x, 2, 7), new Vector2(10, 10)).AddComponent<SpriteRenderer>();
            row.sprites.Add(sprite);
        }
        return row;
    }

    [Fact]
    public void A_sprite_that_left_the_view_goes_behind_the_last_one_of_the_row()
    {
        Scroll_Fon row = null!;
        var stage = new Stage(s => row = Row(s, Direction.Left, 10, -10, 0, 10));
        Assert.Equal(10f, row.widthCamera);
        Assert.Equal(10f, row.heightCamera);

        stage.Run(1, 0.05);
        Assert.Equal(-10.5f, row.sprites[0].gameObject.Position.X, 3);
        // At -10 the sprite's right edge only touched the view's left edge at -5, so the first
        // frame just moved it by 10 * 0.05 = 0.5. Now, past the edge, it goes one width behind the
        // last sprite, which ends this frame at 9, hence 19.
        stage.Run(1, 0.05);
        Assert.Equal(new Vector3(19f, 2, 7), row.sprites[0].gameObject.Position);
        Assert.Equal(-1f, row.sprites[1].gameObject.Position.X, 3);
    }

    /// <summary>
    /// The play field's backdrop: two 720-wide pictures scrolling at 24 a second, stepped at 240 frames a second
    /// for three rounds of the row. The drawn edges meet exactly, or the picture behind shows through as a
    /// hairline down the sky.
    /// </summary>
    [Fact]
    public void Pictures_laid_edge_to_edge_never_open_a_gap_between_them()
    {
        Scroll_Fon row = null!;
        var stage = new Stage(s =>
        {
            row = Row(s, Direction.Left, 24);
            foreach (var x in new[] { 0f, 720f })
                row.sprites.Add(s.Create($"Tile_{x}", row.gameObject, new Vector3(x, 0, 0), new Vector2(720, 1280)).AddComponent<SpriteRenderer>());
        }, cameraHalfHeight: 640, aspect: 720f / 1280);
        float widest = float.NegativeInfinity;
        // 21600 frames are 90 seconds, which at 24 a second is 2160 units of travel, or three
        // picture widths.
        for (int frame = 0; frame < 3 * 30 * 240; frame++)
        {
            stage.Run(1, 1.0 / 240);
            var (a, b) = (row.sprites[0].bounds, row.sprites[1].bounds);
            // Recycling swaps which picture is on the left, so the pair is ordered by centre
            // first. A negative difference is an overlap, which is allowed.
            var (left, right) = a.center.X < b.center.X ? (a, b) : (b, a);
            widest = MathF.Max(widest, (right.center.X - right.size.X / 2) - (left.center.X + left.size.X / 2));
        }

        Assert.True(widest <= 0, $"a gap of {widest} opened between the pictures");
    }

    /// <summary>
    /// With no speed the only move is the recycling: alone in its row, a sprite 10 wide at -10.5
    /// lands at -0.5. An undefined direction value leaves it where it is.
    /// </summary>
    [Theory]
    [InlineData(Direction.Left, -10.5f, 0f, -0.5f, 0f)]
    [InlineData(Direction.Right, 10.5f, 0f, 0.5f, 0f)]
    [InlineData(Direction.Up, 0f, 10.5f, 0f, 0.5f)]
    [InlineData(Direction.Down, 0f, -10.5f, 0f, -0.5f)]
    [InlineData((Direction)7, -10.5f, 0f, -10.5f, 0f)]
    public void A_single_sprite_past_the_trailing_edge_moves_by_its_own_size(Direction dir, float x, float y, float newX, float newY)
    {
        Scroll_Fon row = null!;
        var stage = new Stage(s =>
        {
            row = Row(s, dir, 0, 0);
            row.sprites[0].gameObject.Position = new Vector3(x, y, 0);
        });
        stage.Run(1, 0.1);
        Assert.Equal(new Vector3(newX, newY, 0), row.sprites[0].gameObject.Position);
    }

    [Fact]
    public void Nothing_moves_while_the_clock_is_stopped_and_an_edge_touch_is_not_recycled()
    {
        Scroll_Fon row = null!;
        var stage = new Stage(s => row = Row(s, Direction.Left, 100, -10, 0));
        stage.Scene.Clock.TimeScale = 0;
        stage.Run(10, 0.1);
        Assert.Equal(-10f, row.sprites[0].gameObject.Position.X);

        var empty = new Stage(s => Row(s, Direction.Left, 100));
        empty.Run(3, 0.1);
    }

    /// <summary>
    /// The offset grows by speed * dt a frame and loses 1 when it exceeds 1, at most once a frame:
    /// four steps of 0.25 stay at 1, five give 0.25, and a single step of 3 only comes down to 2.
    /// Negative offsets are not wrapped.
    /// </summary>
    [Theory]
    // speed, frames, dt → pos
    [InlineData(0.5f, 119, 1.0 / 60, 119f / 120)]
    [InlineData(0.5f, 121, 1.0 / 60, 1f / 120)]
    [InlineData(1f, 4, 0.25, 1f)]
    [InlineData(1f, 5, 0.25, 0.25f)]
    [InlineData(10f, 1, 0.3, 2f)]
    [InlineData(-1f, 10, 0.1, -1f)]
    public void The_ground_offset_grows_on_the_game_clock_and_wraps_once_past_one(float speed, int frames, double dt, float expected)
    {
        Scroll_Zemla ground = null!;
        var stage = new Stage(s => ground = Ground(s, "0", speed));
        stage.Run(frames, dt);
        Assert.Equal(expected, ground.pos, 3);
        Assert.Equal(new UvRect(ground.pos, 0, 1, 1), ground.ImgZemla.uvRect);

        // A stopped clock changes nothing, once the offset is wrapped into range.
        if (expected > 1) return;
        stage.Scene.Clock.TimeScale = 0;
        stage.Run(5, dt);
        Assert.Equal(expected, ground.pos, 3);
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("4.9", false)]
    [InlineData("5", true)]
    public void Switching_the_ground_on_applies_the_hack_flag(string flag, bool shown)
    {
        Scroll_Zemla ground = null!;
        var stage = new Stage(s => ground = Ground(s, flag, 0));
        Assert.Equal(shown, ground.Panel_Hack_Game.activeSelf);

        // Switching the object off and on runs the flag check again; text that does not parse
        // leaves the panel as it was and logs one error.
        ground.UserHackgame.text = "not a number";
        ground.gameObject.SetActive(false);
        ground.gameObject.SetActive(true);
        Assert.Equal(shown, ground.Panel_Hack_Game.activeSelf);
        Assert.Single(((MemoryLog)stage.Scene.Log).Errors);
    }

    static Scroll_Zemla Ground(Scene s, string flag, float speed)
    {
        var o = s.Create("Zemla");
        var ground = o.AddComponent<Scroll_Zemla>();
        ground.ImgZemla = o.AddComponent<RawImage>();
        ground.speedimgfon = speed;
        var label = s.Create("UserHackgame").AddComponent<Text>();
        label.text = flag;
        ground.UserHackgame = label;
        ground.Panel_Hack_Game = s.Create("Panel_Hack_Game");
        // The panel starts in the opposite state to the one the flag calls for, so the test's
        // first assertion holds only if the component has set it.
        ground.Panel_Hack_Game.SetActive(!(float.Parse(flag) >= 5));
        return ground;
    }
}
