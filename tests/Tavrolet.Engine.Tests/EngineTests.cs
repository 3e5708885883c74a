/*
 * Steps a bare scene headlessly and checks routine waits, lifecycle calls, triggers, cloned
 * handlers, delayed destruction and what happens when a component throws. Stage builds the scene,
 * loads it and runs one frame in its constructor, so objects made in the build callback have
 * already started when a test body begins. Objects added later get their Start from the next Run.
 * Probe records what the engine calls on it and the frames at which its routine resumes, and the
 * tests compare those lists with frame counts worked out from the 0.01 s step.
 */
using System.Collections;
using System.Numerics;
using Tavrolet.Engine;

namespace Tavrolet.Engine.Tests;

/// <summary>The engine behaviour the game relies on, on a bare scene stepped by 0.01 s.</summary>
public class EngineTests
{
    sealed class Probe : Component
    {
        /// <summary>
        /// Order matters here: tests compare the whole list, so a repeated or misplaced lifecycle
        /// call fails them.
        /// </summary>
        public readonly List<string> Calls = new();
        public readonly List<long> Ticks = new();
        /// <summary>
        /// Read afresh on each pass of Loop, so it must be set before Begin. Null resumes the
        /// routine on the next frame.
        /// </summary>
        public YieldInstruction? Wait;
        public readonly List<string> Entered = new();

        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnTriggerEnter2D(Collider2D other) => Entered.Add(other.gameObject.Name);

        public void Begin() => StartRoutine(Loop());

        /// <summary>
        /// The frame is noted only after the wait has ended, so starting the routine adds no tick
        /// by itself. Each yield begins a new wait, which is why a 0.05 s wait gives 5, 10, 15.
        /// </summary>
        IEnumerator Loop()
        {
            while (true)
            {
                yield return Wait;
                Ticks.Add(Scene.FrameCount);
            }
        }
    }

    sealed class Stage
    {
        readonly HeadlessHost _host;

        public Stage(Action<Scene> build)
        {
            _host = HeadlessHost.Bare(build).Load().RunFrames(1);
        }

        public Scene Scene => _host.Scene;
        public InputState Input => _host.Input;
        /// <summary>
        /// The cast holds only while the bare host logs to a MemoryLog; another log type would
        /// throw here.
        /// </summary>
        public MemoryLog Log => (MemoryLog)_host.Services.Log;

        public void Run(int frames) => _host.RunFrames(frames);
    }

    /// <summary>
    /// The probe is assigned while the Stage constructor runs the build callback, so it is set by
    /// the time the tuple is returned. The extra callback runs after the component is added and can
    /// configure the probe's own object.
    /// </summary>
    static (Stage, Probe) WithProbe(Action<Scene, Probe>? more = null)
    {
        Probe probe = null!;
        var stage = new Stage(s =>
        {
            probe = s.Create("Probe").AddComponent<Probe>();
            more?.Invoke(s, probe);
        });
        return (stage, probe);
    }

    /// <summary>
    /// With 0.01 s per frame, 0.05 s is 5 frames. Time scale 0 stops game waits but not real ones,
    /// and a wait shorter than a frame still costs one whole frame.
    /// </summary>
    [Theory]
    // wait, time scale → frames after the start at which the routine resumes
    [InlineData("game", 0.05f, 1f, new long[] { 5, 10, 15 })]
    [InlineData("real", 0.05f, 0f, new long[] { 5, 10, 15 })]
    [InlineData("real", 0.0001f, 1f, new long[] { 1, 2, 3 })]
    [InlineData("game", 0.05f, 0f, new long[0])]
    [InlineData("next", 0f, 0f, new long[] { 1, 2, 3 })]
    public void A_wait_ends_on_the_first_frame_at_which_its_time_has_passed(string kind, float seconds, float timeScale, long[] expected)
    {
        var (stage, probe) = WithProbe();
        stage.Scene.Clock.TimeScale = timeScale;
        probe.Wait = kind switch { "game" => Wait.GameSeconds(seconds), "real" => Wait.RealSeconds(seconds), _ => null };
        long started = stage.Scene.FrameCount;
        probe.Begin();

        stage.Run(15);
        // The shortest waits tick on all 15 frames, so only the first three are compared. For the
        // stopped game wait, the empty expectation means no tick at all in 15 frames.
        Assert.Equal(expected.Take(3), probe.Ticks.Take(3).Select(f => f - started));
    }

    [Fact]
    public void A_routine_started_by_a_click_counts_its_wait_from_the_click_frame()
    {
        Probe probe = null!;
        var stage = new Stage(s =>
        {
            probe = s.Create("Probe").AddComponent<Probe>();
            probe.Wait = Wait.RealSeconds(0.0001f);
            var button = s.Create("Button", null, Vector3.Zero, new Vector2(100, 100)).AddComponent<Button>();
            button.AddListener(probe.Begin);
        });
        // The point is the centre of the 100 × 100 button. The handler runs during the next frame,
        // and that frame must not count towards the wait, however short the wait is.
        stage.Input.Click(Vector2.Zero);
        stage.Run(1);
        long clickFrame = stage.Scene.FrameCount;
        Assert.Empty(probe.Ticks);
        stage.Run(2);
        Assert.Equal([clickFrame + 1, clickFrame + 2], probe.Ticks);
    }

