using System.Numerics;
using Tavrolet.Engine;

namespace Tavrolet.Game.SceneSetup;

/// <summary>
/// The game screen: scenery, bird, pipe templates and spawners, the HUD, the pause/menu/exit panels,
/// the start gate, and the panels other screens complete (victory, game over, error, hack, house ad).
/// It also makes the empty screen roots Scene_Loading, Scene_LoginRegister and Scene_Progress that the
/// other screens fill. What it makes is kept in its properties; <see cref="Wire"/> sets the
/// controllers' fields from them, and the other screens take what they complete from them too.
/// </summary>
public sealed class GameScreen
{
    // ---- tuning (world = canvas: x ±360, y ±640, y up) ----
    // A tap lifts the bird about 85 px and hovering takes a tap every 0.75 s: the fairness report
    // (bench/Tavrolet.Fairness) measures what these numbers and the gaps leave a player.
    public const float Gravity = -1200f;
    public const float JumpSpeed = 450f;
    // The bounces keep the heights they had under stronger gravity.
    public const float FloorPanelBounce = 540f, FloorBlockBounce = 720f;
    public const float CeilingPanelBounce = -190f, CeilingBlockBounce = -380f;
    /// <summary>The bird's collider, a little inside its drawn body.</summary>
    public const float BirdRadius = 22f;
    /// <summary>
    /// The gap between the pipes of a pair, by stretch of the pattern: each schedule's opening, flown once,
    /// is wider than the cycle a returning player flies; the last level's slow pattern is the tightest,
    /// so its prize stays worth the pipes.
    /// </summary>
    public const float OpeningGap = 480f, FirstLevelsGap = 420f;
    public const float LaterOpeningGap = 460f, LaterLevelsGap = 400f;
    public const float LastOpeningGap = 420f, LastLevelGap = 330f;
    /// <summary>The pipes' colliders, a little inside the drawn body and well inside the caps.</summary>
    public const float PipeWidth = 86f;
    const float PipeBodyWidth = 92f, PipeCapWidth = 106f;
    const float PipeLength = 1000f;
    const float ScoringZoneWidth = 16f;
    public const float GroundTop = -440f;
    const float GroundHeight = 200f;
    public const float BackgroundSpeed = 24f;
    public const float GroundSpeed = 0.2f;
    public const float FirstPipeSpeed = 150f;

    /// <summary>Draw layers of the game screen's children, bottom to top.</summary>
    public static class Layers
    {
        /// <summary>Scenery, play field, HUD and the start gate.</summary>
        public const int Play = 0;
        /// <summary>The rewarded-advert block: over the start gate, so an advert can be watched before the start tap.</summary>
        public const int Advert = 1;
        /// <summary>Pause, play and menu buttons and the countdown.</summary>
        public const int Controls = 2;
        /// <summary>The menu and the dialogs, over everything else on the screen.</summary>
        public const int Dialogs = 3;
    }

    /// <summary>The menu card, clear of the top bar and of the house advert (top at y -294).</summary>
    public const float MenuCardY = 130, MenuCardHeight = 800;
    /// <summary>The menu's save block, inside the card's lower part.</summary>
    public const float MenuSaveY = MenuCardY - MenuCardHeight / 2 + 90;

    /// <summary>
    /// One member of the spawner family: its number, the spawner given its template, and the
    /// controller's field that holds the spawner's object.
    /// </summary>
    sealed record SpawnerMember(string Number, Func<GameObject, PipeSpawner> Create, Action<Script_Game, GameObject> Assign);

