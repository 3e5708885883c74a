using System.Numerics;
using Tavrolet.Engine;
using Tavrolet.Game.SceneSetup;

namespace Tavrolet.Game.Tests;

/// <summary>Records what the game asked the speakers to do.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    public List<string> Played { get; } = new();
    public bool Paused { get; private set; }
    public void Play(AudioClip clip, float volume) => Played.Add(clip.Name);
    public void SetPaused(bool paused) => Paused = paused;
}

public sealed class RecordingApplication : IApplication
{
    public int QuitRequests { get; private set; }
    public void Quit() => QuitRequests++;
}

/// <summary>
/// The real scene, headless, stepped frame by frame on a manual clock. Reads like a player:
/// <c>game.Click("Button_Pause").RunFor(1.2)</c>. Extra platform services (HTTP, credentials …) go in
/// through <paramref name="services"/> of <see cref="Build"/>.
/// </summary>
public sealed class GameHarness
{
    public const double DefaultFrameSeconds = 0.01;

    GameHarness(MemorySettingsStore settings, double frameSeconds, int seed, Func<EngineServices, EngineServices>? services, bool onGameScreen)
    {
        FrameSeconds = frameSeconds;
        Settings = settings;
        var core = new EngineServices
        {
            TimeSource = Clock,
            Input = Input,
            Audio = Audio,
            Settings = settings,
            Log = Log,
            Random = new SystemRandom(seed),
            Application = Application,
        };
        Services = services?.Invoke(core) ?? core;
        Scene = new Scene(Services) { Builder = TavroletScene.Build };
        Scene.Load();
        if (onGameScreen)
        {
            // The game opens on the loading screen; play-field tests start on the game screen.
            Find("Scene_Loading").SetActive(false);
            Find("Scene_Game").SetActive(true);
        }
    }

    public Scene Scene { get; }
    public EngineServices Services { get; }
    public ManualTimeSource Clock { get; } = new();
    public InputState Input { get; } = new();
    public RecordingAudio Audio { get; } = new();
    public MemoryLog Log { get; } = new();
    public RecordingApplication Application { get; } = new();
    public MemorySettingsStore Settings { get; }
    public double FrameSeconds { get; }

    public float TimeScale => Scene.Clock.TimeScale;

    /// <summary>The scene built and loaded, no frame run yet (labels can still be set up).</summary>
    /// <param name="onGameScreen">False to start where the game itself starts, on the loading screen.</param>
    public static GameHarness Build(MemorySettingsStore? settings = null, double frameSeconds = DefaultFrameSeconds,
        int seed = 1, Func<EngineServices, EngineServices>? services = null, bool onGameScreen = true) =>
        new(settings ?? new MemorySettingsStore(), frameSeconds, seed, services, onGameScreen);

    /// <summary>The game screen after its first frame: the start gate armed, the clock stopped.</summary>
    public static GameHarness OnGameScreen(MemorySettingsStore? settings = null, double frameSeconds = DefaultFrameSeconds, int seed = 1) =>
        Build(settings, frameSeconds, seed).RunFrames(1);

    /// <summary>The program started again on the same settings store.</summary>
    public GameHarness Restart() => OnGameScreen(Settings, FrameSeconds);

    /// <summary>Start tap, then the three countdown frames: the clock runs.</summary>
    public GameHarness StartPlaying() => Click("Button_Start_Game").RunFrames(3);

    public GameHarness RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (Scene.FrameCount > 0) Clock.Advance(FrameSeconds);
            Scene.Step();
        }
        return this;
    }

    public GameHarness RunFor(double seconds) => RunFrames((int)Math.Round(seconds / FrameSeconds));

    /// <summary>Space: the bird flaps and a shown tap button (the start button) is pressed.</summary>
    public GameHarness Tap()
    {
        Input.Tap();
        return RunFrames(1);
    }

    public GameHarness PressEscape()
    {
        Input.KeysPressed |= Keys.Escape;
        return RunFrames(1);
    }

    /// <summary>A pointer click on the button's centre; fails if it is hidden, not clickable or covered.</summary>
    public GameHarness Click(string buttonName)
    {
        var o = Find(buttonName);
        var button = o.GetComponent<Button>() ?? throw new InvalidOperationException($"'{buttonName}' is not a button");
        if (!o.activeInHierarchy) throw new InvalidOperationException($"'{buttonName}' is not shown");
        if (!button.interactable) throw new InvalidOperationException($"'{buttonName}' is not clickable");
        var centre = new Vector2(o.Position.X, o.Position.Y);
        var hit = Scene.Ui.HitTest(centre);
        if (!ReferenceEquals(hit, button))
            throw new InvalidOperationException($"'{buttonName}' is covered by '{hit?.gameObject.Name ?? "nothing"}'");
        Input.Click(centre);
        return RunFrames(1);
    }

    /// <summary>A pointer click on an input field (it takes the keyboard), then the text typed into it.</summary>
    public GameHarness Type(string fieldName, string text)
    {
        var o = Find(fieldName);
        var field = o.GetComponent<InputField>() ?? throw new InvalidOperationException($"'{fieldName}' is not an input field");
        if (!o.activeInHierarchy) throw new InvalidOperationException($"'{fieldName}' is not shown");
        var centre = new Vector2(o.Position.X, o.Position.Y);
        if (!ReferenceEquals(Scene.Ui.HitTest(centre), field))
            throw new InvalidOperationException($"'{fieldName}' is covered by '{Scene.Ui.HitTest(centre)?.gameObject.Name ?? "nothing"}'");
        Input.Click(centre);
        RunFrames(1);
        Input.TypedText.Append(text);
        return RunFrames(1);
    }

    public GameHarness LoseFocus()
    {
        Scene.NotifyFocus(false);
        return RunFrames(1);
    }

    /// <summary>Any object of that name, shown or not.</summary>
    public GameObject Find(string name) =>
        Scene.FindAny(name) ?? throw new InvalidOperationException($"the scene has no object named '{name}'");

    public T Component<T>(string objectName) where T : class => Find(objectName).GetRequiredComponent<T>();

    public string Label(string name) => Component<Text>(name).text;

    public GameHarness SetLabel(string name, string text)
    {
        Component<Text>(name).text = text;
        return this;
    }

    public bool IsShown(string name) => Find(name).activeInHierarchy;

    public bool IsClickable(string name) => IsShown(name) && Component<Button>(name).interactable;

    public Rigidbody2D BirdBody => Component<Rigidbody2D>("Bird");

    /// <summary>Pipe pairs now on the field.</summary>
    public IReadOnlyList<GameObject> PipePairs => Find("Canvas_Truba").Children;

    public IEnumerable<string> Errors => Log.Errors;

    public void AssertNoErrors() => Assert.Empty(Log.Errors);
}
