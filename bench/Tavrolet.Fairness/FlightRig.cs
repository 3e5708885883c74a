using System.Numerics;
using Tavrolet.Engine;
using Tavrolet.Game;
using Tavrolet.Game.SceneSetup;

namespace Tavrolet.Fairness;

/// <summary>A box the bird must not touch, moving left at a constant speed.</summary>
public readonly record struct Obstacle(Vector2 Center, Vector2 Half, float Speed, int Pair)
{
    public float LeftAt(float seconds) => Center.X - Speed * seconds - Half.X;
    public float RightAt(float seconds) => Center.X - Speed * seconds + Half.X;
}

/// <summary>The scoring zone of one pair: where the pilot aims.</summary>
public readonly record struct Gap(int Pair, string Spawner, Vector2 Center, float Speed, float HalfWidth)
{
    public float XAt(float seconds) => Center.X - Speed * seconds;
}

/// <summary>What a pilot can see of one moment of play.</summary>
public sealed class Sight
{
    public float Time;
    public Vector2 Bird;
    public float BirdSpeed;
    public readonly List<Obstacle> Obstacles = new();
    /// <summary>Centre of each pair's gap (its scoring zone), by pair id.</summary>
    public readonly List<Gap> Gaps = new();
    /// <summary>The bird's picture as drawn.</summary>
    public DrawnRect DrawnBird;
    /// <summary>The pipe pairs drawn on the screen, each pipe with its cap; pairs still off the screen are not.</summary>
    public readonly List<DrawnPair> DrawnPairs = new();
}

/// <summary>
/// The real game scene, headless, on the game screen: the real schedule, spawners, physics and clock.
/// The rig sets the level's labels, keeps lives from running out (each strike is counted instead) and
/// taps for the pilot. Everything the pilots know of the flight (gravity, tap speed, colliders) is read
/// from the scene, so a change of the tuning is measured as it is.
/// </summary>
public sealed class FlightRig
{
    /// <summary>
    /// Two physics steps a frame, to the bit: the physics clock then never carries time over, so each
    /// frame makes exactly two steps and the pilots' model of a frame is the scene's.
    /// </summary>
    public const int PhysicsStepsPerFrame = 2;
    public static readonly float FrameSeconds = PhysicsStepsPerFrame * (1f / 240f);
    const int SpareLives = 1_000_000;
    /// <summary>The screen shows the canvas's 720 units across, centred: what lies beyond is not drawn.</summary>
    const float ScreenHalfWidth = 360;

    readonly ManualTimeSource _clock = new();
    readonly InputState _input = new();
    readonly Scene _scene;
    readonly Text _pipes, _lives, _timer;
    readonly GameObject _canvas, _bird;
    readonly Rigidbody2D _body;
    readonly SpriteRenderer _birdSprite;
    readonly List<Obstacle> _fixed = new();
    int _pairIds;
    readonly Dictionary<GameObject, int> _pairOf = new();

    public FlightRig(int seed, int levelTarget, int level, int timer)
    {
        var settings = new MemorySettingsStore();
        settings.SetString("Lang", "EN");
        _scene = new Scene(new EngineServices
        {
            TimeSource = _clock,
            Input = _input,
            Settings = settings,
            Random = new SystemRandom(seed),
            Log = QuietLog.Instance,
        }) { Builder = s => TavroletScene.Build(s) };
        _scene.Load();
        _scene.FindAny("Scene_Loading")!.SetActive(false);
        _scene.FindAny("Scene_Game")!.SetActive(true);
        Text Label(string name) => _scene.FindAny(name)!.GetRequiredComponent<Text>();
        _pipes = Label("Counter_Truba");
        _lives = Label("Counter_Life");
        _timer = Label("Timer_Pusk_Truba");
        Label("Counter_Level").text = level.ToString();
        Label("Counter_Truba_Level").text = levelTarget.ToString();
        _timer.text = timer.ToString();
        _lives.text = SpareLives.ToString();
        _pipes.text = "0";
        _canvas = _scene.FindAny("Canvas_Truba")!;
        _bird = _scene.FindAny("Bird")!;
        _body = _bird.GetRequiredComponent<Rigidbody2D>();
        _birdSprite = _bird.GetRequiredComponent<SpriteRenderer>();

        Gravity = _scene.Physics.Gravity.Y;
        PhysicsStep = _scene.Physics.FixedStep;
        if (PhysicsStep * PhysicsStepsPerFrame != FrameSeconds)
            throw new InvalidOperationException($"the scene's physics step is {PhysicsStep} s, the rig's frame is made for 1/240 s");
        BirdRadius = _bird.GetRequiredComponent<CircleCollider2D>().radius;
        TapSpeed = _bird.GetRequiredComponent<Bird>().forcejumping;
        // The floor and ceiling bounce the bird back, which costs nothing but throws any plan off.
        foreach (var tag in new[] { "Panel_Niz", "Panel_Verh" })
        {
            var zone = _scene.FindWithTag(tag)!.GetRequiredComponent<BoxCollider2D>();
            _fixed.Add(new Obstacle(zone.Center, zone.size / 2, 0, -1));
        }

        Step();
        _scene.FindAny("Button_Start_Game")!.GetRequiredComponent<Button>().Click();
        for (int i = 0; i < 3; i++) Step();
    }