    /// <summary>The spawner family, in the controller's field order.</summary>
    static readonly SpawnerMember[] Spawners =
    [
        new("1", t => new Pusk_Truba_1 { Truba_1 = t }, (g, o) => g.Pusk_Truba_1 = o),
        new("2", t => new Pusk_Truba_2 { Truba_2 = t }, (g, o) => g.Pusk_Truba_2 = o),
        new("3", t => new Pusk_Truba_3 { Truba_3 = t }, (g, o) => g.Pusk_Truba_3 = o),
        new("4", t => new Pusk_Truba_4 { Truba_4 = t }, (g, o) => g.Pusk_Truba_4 = o),
        new("5", t => new Pusk_Truba_5 { Truba_5 = t }, (g, o) => g.Pusk_Truba_5 = o),
        new("6", t => new Pusk_Truba_6 { Truba_6 = t }, (g, o) => g.Pusk_Truba_6 = o),
        new("7", t => new Pusk_Truba_7 { Truba_7 = t }, (g, o) => g.Pusk_Truba_7 = o),
        new("8", t => new Pusk_Truba_8 { Truba_8 = t }, (g, o) => g.Pusk_Truba_8 = o),
        new("9", t => new Pusk_Truba_9 { Truba_9 = t }, (g, o) => g.Pusk_Truba_9 = o),
        new("10", t => new Pusk_Truba_10 { Truba_10 = t }, (g, o) => g.Pusk_Truba_10 = o),
        new("11", t => new Pusk_Truba_11 { Truba_11 = t }, (g, o) => g.Pusk_Truba_11 = o),
        new("12", t => new Pusk_Truba_12 { Truba_12 = t }, (g, o) => g.Pusk_Truba_12 = o),
        new("13", t => new Pusk_Truba_13 { Truba_13 = t }, (g, o) => g.Pusk_Truba_13 = o),
        new("14", t => new Pusk_Truba_14 { Truba_14 = t }, (g, o) => g.Pusk_Truba_14 = o),
        new("15", t => new Pusk_Truba_15 { Truba_15 = t }, (g, o) => g.Pusk_Truba_15 = o),
        new("16", t => new Pusk_Truba_16 { Truba_16 = t }, (g, o) => g.Pusk_Truba_16 = o),
        new("17", t => new Pusk_Truba_17 { Truba_17 = t }, (g, o) => g.Pusk_Truba_17 = o),
        new("18", t => new Pusk_Truba_18 { Truba_18 = t }, (g, o) => g.Pusk_Truba_18 = o),
        new("19", t => new Pusk_Truba_19 { Truba_19 = t }, (g, o) => g.Pusk_Truba_19 = o),
        new("20", t => new Pusk_Truba_20 { Truba_20 = t }, (g, o) => g.Pusk_Truba_20 = o),
        new("60", t => new Pusk_Truba_60 { Truba_60 = t }, (g, o) => g.Pusk_Truba_60 = o),
        new("70", t => new Pusk_Truba_70 { Truba_70 = t }, (g, o) => g.Pusk_Truba_70 = o),
        new("80", t => new Pusk_Truba_80 { Truba_80 = t }, (g, o) => g.Pusk_Truba_80 = o),
        new("90", t => new Pusk_Truba_90 { Truba_90 = t }, (g, o) => g.Pusk_Truba_90 = o),
        new("100", t => new Pusk_Truba_100 { Truba_100 = t }, (g, o) => g.Pusk_Truba_100 = o),
        new("110", t => new Pusk_Truba_110 { Truba_110 = t }, (g, o) => g.Pusk_Truba_110 = o),
        new("120", t => new Pusk_Truba_120 { Truba_120 = t }, (g, o) => g.Pusk_Truba_120 = o),
        new("130", t => new Pusk_Truba_130 { Truba_130 = t }, (g, o) => g.Pusk_Truba_130 = o),
        new("140", t => new Pusk_Truba_140 { Truba_140 = t }, (g, o) => g.Pusk_Truba_140 = o),
        new("150", t => new Pusk_Truba_150 { Truba_150 = t }, (g, o) => g.Pusk_Truba_150 = o),
        new("160", t => new Pusk_Truba_160 { Truba_160 = t }, (g, o) => g.Pusk_Truba_160 = o),
        new("170", t => new Pusk_Truba_170 { Truba_170 = t }, (g, o) => g.Pusk_Truba_170 = o),
        new("180", t => new Pusk_Truba_180 { Truba_180 = t }, (g, o) => g.Pusk_Truba_180 = o),
        new("190", t => new Pusk_Truba_190 { Truba_190 = t }, (g, o) => g.Pusk_Truba_190 = o),
        new("200", t => new Pusk_Truba_200 { Truba_200 = t }, (g, o) => g.Pusk_Truba_200 = o),
        new("10_1", t => new Pusk_Truba_10_1 { Truba_10_1 = t }, (g, o) => g.Pusk_Truba_10_1 = o),
        new("10_2", t => new Pusk_Truba_10_2 { Truba_10_2 = t }, (g, o) => g.Pusk_Truba_10_2 = o),
        new("10_3", t => new Pusk_Truba_10_3 { Truba_10_3 = t }, (g, o) => g.Pusk_Truba_10_3 = o),
        new("10_4", t => new Pusk_Truba_10_4 { Truba_10_4 = t }, (g, o) => g.Pusk_Truba_10_4 = o),
        new("10_5", t => new Pusk_Truba_10_5 { Truba_10_5 = t }, (g, o) => g.Pusk_Truba_10_5 = o),
    ];

    /// <summary>Member numbers of the spawner family, in the controller's field order.</summary>
    public static readonly string[] SpawnerNumbers = [.. Spawners.Select(m => m.Number)];

    readonly Ui _ui;
    readonly Scene _scene;

    GameScreen(Ui ui, Sounds_Button clickSounds)
    {
        _ui = ui;
        _scene = ui.Scene;
        ClickSounds = clickSounds;
    }

    // ---- controllers and screen roots ----
    public Script_Game Game { get; private set; } = null!;
    public TimeTimeScale_0 Gate { get; private set; } = null!;
    public Bird Bird { get; private set; } = null!;
    public Sounds_Button ClickSounds { get; }
    public GameObject Scene_Game { get; private set; } = null!;
    public GameObject Scene_Loading { get; private set; } = null!;
    public GameObject Scene_LoginRegister { get; private set; } = null!;
    public GameObject Scene_Progress { get; private set; } = null!;
    public GameObject Popups { get; private set; } = null!;
    /// <summary>Hidden labels the code keeps numbers in.</summary>
    public GameObject Counters { get; private set; } = null!;

    // ---- play field ----
    readonly GameObject[] _backgrounds = new GameObject[4];
    GameObject _pipeCanvas = null!, _ground = null!, _floorBlock = null!, _ceilingPanel = null!, _ceilingBlock = null!;
    GameObject _strike = null!;
    readonly GameObject[] _templates = new GameObject[Spawners.Length];

    // ---- HUD and start gate ----
    public Text Counter_Level { get; private set; } = null!;
    public Text Counter_Truba { get; private set; } = null!;
    public Text Counter_Truba_Level { get; private set; } = null!;
    public Text Counter_Life { get; private set; } = null!;
    public Text Counter_Play { get; private set; } = null!;
    GameObject _tapHint = null!;
    public Button Button_Start_Game { get; private set; } = null!;
    public GameObject Sounds_Jump_Bird { get; private set; } = null!;
    GameObject _keyTapSounds = null!;
    public Button Button_Pause { get; private set; } = null!;
    public Button Button_Play { get; private set; } = null!;
    public Button Button_Menu { get; private set; } = null!;

