using System.Numerics;

namespace Tavrolet.Engine;

/// <summary>
/// A scene without a window: stepped by a fixed amount of a manual clock per frame, with input handed in as a
/// player would give it. Tests, benchmarks and layout checks all drive scenes through it:
/// <c>host.Click("Button_Pause").RunFor(1.2)</c>.
/// </summary>
public sealed class HeadlessHost
{
    public const double DefaultFrameSeconds = 0.01;

    /// <param name="services">Their <see cref="EngineServices.TimeSource"/> must be a <see cref="ManualTimeSource"/>.</param>
    public HeadlessHost(EngineServices services, Action<Scene> builder, double frameSeconds = DefaultFrameSeconds)
    {
        Clock = services.TimeSource as ManualTimeSource
            ?? throw new ArgumentException("a headless host steps a manual clock", nameof(services));
        FrameSeconds = frameSeconds;
        Scene = new Scene(services) { Builder = builder };
    }

    /// <summary>A host on a fresh manual clock with a memory log and otherwise default services.</summary>
    public static HeadlessHost Bare(Action<Scene> builder, double frameSeconds = DefaultFrameSeconds) =>
        new(new EngineServices { TimeSource = new ManualTimeSource(), Log = new MemoryLog() }, builder, frameSeconds);

    public Scene Scene { get; }
    public ManualTimeSource Clock { get; }
    public double FrameSeconds { get; }
    public EngineServices Services => Scene.Services;
    public InputState Input => Scene.Input;

    /// <summary>Builds the scene and wakes its objects; no frame has run yet.</summary>
    public HeadlessHost Load()
    {
        Scene.Load();
        return this;
    }

    /// <summary>One frame; every frame after the first moves the clock on by <see cref="FrameSeconds"/>.</summary>
    public void Step()
    {
        if (Scene.FrameCount > 0) Clock.Advance(FrameSeconds);
        Scene.Step();
    }

    public HeadlessHost RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
        return this;
    }

    public HeadlessHost RunFor(double seconds) => RunFrames((int)Math.Round(seconds / FrameSeconds));

    /// <summary>A tap key: the bird flaps and a shown tap button is pressed.</summary>
    public HeadlessHost Tap()
    {
        Input.Tap();
        return RunFrames(1);
    }

    public HeadlessHost Press(Keys key)
    {
        Input.KeysPressed |= key;
        return RunFrames(1);
    }

    /// <summary>A pointer click on the button's centre; fails if it is hidden, not clickable or covered.</summary>
    public HeadlessHost Click(string buttonName)
    {
        var o = Find(buttonName);
        return Click(o.GetComponent<Button>() ?? throw new InvalidOperationException($"'{buttonName}' is not a button"));
    }

    /// <summary>A pointer click on the button's centre, as a player's, then one frame.</summary>
    public HeadlessHost Click(Button button)
    {
        var o = button.gameObject;
        if (!o.activeInHierarchy) throw new InvalidOperationException($"'{o.Name}' is not shown");
        if (!button.interactable) throw new InvalidOperationException($"'{o.Name}' is not clickable");
        Input.Click(Uncovered(o, button));
        return RunFrames(1);
    }

    public bool IsShown(GameObject o) => o.activeInHierarchy;

    /// <summary>A pointer click on an input field (it takes the keyboard), then the text typed into it.</summary>
    public HeadlessHost Type(string fieldName, string text)
    {
        var o = Find(fieldName);
        var field = o.GetComponent<InputField>() ?? throw new InvalidOperationException($"'{fieldName}' is not an input field");
        if (!o.activeInHierarchy) throw new InvalidOperationException($"'{fieldName}' is not shown");
        Input.Click(Uncovered(o, field));
        RunFrames(1);
        Input.TypedText.Append(text);
        return RunFrames(1);
    }

    public HeadlessHost LoseFocus()
    {
        Scene.NotifyFocus(false);
        return RunFrames(1);
    }

    /// <summary>Any object of that name, shown or not.</summary>
    public GameObject Find(string name) =>
        Scene.FindAny(name) ?? throw new InvalidOperationException($"the scene has no object named '{name}'");

    public T Component<T>(string objectName) where T : class => Find(objectName).GetRequiredComponent<T>();

    public string Label(string name) => Component<Text>(name).text;

    public void SetLabel(string name, string text) => Component<Text>(name).text = text;

    public bool IsShown(string name) => Find(name).activeInHierarchy;

    public bool IsClickable(string name) => IsShown(name) && Component<Button>(name).interactable;

    /// <summary>Where an object's centre sits on the canvas.</summary>
    public Vector2 PositionOf(string name)
    {
        var p = Find(name).Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The object's centre, when the pointer there reaches <paramref name="target"/> and nothing above it.</summary>
    Vector2 Uncovered(GameObject o, Graphic target)
    {
        var centre = new Vector2(o.Position.X, o.Position.Y);
        var hit = Scene.Ui.HitTest(centre);
        if (!ReferenceEquals(hit, target))
            throw new InvalidOperationException($"'{o.Name}' is covered by '{hit?.gameObject.Name ?? "nothing"}'");
        return centre;
    }
}