    [Fact]
    public void Switching_off_ends_routines_for_good_and_lifecycle_calls_follow_the_hierarchy()
    {
        GameObject parent = null!;
        var (stage, probe) = WithProbe((s, p) =>
        {
            parent = s.Create("Parent");
            p.gameObject.Name = "Probe";
        });
        // Made after the load, so the child needs one more frame before Start appears in its
        // calls.
        var child = stage.Scene.Create("Child", parent).AddComponent<Probe>();
        stage.Run(1);
        Assert.Equal(["Awake", "OnEnable", "Start"], child.Calls);

        child.Begin();
        stage.Run(2);
        Assert.Equal(2, child.Ticks.Count);
        // Only the parent's own flag changes: the child keeps activeSelf but is inactive in the
        // hierarchy, and Find no longer returns it.
        parent.SetActive(false);
        Assert.False(child.gameObject.activeInHierarchy);
        Assert.True(child.gameObject.activeSelf);
        Assert.Null(stage.Scene.Find("Child"));
        parent.SetActive(true);
        stage.Run(3);

        // Still the two ticks from before the switch-off: coming back on calls OnEnable again, but
        // neither Awake nor Start, and does not revive the routine.
        Assert.Equal(2, child.Ticks.Count);
        Assert.Equal(["Awake", "OnEnable", "Start", "OnDisable", "OnEnable"], child.Calls);
        // The probe sits outside Parent, so switching Parent off and on must not reach it.
        Assert.Equal(["Awake", "OnEnable", "Start"], probe.Calls);
    }

    [Fact]
    public void A_trigger_enter_fires_once_per_overlap_start()
    {
        GameObject zone = null!;
        var (stage, probe) = WithProbe((s, p) =>
        {
            // Without gravity the probe stays at the origin, so only the zone's moves begin or end
            // an overlap.
            p.gameObject.AddComponent<Rigidbody2D>().gravityScale = 0;
            p.gameObject.AddComponent<CircleCollider2D>().radius = 5;
            zone = s.Create("Zone", null, new Vector3(100, 0, 0));
            zone.AddComponent<BoxCollider2D>().size = new Vector2(20, 20);
        });
        stage.Run(2);
        Assert.Empty(probe.Entered);

        // The zone reaches 10 to each side, so at x = 3 it spans -7 to 13 and covers the probe's
        // circle. Three frames of overlap must give a single entry.
        zone.Position = new Vector3(3, 0, 0);
        stage.Run(3);
        Assert.Equal(["Zone"], probe.Entered);

        zone.Position = new Vector3(100, 0, 0);
        // A frame spent apart is needed to end the first overlap; without it the return would not
        // count as a new start.
        stage.Run(1);
        zone.Position = Vector3.Zero;
        stage.Run(1);
        Assert.Equal(["Zone", "Zone"], probe.Entered);

        // With time stopped, the same leave and return adds no entry.
        stage.Scene.Clock.TimeScale = 0;
        zone.Position = new Vector3(100, 0, 0);
        stage.Run(1);
        zone.Position = Vector3.Zero;
        stage.Run(1);
        Assert.Equal(2, probe.Entered.Count);
    }

    [Fact]
    public void A_cloned_button_keeps_the_template_handlers_in_a_list_of_its_own()
    {
        int templateClicks = 0, cloneClicks = 0;
        GameObject template = null!;
        var stage = new Stage(s =>
        {
            template = s.CreateTemplate("Template", new System.Numerics.Vector2(10, 10));
            template.AddComponent<Button>().AddListener(() => templateClicks++);
        });
        var clone = stage.Scene.Clone(template, default, null).GetComponent<Button>()!;
        clone.AddListener(() => cloneClicks++);

        clone.Click();
        // One click on the clone runs the copied template handler and the clone's own. The
        // template's count of 1 shows that the handler added to the clone did not leak back.
        Assert.Equal((1, 1), (templateClicks, cloneClicks));
        Assert.Equal(1, template.GetComponent<Button>()!.ListenerCount);
    }

    [Fact]
    public void A_delayed_destroy_counts_game_time_only()
    {
        var (stage, probe) = WithProbe();
        // 0.5 s is 50 frames of game time: 30 pass, the 100 at time scale 0 add nothing, 19 more
        // make 49, and the next one destroys the object.
        stage.Scene.Destroy(probe.gameObject, 0.5f);
        stage.Run(30);
        stage.Scene.Clock.TimeScale = 0;
        stage.Run(100);
        Assert.False(probe.gameObject.IsDestroyed);
        stage.Scene.Clock.TimeScale = 1;
        stage.Run(19);
        Assert.False(probe.gameObject.IsDestroyed);
        stage.Run(1);
        Assert.True(probe.gameObject.IsDestroyed);
        Assert.Contains("OnDisable", probe.Calls);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        var (stage, probe) = WithProbe((s, _) =>
        {
            s.Create("Bad").AddComponent<Thrower>();
            s.Create("Good").AddComponent<Probe>();
        });
        stage.Run(2);
        // The entry must name the component type and the method as well as the exception's
        // message. Thrower fails on every update, so the check allows repeated entries.
        Assert.Contains(stage.Log.Errors, e => e.Contains("Thrower.Update") && e.Contains("boom"));
        Assert.Equal(["Awake", "OnEnable", "Start"], stage.Scene.FindAny("Good")!.GetRequiredComponent<Probe>().Calls);
    }

    sealed class Thrower : Component
    {
        protected override void Update() => throw new FormatException("boom");
    }
}