    // ---- menu and dialogs ----
    public GameObject Panel_Menu { get; private set; } = null!;
    GameObject _menuCard = null!;
    public Button Button_Close_Menu { get; private set; } = null!;
    Button _soundsOn = null!, _soundsOff = null!;
    readonly Button[] _backgroundButtons = new Button[4];
    GameObject _exitConfirmation = null!;
    public GameObject Panel_Victory_Level { get; private set; } = null!;
    public GameObject Panel_Victory_Level_Card { get; private set; } = null!;
    public Button Button_Next_Level { get; private set; } = null!;
    public GameObject Panel_Game_Over { get; private set; } = null!;
    public GameObject Panel_Game_Over_Card { get; private set; } = null!;
    public Button Button_Start_Over { get; private set; } = null!;
    public Button Button_Progress_Game_Over { get; private set; } = null!;
    public GameObject Panel_Main_ADS { get; private set; } = null!;
    GameObject _loadingLevel = null!;
    Text _loadingLevelCounter = null!;
    public GameObject Panel_Error { get; private set; } = null!;
    public GameObject Panel_Error_Card { get; private set; } = null!;
    public Text Text_Error { get; private set; } = null!;
    public GameObject Panel_Hack_Game { get; private set; } = null!;
    public GameObject Panel_Hack_Game_Card { get; private set; } = null!;

    // ---- hidden counters ----
    public Text Timer_Pusk_Truba { get; private set; } = null!;
    public Text Total_Counter_Truba { get; private set; } = null!;
    Text _backgroundChoice = null!, _soundChoice = null!;
    public Text Hackgame { get; private set; } = null!;
    Text _userHackgame = null!, _strikeTicks = null!, _fps = null!;

    readonly GameObject[] _spawners = new GameObject[Spawners.Length];

    /// <param name="clickSounds">The click player, built before any button so that every button clicks.</param>
    public static GameScreen Build(Ui ui, Sounds_Button clickSounds)
    {
        var screen = new GameScreen(ui, clickSounds);
        screen.BuildAll();
        return screen;
    }

    void BuildAll()
    {
        _scene.Physics.Gravity = new Vector2(0, Gravity);
        _scene.Physics.FixedStep = 1f / 240f;

        // Controller and gate sit on roots that stay on for the whole run: the timer routine is started once,
        // and the gate's switch-on check must not run again when the game screen is shown.
        Game = _ui.Node(null, "Script_Game").AddComponent<Script_Game>();
        Gate = _ui.Node(null, "TimeTimeScale_0").AddComponent<TimeTimeScale_0>();

        Scene_Game = _ui.Node(null, "Scene_Game");
        Scene_Loading = Ui.Hidden(_ui.Node(null, "Scene_Loading"));
        Scene_LoginRegister = Ui.Hidden(_ui.Node(null, "Scene_LoginRegister"));
        Scene_Progress = Ui.Hidden(_ui.Node(null, "Scene_Progress"));
        Popups = _ui.Node(null, "Popups");

        BuildScenery();
        BuildPlayField();
        BuildHud();
        BuildStartGate();
        BuildPauseControls();
        BuildMenu();
        BuildExitConfirmation();
        BuildResultPanels();
        BuildLoadingPanel();
        BuildPopups();
        BuildCounters();
        BuildSpawners();
    }


    /// <summary>A hidden panel on the dialog layer of the game screen.</summary>
    public static GameObject Dialog(GameObject o)
    {
        o.Layer = Layers.Dialogs;
        return Ui.Hidden(o);
    }

    // ---- scenery ----

    void BuildScenery()
    {
        for (int k = 1; k <= 4; k++) _backgrounds[k - 1] = Backdrop(k);
        // The pipes draw over the backgrounds; the ground and the bird (the play field) over the pipes.
        Scene_Game.With([.. _backgrounds, _pipeCanvas = _ui.Node(null, "Canvas_Truba")]);
    }

    /// <summary>Background <paramref name="k"/>: two copies side by side that scroll left, the one that leaves going round behind the other.</summary>
    GameObject Backdrop(int k)
    {
        var fon = _ui.Node(null, $"Fon_{k}");
        var scroll = fon.AddComponent<Scroll_Fon>();
        scroll.Dir = Direction.Left;
        scroll.Speed = BackgroundSpeed;
        for (int i = 0; i < 2; i++)
        {
            var tile = _ui.Node(null, $"Fon_{k}_{i + 1}", new(i * 720f, 0, 720, 1280));
            var sprite = tile.AddComponent<SpriteRenderer>();
            sprite.sprite = _ui.Tex($"sprites/bg_{k}.png");
            scroll.sprites.Add(sprite);
            fon.With(tile);
        }
        // The first background shows until the player picks another.
        return k == 1 ? fon : Ui.Hidden(fon);
    }

    // ---- bird, field bounds, pipe templates ----

    void BuildPlayField()
    {
        Scene_Game.With(
            _ground = Ground(),
            _floorBlock = Zone("Blok_Niz", GroundTop - 320, 260),
            _ceilingPanel = Zone("Panel_Verh", 680, 80),
            _ceilingBlock = Zone("Blok_Verh", 860, 200),
            BirdWithStrike());

        for (int i = 0; i < Spawners.Length; i++) _templates[i] = PipeTemplate(Spawners[i].Number);
    }

    GameObject Ground()
    {
        var ground = _ui.Node(null, "Zemla", new(0, GroundTop - GroundHeight / 2, 720, GroundHeight));
        ground.Tag = "Panel_Niz";
        var groundImage = ground.AddComponent<RawImage>();
        groundImage.texture = _ui.Tex("sprites/ground.png");
        ground.AddComponent<BoxCollider2D>().size = new Vector2(900, GroundHeight);
        var scroll = ground.AddComponent<Scroll_Zemla>();
        scroll.speedimgfon = GroundSpeed;
        scroll.ImgZemla = groundImage;
        return ground;
    }

