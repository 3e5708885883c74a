using Tavrolet.Engine;
using Xunit;
using Tavrolet.Game;
using Tavrolet.Game.SceneSetup;

namespace Tavrolet.Testing;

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
/// The real scene on a <see cref="HeadlessHost"/>, read like a player: <c>game.Click("Button_Pause").RunFor(1.2)</c>.
/// Extra platform services (HTTP, credentials …) go in through <paramref name="services"/> of <see cref="Build"/>.
/// </summary>
public sealed class GameHarness
{
    public const double DefaultFrameSeconds = HeadlessHost.DefaultFrameSeconds;

    GameHarness(MemorySettingsStore settings, double frameSeconds, int seed, Func<EngineServices, EngineServices>? services, bool onGameScreen)
    {
        Settings = settings;
        var core = new EngineServices
        {
            TimeSource = new ManualTimeSource(),
            Input = new InputState(),
            Audio = Audio,
            Settings = settings,
            Log = Log,
            Random = new SystemRandom(seed),
            Application = Application,
        };
        Host = new HeadlessHost(services?.Invoke(core) ?? core, s => Screens = TavroletScene.Build(s), frameSeconds).Load();
        if (onGameScreen) GoToGameScreen();
    }

    public HeadlessHost Host { get; }

    /// <summary>The screens of the scene as built last (a reload builds them anew).</summary>
    public TavroletScene.Screens Screens { get; private set; } = null!;
    public Scene Scene => Host.Scene;
    public EngineServices Services => Host.Services;
    public ManualTimeSource Clock => Host.Clock;
    public InputState Input => Host.Input;
    public RecordingAudio Audio { get; } = new();
    public MemoryLog Log { get; } = new();
    public RecordingApplication Application { get; } = new();
    public MemorySettingsStore Settings { get; }
    public double FrameSeconds => Host.FrameSeconds;

    public float TimeScale => Scene.Clock.TimeScale;

    /// <summary>The scene built and loaded, no frame run yet (labels can still be set up).</summary>
    /// <param name="onGameScreen">False to start where the game itself starts, on the loading screen.</param>
    public static GameHarness Build(MemorySettingsStore? settings = null, double frameSeconds = DefaultFrameSeconds,
        int seed = 1, Func<EngineServices, EngineServices>? services = null, bool onGameScreen = true) =>
        new(settings ?? new MemorySettingsStore(), frameSeconds, seed, services, onGameScreen);

    /// <summary>The game screen after its first frame: the start gate armed, the clock stopped.</summary>
    public static GameHarness OnGameScreen(MemorySettingsStore? settings = null, double frameSeconds = DefaultFrameSeconds, int seed = 1) =>
        Build(settings, frameSeconds, seed).RunFrames(1);

    /// <summary>The game's screens; one of them is shown at a time.</summary>
    public static readonly string[] ScreenNames = ["Scene_Loading", "Scene_LoginRegister", "Scene_LoadingGame", "Scene_Progress", "Scene_Game"];

    /// <summary>Straight to <paramref name="screen"/> with the other screens hidden (the way there is the flows' business).</summary>
    public GameHarness GoToScreen(string screen)
    {
        foreach (var name in ScreenNames)
            if (name != screen) Find(name).SetActive(false);
        Find(screen).SetActive(true);
        return this;
    }

    /// <summary>The game opens on the loading screen; play-field tests start on the game screen.</summary>
    public GameHarness GoToGameScreen() => GoToScreen("Scene_Game");

    /// <summary>The program started again on the same settings store.</summary>
    public GameHarness Restart() => OnGameScreen(Settings, FrameSeconds);

    /// <summary>Start tap, then the three countdown frames: the clock runs.</summary>
    public GameHarness StartPlaying() => Click("Button_Start_Game").RunFrames(3);

    public GameHarness RunFrames(int frames) => Then(Host.RunFrames(frames));

    public GameHarness RunFor(double seconds) => Then(Host.RunFor(seconds));

    /// <summary>Space: the bird flaps and a shown tap button (the start button) is pressed.</summary>
    public GameHarness Tap() => Then(Host.Tap());

    public GameHarness PressEscape() => Then(Host.Press(Keys.Escape));

    /// <summary>A pointer click on the button's centre; fails if it is hidden, not clickable or covered.</summary>
    public GameHarness Click(string buttonName) => Then(Host.Click(buttonName));

    /// <summary>The same click on a button reached through <see cref="Screens"/>.</summary>
    public GameHarness Click(Button button) => Then(Host.Click(button));

    /// <summary>A pointer click on an input field (it takes the keyboard), then the text typed into it.</summary>
    public GameHarness Type(string fieldName, string text) => Then(Host.Type(fieldName, text));

    public GameHarness LoseFocus() => Then(Host.LoseFocus());

    /// <summary>Any object of that name, shown or not.</summary>
    public GameObject Find(string name) => Host.Find(name);

    public T Component<T>(string objectName) where T : class => Host.Component<T>(objectName);

    public string Label(string name) => Host.Label(name);

    public GameHarness SetLabel(string name, string text)
    {
        Host.SetLabel(name, text);
        return this;
    }

    public bool IsShown(string name) => Host.IsShown(name);

    public bool IsShown(GameObject o) => Host.IsShown(o);

    public bool IsClickable(string name) => Host.IsClickable(name);

    public Rigidbody2D BirdBody => Component<Rigidbody2D>("Bird");

    /// <summary>Pipe pairs now on the field (pairs waiting in the spawners' pools are off and not among them).</summary>
    public IReadOnlyList<GameObject> PipePairs => [.. Find("Canvas_Truba").Children.Where(p => p.activeSelf)];

    public IEnumerable<string> Errors => Log.Errors;

    public void AssertNoErrors() => Assert.Empty(Log.Errors);

    GameHarness Then(HeadlessHost _) => this;
}