    public float Gravity { get; }
    public float PhysicsStep { get; }
    public float BirdRadius { get; }
    public float TapSpeed { get; }
    public float Time { get; private set; }
    public int Strikes => SpareLives - Counter.Int(_lives);
    public int Pipes => Counter.Int(_pipes);
    public int Timer => Counter.Int(_timer);
    /// <summary>The level is complete (the victory panel stopped the clock).</summary>
    public bool LevelDone => _scene.Clock.TimeScale == 0;

    public void Step(bool tap = false)
    {
        if (tap) _input.Tap();
        _clock.Advance((double)FrameSeconds);
        _scene.Step();
        Time += FrameSeconds;
    }

    /// <summary>Fills <paramref name="sight"/> with the field as it is now.</summary>
    public void Look(Sight sight)
    {
        sight.Time = Time;
        var p = _bird.Position;
        sight.Bird = new Vector2(p.X, p.Y);
        sight.BirdSpeed = _body.velocity.Y;
        sight.Obstacles.Clear();
        sight.Gaps.Clear();
        sight.Obstacles.AddRange(_fixed);
        sight.DrawnBird = Drawn(_birdSprite);
        sight.DrawnPairs.Clear();
        foreach (var pair in _canvas.Children)
        {
            if (!pair.activeSelf) continue;
            if (!_pairOf.TryGetValue(pair, out int id)) _pairOf[pair] = id = _pairIds++;
            float speed = pair.GetRequiredComponent<PipeMover>().speed;
            var zone = pair.GetRequiredComponent<BoxCollider2D>();
            sight.Gaps.Add(new Gap(id, pair.Name, zone.Center, speed, zone.size.X / 2));
            foreach (var pipe in pair.Children)
                if (pipe.GetComponent<BoxCollider2D>() is { } box)
                    sight.Obstacles.Add(new Obstacle(box.Center, box.size / 2, speed, id));
            var drawn = new DrawnPair(DrawnPipe(pair, "Truba_Verh"), DrawnPipe(pair, "Truba_Niz"));
            if (drawn.Left < ScreenHalfWidth && drawn.Right > -ScreenHalfWidth) sight.DrawnPairs.Add(drawn);
        }
        if (_pairOf.Count > 4 * _canvas.Children.Count + 16)
            foreach (var gone in _pairOf.Keys.Except(_canvas.Children).ToList()) _pairOf.Remove(gone);
    }

    /// <summary>
    /// The report prints figures only: the scene's notes (an advert that cannot load here, once a flight) are
    /// dropped, its errors still reach the console.
    /// </summary>
    sealed class QuietLog : ILogSink
    {
        public static readonly QuietLog Instance = new();
        public void Info(string line) { }
        public void Error(string line) => Console.Error.WriteLine("error: " + line);
    }

    static DrawnRect Drawn(SpriteRenderer sprite)
    {
        var b = sprite.bounds;
        return DrawnRect.Around(b.center.X, b.center.Y, b.size.X, b.size.Y);
    }

    /// <summary>One pipe of a pair as drawn: every picture under it (the body and the cap).</summary>
    static DrawnRect DrawnPipe(GameObject pair, string tag)
    {
        DrawnRect? all = null;
        foreach (var pipe in pair.Children)
        {
            if (!pipe.CompareTag(tag)) continue;
            if (pipe.GetComponent<SpriteRenderer>() is { } own) all = Drawn(own);
            foreach (var part in pipe.Children)
                if (part.GetComponent<SpriteRenderer>() is { } sprite)
                    all = all is { } a ? a.Union(Drawn(sprite)) : Drawn(sprite);
        }
        return all ?? throw new InvalidOperationException($"the pair '{pair.Name}' draws no {tag}");
    }
}