    /// <summary>The bird, with the strike flash it shows when hit.</summary>
    GameObject BirdWithStrike()
    {
        var bird = _ui.Node(null, "Bird", new(Script_Game.BirdStart.X, Script_Game.BirdStart.Y, 96, 72));
        var sprite = bird.AddComponent<SpriteRenderer>();
        sprite.sprite = _ui.Tex("sprites/bird_0.png");
        var wings = bird.AddComponent<FrameAnimation>();
        wings.frames = [.. Enumerable.Range(0, 4).Select(i => _ui.Tex($"sprites/bird_{i}.png"))];
        wings.framesPerSecond = 12;
        wings.useRealTime = false;
        var body = bird.AddComponent<Rigidbody2D>();
        bird.AddComponent<CircleCollider2D>().radius = BirdRadius;
        Bird = bird.AddComponent<Bird>();
        Bird.myRigidBody = body;
        Bird.Audio_Source = bird.AddComponent<AudioSource>();

        _strike = Ui.Hidden(_ui.Node(null, "Bird_Anime", new(160, 160)));
        _strike.AddComponent<SpriteRenderer>().sprite = _ui.Tex("sprites/strike_0.png");
        var strike = _strike.AddComponent<FrameAnimation>();
        strike.frames = [.. Enumerable.Range(0, 3).Select(i => _ui.Tex($"sprites/strike_{i}.png"))];
        strike.framesPerSecond = 8;
        return bird.With(_strike);
    }

    GameObject Zone(string tag, float y, float height)
    {
        var zone = _ui.Node(null, tag, new(0, y, 900, height));
        zone.Tag = tag;
        zone.AddComponent<BoxCollider2D>().size = new Vector2(900, height);
        return zone;
    }

    /// <summary>
    /// The pipes of one stretch of the pattern: their look and the gap between them. The templates of one
    /// set differ only in name, so its spawners share one pool of pairs.
    /// </summary>
    sealed record PipeSet(string Body, string Cap, float Gap)
    {
        public readonly PipePool Pool = new();
    }

    const string FirstBody = "sprites/pipe_body.png", FirstCap = "sprites/pipe_cap.png";
    const string LaterBody = "sprites/pipe2_body.png", LaterCap = "sprites/pipe2_cap.png";
    readonly PipeSet _firstOpening = new(FirstBody, FirstCap, OpeningGap);
    readonly PipeSet _firstLevels = new(FirstBody, FirstCap, FirstLevelsGap);
    readonly PipeSet _laterOpening = new(LaterBody, LaterCap, LaterOpeningGap);
    readonly PipeSet _laterLevels = new(LaterBody, LaterCap, LaterLevelsGap);
    readonly PipeSet _lastOpening = new(LaterBody, LaterCap, LastOpeningGap);
    readonly PipeSet _lastLevel = new(LaterBody, LaterCap, LastLevelGap);

    /// <summary>
    /// The set spawner <paramref name="number"/>'s pairs belong to: the windows before a schedule's loop
    /// are its opening; the later levels' spawners are numbered from 60, the last level's 10_1 to 10_5.
    /// </summary>
    PipeSet SetOf(string number) => number switch
    {
        "1" or "2" or "3" => _firstOpening,
        "60" or "70" => _laterOpening,
        "10_1" or "10_2" => _lastOpening,
        _ when number.StartsWith("10_", StringComparison.Ordinal) => _lastLevel,
        _ => int.Parse(number, System.Globalization.CultureInfo.InvariantCulture) >= 60 ? _laterLevels : _firstLevels,
    };

    /// <summary>A pipe pair: the root is the scoring zone in the gap, the two pipes reach away from it.</summary>
    GameObject PipeTemplate(string number)
    {
        var set = SetOf(number);
        var root = _scene.CreateTemplate($"Truba_{number}", new Vector2(ScoringZoneWidth, set.Gap));
        root.Tag = "Truba";
        root.AddComponent<BoxCollider2D>().size = new Vector2(ScoringZoneWidth, set.Gap);
        root.AddComponent<Truba>().speed = FirstPipeSpeed;

        return root.With(Pipe("Truba_Verh", 1, set), Pipe("Truba_Niz", -1, set));
    }

    /// <summary>One pipe of a pair, above the gap (<paramref name="side"/> 1) or below it (-1), its cap at the end by the gap.</summary>
    GameObject Pipe(string name, float side, PipeSet set)
    {
        var (body, cap) = (set.Body, set.Cap);
        var pipe = Template(name, new(0, side * (set.Gap + PipeLength) / 2), new(PipeWidth, PipeLength));
        pipe.Tag = name;
        pipe.AddComponent<BoxCollider2D>().size = new Vector2(PipeWidth, PipeLength);
        var bodyObject = Template(name + "_Body", Vector2.Zero, new(PipeBodyWidth, PipeLength));
        var bodySprite = bodyObject.AddComponent<SpriteRenderer>();
        bodySprite.sprite = _ui.Tex(body);
        bodySprite.drawMode = DrawMode.Tiled;
        var capObject = Template(name + "_Cap", new(0, -side * (PipeLength - 48) / 2), new(PipeCapWidth, 48));
        var capSprite = capObject.AddComponent<SpriteRenderer>();
        capSprite.sprite = _ui.Tex(cap);
        capSprite.flipY = side > 0;
        return pipe.With(bodyObject, capObject);
    }

    /// <summary>A loose part of a pipe template at <paramref name="at"/> from the centre of the part it goes under.</summary>
    GameObject Template(string name, Vector2 at, Vector2 size)
    {
        var o = _scene.CreateTemplate(name, size);
        o.LocalPosition = new Vector3(at, 0);
        return o;
    }

    // ---- HUD ----

