using Tavrolet.Engine;
using Tavrolet.Game.SceneSetup;

namespace Tavrolet.Benchmarks;

/// <summary>
/// The real game scene, every screen built, in steady play on the game screen: a language stored (so every
/// localised label follows it each frame), the start gate released, the schedule walking deep in its first
/// schedule (timer 1500, so each frame passes over 15 spawners), pipe pairs on the field. The bird keeps
/// its place and touches nothing, so the figures are those of the frame step, not of strikes.
/// </summary>
public sealed class PlayScene
{
    public const double FrameSeconds = 1.0 / 900;

    readonly HeadlessHost _host;
    readonly GameObject _canvas;

    public PlayScene()
    {
        var settings = new MemorySettingsStore();
        settings.SetString("Lang", "UA");
        _host = new HeadlessHost(new EngineServices
        {
            TimeSource = new ManualTimeSource(),
            Settings = settings,
            Log = new FailingLog(),
            Random = new SystemRandom(7),
        }, s => TavroletScene.Build(s), FrameSeconds).Load();
        // The game opens on the loading screen; go where play happens, as the account screen's play button does.
        _host.Find("Scene_Loading").SetActive(false);
        _host.Find("Scene_Game").SetActive(true);
        _host.SetLabel("Timer_Pusk_Truba", "1500");
        Step();
        if (!_host.Component<Button>("Button_Start_Game").Click())
            throw new InvalidOperationException("the start button is not shown");
        var bird = _host.Find("Bird");
        bird.GetRequiredComponent<Rigidbody2D>().gravityScale = 0;
        bird.GetRequiredComponent<CircleCollider2D>().radius = 0;
        _canvas = _host.Find("Canvas_Truba");
        // Ten seconds of play: the timer walks on, pairs are emitted and expire.
        _host.RunFrames(9000);
    }

    public Scene Scene => _host.Scene;

    public int PipePairs => _canvas.Children.Count;

    /// <summary>The pair cloned last (clones are appended, the oldest expire first).</summary>
    public GameObject? NewestPair => _canvas.Children.Count == 0 ? null : _canvas.Children[^1];

    public void Step() => _host.Step();

    /// <summary>Any error in the frame step would spoil the figures, so it stops the run.</summary>
    sealed class FailingLog : ILogSink
    {
        public void Info(string line) { }
        public void Error(string line) => throw new InvalidOperationException("the scene logged an error: " + line);
    }
}

/// <summary>An engine scene with only a camera: the cost of the frame loop itself.</summary>
public sealed class EmptyScene
{
    readonly HeadlessHost _host =
        HeadlessHost.Bare(s => s.Create("Main Camera").AddComponent<Camera>(), PlayScene.FrameSeconds).Load().RunFrames(1);

    public void Step() => _host.Step();
}
