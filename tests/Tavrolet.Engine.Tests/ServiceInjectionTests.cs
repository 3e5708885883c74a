/*
 * Checks that fields marked Resolved are filled before Awake, what happens when a required service
 * is missing, and when Scene.Current is set. Needs is the component under test: it stores what it
 * sees in Awake and Update for the tests to read afterwards. Built makes a scene around it and
 * loads it, which runs the builder and wakes the component. A missing required service stops the
 * load, but after the load it only leaves the new component asleep, with an error in the log.
 */
using System.Numerics;
using Tavrolet.Engine;

namespace Tavrolet.Engine.Tests;

/// <summary>Components get their services in fields before Awake; the running scene is known while its code runs.</summary>
public class ServiceInjectionTests
{
    sealed class Needs : Component
    {
        /// <summary>
        /// The expected messages contain this type and field name, so renaming either breaks those
        /// tests.
        /// </summary>
        [Resolved] IClipboard _clipboard = null!;
        [Resolved] ISettingsStore _settings = null!;
        /// <summary>
        /// Optional: with no service registered it stays null, and neither the load nor the log
        /// complains.
        /// </summary>
        [Resolved(Optional = true)] IUrlOpener? _opener = null;
        public (IClipboard?, ISettingsStore?, IUrlOpener?) AtAwake;
        public Scene? CurrentAtAwake, CurrentAtUpdate;
        /// <summary>
        /// Tells an Awake that never ran from one that ran and found nulls.
        /// </summary>
        public bool Woke;

        protected override void Awake()
        {
            Woke = true;
            AtAwake = (_clipboard, _settings, _opener);
            CurrentAtAwake = Scene.Current;
        }

        protected override void Update() => CurrentAtUpdate = Scene.Current;
    }

    /// <summary>
    /// Has no equality of its own, so comparing it checks that the very instance registered was
    /// injected.
    /// </summary>
    sealed class Clipboard : IClipboard
    {
        public void SetText(string text) { }
        public string GetText() => "";
    }

    /// <summary>
    /// The component exists only once Load has run the builder, so it is returned after that. The
    /// services must carry a MemoryLog, or the cast throws.
    /// </summary>
    static (Scene, Needs, MemoryLog) Built(EngineServices services)
    {
        Needs needs = null!;
        var scene = new Scene(services) { Builder = s => needs = s.Create("Needs").AddComponent<Needs>() };
        scene.Load();
        return (scene, needs, (MemoryLog)services.Log);
    }

    [Fact]
    public void Registered_core_and_missing_optional_services_are_in_place_when_Awake_runs_also_for_a_clone()
    {
        var clipboard = new Clipboard();
        var settings = new MemorySettingsStore();
        var (scene, needs, log) = Built(new EngineServices { Settings = settings, Log = new MemoryLog(), TimeSource = new ManualTimeSource() }
            .With<IClipboard>(clipboard));

        Assert.Equal((clipboard, settings, null), needs.AtAwake);

        // A template made after the load: the clone must have its own fields filled before its
        // Awake, just like a component from the builder.
        var template = scene.CreateTemplate("Template");
        template.AddComponent<Needs>();
        var copy = scene.Clone(template, Vector3.Zero, null).GetRequiredComponent<Needs>();
        Assert.Equal((clipboard, settings, null), copy.AtAwake);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_built_with_a_component_whose_required_service_is_missing_does_not_load_and_names_it(bool hiddenOrTemplate)
    {
        var scene = new Scene(new EngineServices { Log = new MemoryLog(), TimeSource = new ManualTimeSource() })
        {
            Builder = s =>
            {
                // The true case puts the component under a switched-off panel and on a template,
                // so the check at load must cover more than active objects.
                if (!hiddenOrTemplate) { s.Create("Needs").AddComponent<Needs>(); return; }
                var panel = s.Create("Panel");
                panel.SetActive(false);
                s.Create("Needs", panel).AddComponent<Needs>();
                s.CreateTemplate("Template").AddComponent<Needs>();
            },
        };

        var error = Assert.Throws<InvalidOperationException>(scene.Load);
        // Each entry gives the object's name, then the type and field. In the hidden case one
        // exception has to list both objects.
        Assert.Contains("'Needs': Needs._clipboard", error.Message);
        Assert.Contains(nameof(IClipboard), error.Message);
        if (hiddenOrTemplate) Assert.Contains("'Template': Needs._clipboard", error.Message);
    }

    [Fact]
    public void A_component_added_later_whose_required_service_is_missing_does_not_wake_and_the_log_names_what_it_needs()
    {
        var log = new MemoryLog();
        var scene = new Scene(new EngineServices { Log = log, TimeSource = new ManualTimeSource() });
        scene.Load();
        // The scene is already running, so adding the component does not throw; the problem shows
        // only as a single log entry and a skipped Awake.
        var needs = scene.Create("Needs").AddComponent<Needs>();

        Assert.False(needs.Woke);
        var error = Assert.Single(log.Errors);
        Assert.Contains("Needs._clipboard", error);
        Assert.Contains(nameof(IClipboard), error);
    }

    [Fact]
    public void The_running_scene_is_current_during_its_load_frames_and_clicks_and_not_after()
    {
        // Settings are left unset here, yet the load succeeds, so the required settings field is
        // filled without registering a store.
        var services = new EngineServices { Log = new MemoryLog(), TimeSource = new ManualTimeSource() }.With<IClipboard>(new Clipboard());
        var (first, firstNeeds, _) = Built(services);
        var (second, secondNeeds, _) = Built(new EngineServices { Log = new MemoryLog(), TimeSource = new ManualTimeSource() }
            .With<IClipboard>(new Clipboard()));

        // Two scenes are stepped in turn to show that each sees itself as current, not the one
        // loaded last.
        first.Step();
        second.Step();

        Assert.Same(first, firstNeeds.CurrentAtAwake);
        Assert.Same(first, firstNeeds.CurrentAtUpdate);
        Assert.Same(second, secondNeeds.CurrentAtAwake);
        Assert.Same(second, secondNeeds.CurrentAtUpdate);
        Assert.Null(Scene.Current);
        Scene? atClick = null;
        var button = first.Create("Button").AddComponent<Button>();
        button.AddListener(() => atClick = Scene.Current);
        // Clicked outside any frame, so the click itself must make the button's scene current and
        // clear it again afterwards.
        Assert.True(button.Click());
        Assert.Same(first, atClick);
        Assert.Null(Scene.Current);
        // A step inside another scene's scope must put that scene back when it ends, not null;
        // leaving the scope then restores null.
        using (second.MakeCurrent())
        {
            first.Step();
            Assert.Same(first, firstNeeds.CurrentAtUpdate);
            Assert.Same(second, Scene.Current);
        }
        Assert.Null(Scene.Current);
    }
}