    void BuildHud()
    {
        _ui.Node(Scene_Game, "Hud", 0, 580, 720, 100).With(
            _ui.Row("Hud_Row", Box.At(-52.5f, 0), 12.5f,
                HudPanel("Hud_Level", 190).With(
                    _ui.Localized(null, "Hud_Level_Text", "hud.level", new(-28, 0, 124, 60), new(26) { Color = Ui.Cream }),
                    Counter_Level = _ui.Label(null, "Counter_Level", "1", new(62, 0, 56, 60), new(36) { Color = Ui.Gold })),
                HudPanel("Hud_Pipes", 240).With(
                    _ui.Picture(null, "Hud_Pipes_Icon", "sprites/icons/pipe.png", new(-90, 0, 48, 48)),
                    Counter_Truba = _ui.Label(null, "Counter_Truba", "0", new(-22, 0, 80, 60), new(34) { Color = Ui.Cream, Align = TextAlign.Right }),
                    _ui.Label(null, "Hud_Pipes_Slash", "/", new(24, 0, 20, 60), new(34) { Color = Ui.Cream }),
                    Counter_Truba_Level = _ui.Label(null, "Counter_Truba_Level", "200", new(72, 0, 80, 60), new(34) { Color = Ui.Gold, Align = TextAlign.Left })),
                HudPanel("Hud_Life", 130).With(
                    _ui.Picture(null, "Hud_Life_Icon", "sprites/icons/heart.png", new(-30, 0, 48, 48)),
                    Counter_Life = _ui.Label(null, "Counter_Life", "5", new(25, 0, 60, 60), new(34) { Color = Ui.Cream }))));
    }

    /// <summary>A dark HUD plate; clicks pass through it to the play field.</summary>
    GameObject HudPanel(string name, float width)
    {
        var plate = _ui.Panel(null, name, new(width, 76), dark: true);
        plate.GetRequiredComponent<Image>().raycastTarget = false;
        return plate;
    }

    // ---- start gate ----

    void BuildStartGate()
    {
        var tap = _ui.Node(null, "Tap_Anime", new(0, -200, 160, 160));
        tap.AddComponent<Image>().texture = _ui.Tex("sprites/tap_hand_0.png");
        var hand = tap.AddComponent<FrameAnimation>();
        hand.frames = [_ui.Tex("sprites/tap_hand_0.png"), _ui.Tex("sprites/tap_hand_1.png")];
        hand.framesPerSecond = 3;
        var caption = _ui.Localized(null, "Tap_Anime_Text", "game.tap_to_start", new(0, 130, 600, 70), new(44) { Color = Color.White });
        caption.outlineWidth = 3;
        caption.outlineColor = Ui.Ink;

        // Full-screen and see-through: a click anywhere, a touch, Space or Up starts the game.
        var start = _ui.Node(null, "Button_Start_Game", new(720, 1280));
        var button = Button_Start_Game = start.AddComponent<Button>();
        button.hotkey = ButtonHotkey.Tap;
        if (_ui.OnAnyClick is { } sound) button.AddListener(sound);
        button.AddListener(Gate.Click_Button_Start_Game);

        Scene_Game.With(
            _tapHint = Ui.Hidden(tap.With(caption)),
            Ui.Hidden(start),
            Sounds_Jump_Bird = TapSounds("Sounds_Jump_Bird", keyTaps: false),
            _keyTapSounds = TapSounds("Sounds_Jump_Bird_2", keyTaps: true));
    }

    /// <summary>The flap sound's player for pointer taps or for key taps; on only while the bird flies.</summary>
    GameObject TapSounds(string name, bool keyTaps)
    {
        var o = Ui.Hidden(_ui.Node(null, name));
        o.AddComponent<TapSoundControl>().keyTaps = keyTaps;
        return o;
    }

    // ---- pause, play, menu buttons and the countdown ----

    /// <summary>
    /// The bird flies in a column around x = -70 and the pipes come at it from the right; the paused screen
    /// keeps its buttons, title and countdown digits in the column left of the bird, over pipes already
    /// passed, so the bird and the pairs ahead of it stay in sight.
    /// </summary>
    const float PauseColumnX = -240;

    void BuildPauseControls()
    {
        // A see-through veil and the title under the controls, up exactly while the resume button is: the paused state.
        var veil = _ui.Node(Scene_Game, "Pause_Veil", new(720, 1280));
        var dim = veil.AddComponent<Image>();
        dim.texture = _ui.Tex("sprites/ui/white.png");
        dim.color = new Color(0.08f, 0.06f, 0.16f, 0.35f);
        veil.Layer = Layers.Controls;
        var title = _ui.Localized(veil, "Pause_Title", "game.paused", new(PauseColumnX, 250, 230, 90), new(56) { Color = Color.White });
        title.outlineWidth = 5;
        title.outlineColor = Ui.Ink;
        Ui.Hidden(veil);
        Button_Pause = _ui.Button(Scene_Game, "Button_Pause", new(300, 580, 88, 88),
            new(Game.Click_Button_Pause) { Style = ButtonStyle.Orange, Icon = "pause", Hotkey = ButtonHotkey.Escape });
        // Esc resumes through the same handler as the button (the pause button, its Esc, is hidden then).
        Button_Play = _ui.Button(Scene_Game, "Button_Play", new(PauseColumnX, 80, 170, 170),
            new(Game.Click_Button_Play) { Icon = "play", Hotkey = ButtonHotkey.Escape });
        Button_Menu = _ui.Button(Scene_Game, "Button_Menu", new(PauseColumnX, -100, 220, 96),
            new(Game.Click_Button_Menu) { Caption = "game.menu", Style = ButtonStyle.Blue, Icon = "menu" });
        foreach (var control in new GameObject[] { Button_Pause, Button_Play, Button_Menu })
        {
            control.Layer = Layers.Controls;
            control.SetActive(false);
        }

        var follow = _ui.Node(Scene_Game, "Pause_Veil_Follow").AddComponent<ShownWith>();
        follow.source = Button_Play.gameObject;
        follow.target = veil;

        // The resume routine brings the label's object to (0, 0); its digits sit left-aligned in a wide
        // box, so they stand in the left-hand column, clear of the bird and the pipes ahead.
        Counter_Play = _ui.Label(Scene_Game, "Counter_Play", "3",
            new(Script_Game.CountdownOutOfView.X, Script_Game.CountdownOutOfView.Y, 2 * (-PauseColumnX + 90), 240),
            new(180) { Color = Color.White, Align = TextAlign.Left });
        Counter_Play.gameObject.Layer = Layers.Controls;
        Counter_Play.outlineWidth = 6;
        Counter_Play.outlineColor = Ui.Ink;
    }

    void BuildMenu()
    {
        Action[] choose = [Game.Click_Button_Fon_1, Game.Click_Button_Fon_2, Game.Click_Button_Fon_3, Game.Click_Button_Fon_4];
        for (int k = 1; k <= 4; k++)
        {
            var b = _backgroundButtons[k - 1] = _ui.Button(null, $"Button_Fon_{k}", new(116, 160), new(choose[k - 1]) { Style = ButtonStyle.Purple });
            b.gameObject.With(_ui.Picture(null, $"Button_Fon_{k}_Preview", $"sprites/bg_{k}_preview.png", new(76, 135)));
            b.interactable = k != 1;
        }

        // The house advert stays up at the bottom of the screen during the menu, so the card and the
        // save block beneath it (AccountPanels) fill the space between the advert and the top bar.
        Panel_Menu = Dialog(_ui.Overlay(Scene_Game, "Panel_Menu")).With(
            _menuCard = _ui.Panel(null, "Menu_1", new(0, MenuCardY, 600, MenuCardHeight)).With(
                _ui.Localized(null, "Panel_Menu_Title", "menu.title", new(440, 80) { Anchor = Anchor.Top, Y = -25 }, new(52)),
                Button_Close_Menu = _ui.CloseButton(null, "Button_Close_Menu", Game.Click_Button_Close_Menu),
                _ui.Column("Menu_1_Buttons", Box.At(0, 185), 10,
                    _ui.Button(null, "Button_Progress", new(460, 90), new(Game.Click_Button_Progress) { Caption = "menu.progress", Style = ButtonStyle.Blue, Icon = "trophy" }),
                    _ui.Button(null, "Button_Close_Game", new(460, 90), new(Game.Click_Button_Close_Game) { Caption = "menu.exit", Style = ButtonStyle.Red, Icon = "exit" })),
                _ui.Localized(null, "Panel_Menu_Sound", "menu.sound", new(-110, 45, 240, 60)),
                // One slot, two buttons: the one that switches to the other state shows.
                Ui.Hidden(_soundsOn = _ui.Button(null, "Button_Sounds_On", new(120, 45, 200, 80),
                    new(Game.Click_Button_Sounds_On) { Caption = "menu.sound_off", Style = ButtonStyle.Grey, Icon = "sound_off", CaptionSize = 30 })),
                _soundsOff = _ui.Button(null, "Button_Sounds_Off", new(120, 45, 200, 80),
                    new(Game.Click_Button_Sounds_Off) { Caption = "menu.sound_on", Style = ButtonStyle.Blue, Icon = "sound_on", CaptionSize = 30 }),
                _ui.Localized(null, "Panel_Menu_Background", "menu.background", new(0, -35, 500, 60)),
                _ui.Row("Menu_1_Backgrounds", Box.At(0, -140), 14, [.. _backgroundButtons.Select(b => b.gameObject)])));
    }

    void BuildExitConfirmation()
    {
        // Laid out like the account screen's exit dialog: leave in red, stay (the way back) in grey.
        _exitConfirmation = Dialog(_ui.Overlay(Scene_Game, "Panel_Close_Game")).With(
            _ui.Panel(null, "Panel_Close_Game_Card", new(0, 60, 580, 460)).With(
                _ui.Localized(null, "Panel_Close_Game_Text", "exit.question", new(0, 130, 500, 120), new(44)),
                _ui.Column("Panel_Close_Game_Buttons", Box.At(0, -65), 24,
                    _ui.Button(null, "Button_Exit_Game", new(380, 96), new(Game.Click_Button_Exit_Game) { Caption = "exit.leave", Style = ButtonStyle.Red, Icon = "exit" }),
                    _ui.Button(null, "Button_Continue_Game", new(380, 96),
                        new(Game.Click_Button_Continue_Game) { Caption = "exit.stay", Style = ButtonStyle.Grey, Icon = "back", Hotkey = ButtonHotkey.Escape }))));
    }

    void BuildLoadingPanel()
    {
        _loadingLevel = Dialog(_ui.Overlay(Scene_Game, "Panel_Loading_Level", 0.7f)).With(
            _ui.Panel(null, "Panel_Loading_Level_Card", new(560, 300)).With(
                _ui.Localized(null, "Panel_Loading_Level_Text", "game.loading_level", new(0, 60, 500, 80), new(44)),
                _loadingLevelCounter = _ui.Label(null, "Counter_Panel_Loading_Level", "0", new(-36, -50, 120, 80), new(52) { Color = Ui.Amber, Align = TextAlign.Right }),
                _ui.Label(null, "Panel_Loading_Level_Percent", "%", new(58, -50, 60, 80), new(52) { Color = Ui.Amber, Align = TextAlign.Left })));
    }

    void BuildResultPanels()
    {
        // Both cards stand clear of the house advert at the bottom of the screen, with room in their
        // lower part for the save block (AccountPanels).
        Panel_Victory_Level = Dialog(_ui.Overlay(Scene_Game, "Panel_Victory_Level")).With(
            Panel_Victory_Level_Card = _ui.Panel(null, "Panel_Victory_Level_Card", new(0, 80, 600, 720)).With(
                _ui.Picture(null, "Panel_Victory_Level_Icon", "sprites/icons/trophy.png", new(0, 250, 120, 120)),
                _ui.Localized(null, "Panel_Victory_Level_Title", "victory.title", new(0, 140, 520, 80), new(50)),
                _ui.Column("Panel_Victory_Level_Buttons", Box.At(0, -50), 24,
                    Button_Next_Level = _ui.Button(null, "Button_Next_Level", new(460, 96), new(Game.Click_Button_Next_Level) { Caption = "victory.next", Icon = "play" }),
                    _ui.Button(null, "Button_Progress_Victory", new(460, 96), new(Game.Click_Button_Progress) { Caption = "menu.progress", Style = ButtonStyle.Blue, Icon = "trophy" }))));

        Panel_Game_Over = Dialog(_ui.Overlay(Scene_Game, "Panel_Game_Over")).With(
            Panel_Game_Over_Card = _ui.Panel(null, "Panel_Game_Over_Card", new(0, 80, 600, 700)).With(
                _ui.Picture(null, "Panel_Game_Over_Icon", "sprites/icons/heart.png", new(0, 240, 120, 120)),
                _ui.Localized(null, "Panel_Game_Over_Title", "gameover.title", new(0, 130, 520, 80), new(50)),
                _ui.Column("Panel_Game_Over_Buttons", Box.At(0, -60), 24,
                    Button_Start_Over = _ui.Button(null, "Button_Start_Over", new(460, 96),
                        new(Game.Click_Button_Start_Over) { Caption = "gameover.start_over", Style = ButtonStyle.Orange, Icon = "refresh" }),
                    Button_Progress_Game_Over = _ui.Button(null, "Button_Progress_Game_Over", new(460, 96),
                        new(Game.Click_Button_Progress) { Caption = "menu.progress", Style = ButtonStyle.Blue, Icon = "trophy" }))));

        Panel_Main_ADS = Dialog(_ui.Node(Scene_Game, "Panel_Main_ADS", 0, 0, 720, 1280));
    }

    /// <summary>The error banner spans x -350..190: clear of the top-right corner's back and close buttons.</summary>
    const float ErrorBannerWidth = 540, ErrorBannerX = -80;

    /// <summary>Panels that show over whichever screen is up.</summary>
    void BuildPopups()
    {
        // The error shows at the top and takes no clicks, so the form beneath stays usable: selecting a
        // field or pressing a button hides it again. It leaves the top-right corner free, where every
        // screen has its way back, and its own close button dismisses it.
        Panel_Error = Ui.Hidden(_ui.Node(Popups, "Panel_Error", new(720, 1280))).With(
            Panel_Error_Card = _ui.Panel(null, "Panel_Error_Card", new(ErrorBannerX, 500, ErrorBannerWidth, 250)).With(
                Text_Error = _ui.Label(null, "Text_Error", "", new(-30, 0, ErrorBannerWidth - 120, 220), new(28) { Color = new Color(0.7f, 0.1f, 0.1f) }),
                _ui.Button(null, "Button_Close_Error", new(64, 64) { Anchor = Anchor.TopRight, X = -18, Y = -18 },
                    new(() => Panel_Error.SetActive(false)) { Style = ButtonStyle.Red, Icon = "close" })));
        Panel_Error_Card.GetRequiredComponent<Image>().raycastTarget = false;

        Panel_Hack_Game = Ui.Hidden(_ui.Overlay(Popups, "Panel_Hack_Game", 0.85f)).With(
            Panel_Hack_Game_Card = _ui.Panel(null, "Panel_Hack_Game_Card", new(600, 460), dark: true).With(
                _ui.Picture(null, "Panel_Hack_Game_Icon", "sprites/icons/shield.png", new(0, 130, 110, 110)),
                _ui.Localized(null, "Panel_Hack_Game_Text", "hack.text", new(0, -40, 520, 200), new(36) { Color = Ui.Cream })));
    }

    /// <summary>Labels the code keeps numbers in without showing them.</summary>
    void BuildCounters()
    {
        Counters = Ui.Hidden(_ui.Node(null, "Counters"));
        Timer_Pusk_Truba = Counter("Timer_Pusk_Truba");
        Total_Counter_Truba = Counter("Total_Counter_Truba");
        _backgroundChoice = Counter("Counter_Game_Fon");
        _soundChoice = Counter("Counter_Game_Sounds");
        Hackgame = Counter("Hackgame");
        _userHackgame = Counter("UserHackgame");
        _strikeTicks = Counter("Counter_Bird_Anime");
        _fps = Counter("Counter_Fps");
    }

    /// <summary>A hidden label under Counters.</summary>
    public Text Counter(string name, string text = "0") => _ui.Label(Counters, name, text, new(0, 0, 10, 10));


    void BuildSpawners()
    {
        var root = _ui.Node(null, "Spawners");
        // The spawners of a set share their pairs that left: a window's first spawns reuse the previous window's pairs.
        for (int i = 0; i < Spawners.Length; i++)
        {
            var member = Spawners[i];
            var holder = Ui.Hidden(_ui.Node(root, $"Pusk_Truba_{member.Number}"));
            var spawner = member.Create(_templates[i]);
            spawner.Canvas_Truba = _pipeCanvas;
            spawner.Pairs = SetOf(member.Number).Pool;
            holder.AddComponent(spawner);
            _spawners[i] = holder;
        }
    }

    // ---- wiring ----

    /// <summary>Fills the fields of the screen's controllers from what was built.</summary>
    public void Wire()
    {
        var bird = Bird;
        bird.forcejumping = JumpSpeed;
        bird.jumpforcepanelniz = FloorPanelBounce;
        bird.jumpforceblokniz = FloorBlockBounce;
        bird.jumpforcepanelverh = CeilingPanelBounce;
        bird.jumpforceblokverh = CeilingBlockBounce;
        bird.Panel_Verh = _ceilingPanel;
        bird.Blok_Verh = _ceilingBlock;
        bird.Panel_Niz = _ground;
        bird.Blok_Niz = _floorBlock;
        bird.TimeTimeScale_0 = Gate.gameObject;
        bird.Counter_Truba = Counter_Truba;
        bird.Total_Counter_Truba = Total_Counter_Truba;
        bird.Counter_Life = Counter_Life;
        bird.Bird_Anime = _strike;
        bird.Counter_Bird_Anime = _strikeTicks;
        var assets = _ui.Assets;
        bird.Zvuk_Jump_Bird = assets.Clip("sounds/jump.wav");
        bird.Zvuk_Otskoka_Ot_Zemli = assets.Clip("sounds/bounce.wav");
        bird.Zvuk_Stolknovenie_S_Truba = assets.Clip("sounds/strike.wav");
        bird.Zvuk_Proshli_Trubu = assets.Clip("sounds/pass.wav");
        Sounds_Jump_Bird.GetRequiredComponent<TapSoundControl>().bird = bird;
        _keyTapSounds.GetRequiredComponent<TapSoundControl>().bird = bird;

        var gate = Gate;
        gate.Tap_Anime = _tapHint;
        gate.Button_Start_Game = Button_Start_Game;
        gate.Sounds_Jump_Bird = Sounds_Jump_Bird;
        gate.Sounds_Jump_Bird_2 = _keyTapSounds;
        gate.Button_Pause = Button_Pause;
        gate.Button_Play = Button_Play;
        gate.Button_Menu = Button_Menu;
        gate.Canvas_Truba = _pipeCanvas;
        gate.Bird = bird.gameObject;
        gate.Counter_Play = Counter_Play;
        gate.UserHackgame = _userHackgame;
        gate.Panel_Hack_Game = Panel_Hack_Game;

        var ground = _ground.GetRequiredComponent<Scroll_Zemla>();
        ground.UserHackgame = _userHackgame;
        ground.Panel_Hack_Game = Panel_Hack_Game;

        WireController();
    }

    void WireController()
    {
        var g = Game;
        g.Counter_Level = Counter_Level;
        g.Counter_Truba = Counter_Truba;
        g.Counter_Truba_Level = Counter_Truba_Level;
        g.Total_Counter_Truba = Total_Counter_Truba;
        g.Counter_Life = Counter_Life;
        g.Counter_Play = Counter_Play;
        g.Counter_Panel_Loading_Level = _loadingLevelCounter;
        g.Button_Pause = Button_Pause;
        g.Button_Play = Button_Play;
        g.Button_Menu = Button_Menu;
        g.Panel_Menu = Panel_Menu;
        g.Canvas_Truba = _pipeCanvas;
        g.Bird = Bird.gameObject;
        g.Bird_Anime = _strike;
        g.Sounds_Jump_Bird = Sounds_Jump_Bird;
        g.Sounds_Jump_Bird_2 = _keyTapSounds;
        g.Menu_1 = _menuCard;
        g.Panel_Close_Game = _exitConfirmation;
        g.Scene_Loading = Scene_Loading;
        g.Scene_LoginRegister = Scene_LoginRegister;
        g.Scene_Progress = Scene_Progress;
        g.Scene_Game = Scene_Game;
        g.Panel_Error = Panel_Error;
        g.Panel_Victory_Level = Panel_Victory_Level;
        g.Tap_Anime = _tapHint;
        g.Button_Start_Game = Button_Start_Game;
        g.Panel_Loading_Level = _loadingLevel;
        g.Panel_Game_Over = Panel_Game_Over;
        g.Panel_Main_ADS = Panel_Main_ADS;
        g.Counter_Game_Fon = _backgroundChoice;
        (g.Button_Fon_1, g.Button_Fon_2, g.Button_Fon_3, g.Button_Fon_4) =
            (_backgroundButtons[0], _backgroundButtons[1], _backgroundButtons[2], _backgroundButtons[3]);
        (g.Fon_1, g.Fon_2, g.Fon_3, g.Fon_4) = (_backgrounds[0], _backgrounds[1], _backgrounds[2], _backgrounds[3]);
        g.Button_Sounds_On = _soundsOn;
        g.Button_Sounds_Off = _soundsOff;
        var soundSwitch = g.gameObject.AddComponent<SoundSwitchLook>();
        soundSwitch.soundsOn = _soundsOn.gameObject;
        soundSwitch.soundsOff = _soundsOff.gameObject;
        g.Sounds_Button = ClickSounds.gameObject;
        g.Counter_Game_Sounds = _soundChoice;
        g.Timer_Pusk_Truba = Timer_Pusk_Truba;
        g.Counter_Fps = _fps;
        for (int i = 0; i < Spawners.Length; i++) Spawners[i].Assign(g, _spawners[i]);
    }
}

/// <summary>
/// A tap-sound control: while it is on, each tap plays the bird's jump sound. One control listens
/// to pointer taps and the other to tap keys, so one tap makes one sound.
/// </summary>
public sealed class TapSoundControl : Component
{
    public Bird? bird;
    public bool keyTaps;

    protected override void Update()
    {
        var input = Scene.Input;
        if (!input.PrimaryDown || input.KeyTap != keyTaps) return;
        bird?.Sounds_Jump_Bird();
    }
}
