using System.Numerics;
using Tavrolet.Engine;

namespace Tavrolet.Game.SceneSetup;

/// <summary>
/// The game screen: scenery, bird, pipe templates and spawners, the HUD, the pause/menu/exit panels,
/// the start gate, and the panels other screens complete (victory, game over, error, hack, house ad).
/// It also makes the empty screen roots Scene_Loading, Scene_LoginRegister and Scene_Progress that the
/// other screens fill, so the controller's fields can be wired.
/// </summary>
public sealed class GameScreen
{
    // ---- tuning (world = canvas: x ±360, y ±640, y up) ----
    public const float Gravity = -2400f;
    public const float JumpSpeed = 640f;
    public const float FloorPanelBounce = 720f, FloorBlockBounce = 950f;
    public const float CeilingPanelBounce = -250f, CeilingBlockBounce = -500f;
    public const float BirdRadius = 25f;
    public const float PipeGap = 300f;
    public const float PipeWidth = 116f;
    const float PipeLength = 1000f;
    const float ScoringZoneWidth = 16f;
    public const float GroundTop = -440f;
    const float GroundHeight = 200f;
    public const float BackgroundSpeed = 24f;
    public const float GroundSpeed = 0.2f;
    public const float FirstPipeSpeed = 150f;

    /// <summary>The menu card, clear of the top bar and of the house advert (top at y -294).</summary>
    public const float MenuCardY = 130, MenuCardHeight = 800;
    /// <summary>The menu's save block, inside the card's lower part.</summary>
    public const float MenuSaveY = MenuCardY - MenuCardHeight / 2 + 90;

    /// <summary>Member numbers of the spawner family, in the controller's field order.</summary>
    public static readonly string[] SpawnerNumbers =
    [
        "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12", "13", "14", "15", "16", "17", "18", "19", "20",
        "60", "70", "80", "90", "100", "110", "120", "130", "140", "150", "160", "170", "180", "190", "200",
        "10_1", "10_2", "10_3", "10_4", "10_5",
    ];

    readonly Ui _ui;
    readonly Scene _scene;

    GameScreen(Ui ui)
    {
        _ui = ui;
        _scene = ui.Scene;
    }

    public Script_Game Game { get; private set; } = null!;
    public TimeTimeScale_0 Gate { get; private set; } = null!;
    public Bird Bird { get; private set; } = null!;
    public GameObject Scene_Game { get; private set; } = null!;
    public GameObject Popups { get; private set; } = null!;
    readonly Dictionary<string, GameObject> _templates = new();
    readonly Dictionary<string, GameObject> _spawners = new();

    public static GameScreen Build(Ui ui)
    {
        var screen = new GameScreen(ui);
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
        Hidden(_ui.Node(null, "Scene_Loading"));
        Hidden(_ui.Node(null, "Scene_LoginRegister"));
        Hidden(_ui.Node(null, "Scene_Progress"));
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

    static GameObject Hidden(GameObject o)
    {
        o.SetActive(false);
        return o;
    }

    // ---- scenery ----

    void BuildScenery()
    {
        for (int k = 1; k <= 4; k++)
        {
            var fon = _ui.Node(Scene_Game, $"Fon_{k}");
            var scroll = fon.AddComponent<Scroll_Fon>();
            scroll.Dir = Direction.Left;
            scroll.Speed = BackgroundSpeed;
            for (int i = 0; i < 2; i++)
            {
                var tile = _ui.Node(fon, $"Fon_{k}_{i + 1}", i * 720f, 0, 720, 1280);
                var sprite = tile.AddComponent<SpriteRenderer>();
                sprite.sprite = _ui.Tex($"sprites/bg_{k}.png");
                scroll.sprites.Add(sprite);
            }
            if (k != 1) fon.SetActive(false);
        }
        _ui.Node(Scene_Game, "Canvas_Truba");
    }

    // ---- bird, field bounds, pipe templates ----

    void BuildPlayField()
    {
        var ground = _ui.Node(Scene_Game, "Zemla", 0, GroundTop - GroundHeight / 2, 720, GroundHeight);
        ground.Tag = "Panel_Niz";
        var groundImage = ground.AddComponent<RawImage>();
        groundImage.texture = _ui.Tex("sprites/ground.png");
        ground.AddComponent<BoxCollider2D>().size = new Vector2(900, GroundHeight);
        ground.AddComponent<Scroll_Zemla>().speedimgfon = GroundSpeed;

        Zone("Blok_Niz", GroundTop - 320, 260);
        Zone("Panel_Verh", 680, 80);
        Zone("Blok_Verh", 860, 200);

        var bird = _ui.Node(Scene_Game, "Bird", Script_Game.BirdStart.X, Script_Game.BirdStart.Y, 96, 72);
        var sprite = bird.AddComponent<SpriteRenderer>();
        sprite.sprite = _ui.Tex("sprites/bird_0.png");
        var wings = bird.AddComponent<FrameAnimation>();
        wings.frames = [.. Enumerable.Range(0, 4).Select(i => _ui.Tex($"sprites/bird_{i}.png"))];
        wings.framesPerSecond = 12;
        wings.useRealTime = false;
        bird.AddComponent<Rigidbody2D>();
        bird.AddComponent<CircleCollider2D>().radius = BirdRadius;
        Bird = bird.AddComponent<Bird>();
        bird.AddComponent<AudioSource>();

        var anime = Hidden(_ui.Node(bird, "Bird_Anime", 0, 0, 160, 160));
        anime.AddComponent<SpriteRenderer>().sprite = _ui.Tex("sprites/strike_0.png");
        var strike = anime.AddComponent<FrameAnimation>();
        strike.frames = [.. Enumerable.Range(0, 3).Select(i => _ui.Tex($"sprites/strike_{i}.png"))];
        strike.framesPerSecond = 8;

        foreach (var n in SpawnerNumbers) _templates[n] = PipeTemplate(n);
    }

    void Zone(string tag, float y, float height)
    {
        var zone = _ui.Node(Scene_Game, tag, 0, y, 900, height);
        zone.Tag = tag;
        zone.AddComponent<BoxCollider2D>().size = new Vector2(900, height);
    }

    /// <summary>A pipe pair: the root is the scoring zone in the gap, the two pipes reach away from it.</summary>
    GameObject PipeTemplate(string number)
    {
        bool laterSet = number.Contains('_') || int.Parse(number, System.Globalization.CultureInfo.InvariantCulture) >= 60;
        string body = laterSet ? "sprites/pipe2_body.png" : "sprites/pipe_body.png";
        string cap = laterSet ? "sprites/pipe2_cap.png" : "sprites/pipe_cap.png";

        var root = _scene.CreateTemplate($"Truba_{number}", new Vector2(ScoringZoneWidth, PipeGap));
        root.Tag = "Truba";
        root.AddComponent<BoxCollider2D>().size = new Vector2(ScoringZoneWidth, PipeGap);
        root.AddComponent<Truba>().speed = FirstPipeSpeed;

        foreach (var (name, side) in new[] { ("Truba_Verh", 1f), ("Truba_Niz", -1f) })
        {
            var pipe = _scene.Create(name, root, new Vector3(0, side * (PipeGap + PipeLength) / 2, 0), new Vector2(PipeWidth, PipeLength));
            pipe.Tag = name;
            pipe.AddComponent<BoxCollider2D>().size = new Vector2(PipeWidth, PipeLength);
            var bodyObject = _scene.Create(name + "_Body", pipe, Vector3.Zero, new Vector2(112, PipeLength));
            var bodySprite = bodyObject.AddComponent<SpriteRenderer>();
            bodySprite.sprite = _ui.Tex(body);
            bodySprite.drawMode = DrawMode.Tiled;
            var capObject = _scene.Create(name + "_Cap", pipe, new Vector3(0, -side * (PipeLength - 48) / 2, 0), new Vector2(132, 48));
            var capSprite = capObject.AddComponent<SpriteRenderer>();
            capSprite.sprite = _ui.Tex(cap);
            capSprite.flipY = side > 0;
        }
        return root;
    }

    // ---- HUD ----

    void BuildHud()
    {
        var hud = _ui.Node(Scene_Game, "Hud", 0, 580, 720, 100);
        var level = _ui.Panel(hud, "Hud_Level", -250, 0, 190, 76, dark: true);
        level.GetRequiredComponent<Image>().raycastTarget = false;
        _ui.Localized(level, "Hud_Level_Text", "hud.level", -28, 0, 124, 60, 26, Ui.Cream);
        _ui.Label(level, "Counter_Level", "1", 62, 0, 56, 60, 36, Ui.Gold);

        var pipes = _ui.Panel(hud, "Hud_Pipes", -20, 0, 240, 76, dark: true);
        pipes.GetRequiredComponent<Image>().raycastTarget = false;
        _ui.Picture(pipes, "Hud_Pipes_Icon", "sprites/icons/pipe.png", -90, 0, 48, 48);
        _ui.Label(pipes, "Counter_Truba", "0", -22, 0, 80, 60, 34, Ui.Cream, TextAlign.Right);
        _ui.Label(pipes, "Hud_Pipes_Slash", "/", 24, 0, 20, 60, 34, Ui.Cream);
        _ui.Label(pipes, "Counter_Truba_Level", "200", 72, 0, 80, 60, 34, Ui.Gold, TextAlign.Left);

        var lives = _ui.Panel(hud, "Hud_Life", 175, 0, 130, 76, dark: true);
        lives.GetRequiredComponent<Image>().raycastTarget = false;
        _ui.Picture(lives, "Hud_Life_Icon", "sprites/icons/heart.png", -30, 0, 48, 48);
        _ui.Label(lives, "Counter_Life", "5", 25, 0, 60, 60, 34, Ui.Cream);
    }

    // ---- start gate ----

    void BuildStartGate()
    {
        var tap = Hidden(_ui.Node(Scene_Game, "Tap_Anime", 0, -200, 160, 160));
        tap.AddComponent<Image>().texture = _ui.Tex("sprites/tap_hand_0.png");
        var hand = tap.AddComponent<FrameAnimation>();
        hand.frames = [_ui.Tex("sprites/tap_hand_0.png"), _ui.Tex("sprites/tap_hand_1.png")];
        hand.framesPerSecond = 3;
        var caption = _ui.Localized(tap, "Tap_Anime_Text", "game.tap_to_start", 0, 130, 600, 70, 44, Color.White);
        caption.outlineWidth = 3;
        caption.outlineColor = Ui.Ink;

        // Full-screen and see-through: a click anywhere, a touch, Space or Up starts the game.
        var start = Hidden(_ui.Node(Scene_Game, "Button_Start_Game", 0, 0, 720, 1280));
        var button = start.AddComponent<Button>();
        button.hotkey = ButtonHotkey.Tap;
        if (_ui.OnAnyClick is { } sound) button.AddListener(sound);
        button.AddListener(Gate.Click_Button_Start_Game);

        var pointerTaps = Hidden(_ui.Node(Scene_Game, "Sounds_Jump_Bird"));
        pointerTaps.AddComponent<TapSoundControl>().keyTaps = false;
        var keyTaps = Hidden(_ui.Node(Scene_Game, "Sounds_Jump_Bird_2"));
        keyTaps.AddComponent<TapSoundControl>().keyTaps = true;
    }

    // ---- pause, play, menu buttons and the countdown ----

    void BuildPauseControls()
    {
        var pause = _ui.Button(Scene_Game, "Button_Pause", 300, 580, 88, 88, Game.Click_Button_Pause, style: ButtonStyle.Orange, icon: "pause");
        pause.hotkey = ButtonHotkey.Escape;
        Hidden(pause.gameObject);
        Hidden(_ui.Button(Scene_Game, "Button_Play", 0, 60, 200, 200, Game.Click_Button_Play, style: ButtonStyle.Green, icon: "play").gameObject);
        Hidden(_ui.Button(Scene_Game, "Button_Menu", 0, -140, 300, 96, Game.Click_Button_Menu, "game.menu", ButtonStyle.Blue, "menu").gameObject);

        var countdown = _ui.Label(Scene_Game, "Counter_Play", "3", Script_Game.CountdownOutOfView.X, Script_Game.CountdownOutOfView.Y, 300, 240, 180, Color.White);
        countdown.outlineWidth = 6;
        countdown.outlineColor = Ui.Ink;
    }

    void BuildMenu()
    {
        // The house advert stays up at the bottom of the screen during the menu, so the card and the
        // save block beneath it (AccountPanels) fill the space between the advert and the top bar.
        var menu = Hidden(_ui.Overlay(Scene_Game, "Panel_Menu"));
        var card = _ui.Panel(menu, "Menu_1", 0, MenuCardY, 600, MenuCardHeight);
        _ui.Localized(card, "Panel_Menu_Title", "menu.title", 0, 335, 440, 80, 52);
        _ui.CloseButton(card, "Button_Close_Menu", Game.Click_Button_Close_Menu);
        _ui.Button(card, "Button_Progress", 0, 235, 460, 90, Game.Click_Button_Progress, "menu.progress", ButtonStyle.Blue, "trophy");
        _ui.Button(card, "Button_Close_Game", 0, 135, 460, 90, Game.Click_Button_Close_Game, "menu.exit", ButtonStyle.Red, "exit");

        _ui.Localized(card, "Panel_Menu_Sound", "menu.sound", -110, 45, 240, 60, 34);
        Hidden(_ui.Button(card, "Button_Sounds_On", 120, 45, 200, 80, Game.Click_Button_Sounds_On, "menu.sound_off", ButtonStyle.Grey, "sound_off", 30).gameObject);
        _ui.Button(card, "Button_Sounds_Off", 120, 45, 200, 80, Game.Click_Button_Sounds_Off, "menu.sound_on", ButtonStyle.Blue, "sound_on", 30);

        _ui.Localized(card, "Panel_Menu_Background", "menu.background", 0, -35, 500, 60, 34);
        Action[] choose = [Game.Click_Button_Fon_1, Game.Click_Button_Fon_2, Game.Click_Button_Fon_3, Game.Click_Button_Fon_4];
        for (int k = 1; k <= 4; k++)
        {
            var b = _ui.Button(card, $"Button_Fon_{k}", -195 + (k - 1) * 130, -140, 116, 160, choose[k - 1], style: ButtonStyle.Purple);
            _ui.Picture(b.gameObject, $"Button_Fon_{k}_Preview", $"sprites/bg_{k}.png", 0, 0, 76, 135);
            b.interactable = k != 1;
        }
    }

    void BuildExitConfirmation()
    {
        var panel = Hidden(_ui.Overlay(Scene_Game, "Panel_Close_Game"));
        // Laid out like the account screen's exit dialog: leave in red, stay (the way back) in grey.
        var card = _ui.Panel(panel, "Panel_Close_Game_Card", 0, 60, 580, 460);
        _ui.Localized(card, "Panel_Close_Game_Text", "exit.question", 0, 130, 500, 120, 44);
        _ui.Button(card, "Button_Exit_Game", 0, -5, 380, 96, Game.Click_Button_Exit_Game, "exit.leave", ButtonStyle.Red, "exit");
        var stay = _ui.Button(card, "Button_Continue_Game", 0, -125, 380, 96, Game.Click_Button_Continue_Game, "exit.stay", ButtonStyle.Grey, "back");
        stay.hotkey = ButtonHotkey.Escape;
    }

    void BuildLoadingPanel()
    {
        var panel = Hidden(_ui.Overlay(Scene_Game, "Panel_Loading_Level", 0.7f));
        var card = _ui.Panel(panel, "Panel_Loading_Level_Card", 0, 0, 560, 300);
        _ui.Localized(card, "Panel_Loading_Level_Text", "game.loading_level", 0, 60, 500, 80, 44);
        _ui.Label(card, "Counter_Panel_Loading_Level", "0", -36, -50, 120, 80, 52, Ui.Gold, TextAlign.Right);
        _ui.Label(card, "Panel_Loading_Level_Percent", "%", 58, -50, 60, 80, 52, Ui.Gold, TextAlign.Left);
    }

    void BuildResultPanels()
    {
        var victory = Hidden(_ui.Overlay(Scene_Game, "Panel_Victory_Level"));
        var vCard = _ui.Panel(victory, "Panel_Victory_Level_Card", 0, 0, 600, 560);
        _ui.Picture(vCard, "Panel_Victory_Level_Icon", "sprites/icons/trophy.png", 0, 170, 120, 120);
        _ui.Localized(vCard, "Panel_Victory_Level_Title", "victory.title", 0, 60, 520, 80, 50);
        _ui.Button(vCard, "Button_Next_Level", 0, -70, 460, 96, Game.Click_Button_Next_Level, "victory.next", ButtonStyle.Green, "play");
        _ui.Button(vCard, "Button_Progress_Victory", 0, -190, 460, 96, Game.Click_Button_Progress, "menu.progress", ButtonStyle.Blue, "trophy");

        var over = Hidden(_ui.Overlay(Scene_Game, "Panel_Game_Over"));
        var oCard = _ui.Panel(over, "Panel_Game_Over_Card", 0, 0, 600, 560);
        _ui.Picture(oCard, "Panel_Game_Over_Icon", "sprites/icons/heart.png", 0, 170, 120, 120);
        _ui.Localized(oCard, "Panel_Game_Over_Title", "gameover.title", 0, 60, 520, 80, 50);
        _ui.Button(oCard, "Button_Start_Over", 0, -70, 460, 96, Game.Click_Button_Start_Over, "gameover.start_over", ButtonStyle.Orange, "refresh");
        _ui.Button(oCard, "Button_Progress_Game_Over", 0, -190, 460, 96, Game.Click_Button_Progress, "menu.progress", ButtonStyle.Blue, "trophy");

        Hidden(_ui.Node(Scene_Game, "Panel_Main_ADS", 0, 0, 720, 1280));
    }

    /// <summary>Panels that show over whichever screen is up.</summary>
    void BuildPopups()
    {
        var error = Hidden(_ui.Overlay(Popups, "Panel_Error"));
        var eCard = _ui.Panel(error, "Panel_Error_Card", 0, 0, 600, 400);
        _ui.Label(eCard, "Text_Error", "", 0, 20, 520, 300, 34);

        var hack = Hidden(_ui.Overlay(Popups, "Panel_Hack_Game", 0.85f));
        var hCard = _ui.Panel(hack, "Panel_Hack_Game_Card", 0, 0, 600, 460, dark: true);
        _ui.Picture(hCard, "Panel_Hack_Game_Icon", "sprites/icons/shield.png", 0, 130, 110, 110);
        _ui.Localized(hCard, "Panel_Hack_Game_Text", "hack.text", 0, -40, 520, 200, 36, Ui.Cream);
    }

    /// <summary>Labels the code keeps numbers in without showing them.</summary>
    void BuildCounters()
    {
        var counters = Hidden(_ui.Node(null, "Counters"));
        foreach (var name in new[] { "Timer_Pusk_Truba", "Total_Counter_Truba", "Counter_Game_Fon", "Counter_Game_Sounds",
                     "Hackgame", "UserHackgame", "Counter_Bird_Anime", "Counter_Fps" })
            _ui.Label(counters, name, "0", 0, 0, 10, 10);
    }

    void BuildSpawners()
    {
        var root = _ui.Node(null, "Spawners");
        foreach (var n in SpawnerNumbers) _spawners[n] = Hidden(_ui.Node(root, $"Pusk_Truba_{n}"));
    }

    // ---- wiring ----

    /// <summary>Fills every field of the screen's components; runs after all screens are built.</summary>
    public void Wire()
    {
        var canvas = Any("Canvas_Truba");
        foreach (var n in SpawnerNumbers) WireSpawner(n, canvas);

        var bird = Bird;
        bird.forcejumping = JumpSpeed;
        bird.jumpforcepanelniz = FloorPanelBounce;
        bird.jumpforceblokniz = FloorBlockBounce;
        bird.jumpforcepanelverh = CeilingPanelBounce;
        bird.jumpforceblokverh = CeilingBlockBounce;
        bird.Panel_Verh = Any("Panel_Verh");
        bird.Blok_Verh = Any("Blok_Verh");
        bird.Panel_Niz = Any("Zemla");
        bird.Blok_Niz = Any("Blok_Niz");
        bird.TimeTimeScale_0 = Gate.gameObject;
        bird.Counter_Truba = Label("Counter_Truba");
        bird.Total_Counter_Truba = Label("Total_Counter_Truba");
        bird.Counter_Life = Label("Counter_Life");
        bird.Bird_Anime = Any("Bird_Anime");
        bird.Counter_Bird_Anime = Label("Counter_Bird_Anime");
        bird.Audio_Source = bird.gameObject.GetRequiredComponent<AudioSource>();
        var assets = _scene.Services.Assets;
        bird.Zvuk_Jump_Bird = assets.Clip("sounds/jump.wav");
        bird.Zvuk_Otskoka_Ot_Zemli = assets.Clip("sounds/bounce.wav");
        bird.Zvuk_Stolknovenie_S_Truba = assets.Clip("sounds/strike.wav");
        bird.Zvuk_Proshli_Trubu = assets.Clip("sounds/pass.wav");
        foreach (var name in new[] { "Sounds_Jump_Bird", "Sounds_Jump_Bird_2" })
            Any(name).GetRequiredComponent<TapSoundControl>().bird = bird;

        var gate = Gate;
        gate.Tap_Anime = Any("Tap_Anime");
        gate.Button_Start_Game = Btn("Button_Start_Game");
        gate.Sounds_Jump_Bird = Any("Sounds_Jump_Bird");
        gate.Sounds_Jump_Bird_2 = Any("Sounds_Jump_Bird_2");
        gate.Button_Pause = Btn("Button_Pause");
        gate.Button_Play = Btn("Button_Play");
        gate.Button_Menu = Btn("Button_Menu");
        gate.Canvas_Truba = canvas;
        gate.Bird = bird.gameObject;
        gate.Counter_Play = Label("Counter_Play");
        gate.UserHackgame = Label("UserHackgame");
        gate.Panel_Hack_Game = Any("Panel_Hack_Game");

        var zemla = Any("Zemla").GetRequiredComponent<Scroll_Zemla>();
        zemla.ImgZemla = Any("Zemla").GetRequiredComponent<RawImage>();
        zemla.UserHackgame = Label("UserHackgame");
        zemla.Panel_Hack_Game = Any("Panel_Hack_Game");

        WireController(canvas);
    }

    void WireController(GameObject canvas)
    {
        var g = Game;
        g.Counter_Level = Label("Counter_Level");
        g.Counter_Truba = Label("Counter_Truba");
        g.Counter_Truba_Level = Label("Counter_Truba_Level");
        g.Total_Counter_Truba = Label("Total_Counter_Truba");
        g.Counter_Life = Label("Counter_Life");
        g.Counter_Play = Label("Counter_Play");
        g.Counter_Panel_Loading_Level = Label("Counter_Panel_Loading_Level");
        g.Button_Pause = Btn("Button_Pause");
        g.Button_Play = Btn("Button_Play");
        g.Button_Menu = Btn("Button_Menu");
        g.Panel_Menu = Any("Panel_Menu");
        g.Canvas_Truba = canvas;
        g.Bird = Bird.gameObject;
        g.Bird_Anime = Any("Bird_Anime");
        g.Sounds_Jump_Bird = Any("Sounds_Jump_Bird");
        g.Sounds_Jump_Bird_2 = Any("Sounds_Jump_Bird_2");
        g.Menu_1 = Any("Menu_1");
        g.Panel_Close_Game = Any("Panel_Close_Game");
        g.Scene_Loading = Any("Scene_Loading");
        g.Scene_LoginRegister = Any("Scene_LoginRegister");
        g.Scene_Progress = Any("Scene_Progress");
        g.Scene_Game = Scene_Game;
        g.Panel_Error = Any("Panel_Error");
        g.Panel_Victory_Level = Any("Panel_Victory_Level");
        g.Tap_Anime = Any("Tap_Anime");
        g.Button_Start_Game = Btn("Button_Start_Game");
        g.Panel_Loading_Level = Any("Panel_Loading_Level");
        g.Panel_Game_Over = Any("Panel_Game_Over");
        g.Panel_Main_ADS = Any("Panel_Main_ADS");
        g.Counter_Game_Fon = Label("Counter_Game_Fon");
        g.Button_Fon_1 = Btn("Button_Fon_1");
        g.Button_Fon_2 = Btn("Button_Fon_2");
        g.Button_Fon_3 = Btn("Button_Fon_3");
        g.Button_Fon_4 = Btn("Button_Fon_4");
        g.Fon_1 = Any("Fon_1");
        g.Fon_2 = Any("Fon_2");
        g.Fon_3 = Any("Fon_3");
        g.Fon_4 = Any("Fon_4");
        g.Button_Sounds_On = Btn("Button_Sounds_On");
        g.Button_Sounds_Off = Btn("Button_Sounds_Off");
        g.Sounds_Button = _scene.FindAny("Sounds_Button")!;
        g.Counter_Game_Sounds = Label("Counter_Game_Sounds");
        g.Timer_Pusk_Truba = Label("Timer_Pusk_Truba");
        g.Counter_Fps = Label("Counter_Fps");
        foreach (var field in typeof(Script_Game).GetFields())
            if (field.Name.StartsWith("Pusk_Truba_", StringComparison.Ordinal))
                field.SetValue(g, _spawners[field.Name["Pusk_Truba_".Length..]]);
    }

    void WireSpawner(string number, GameObject canvas)
    {
        var type = typeof(Script_Game).Assembly.GetType($"Tavrolet.Game.Pusk_Truba_{number}")
            ?? throw new InvalidOperationException($"no spawner class Pusk_Truba_{number}");
        var spawner = (PipeSpawner)Activator.CreateInstance(type)!;
        spawner.Canvas_Truba = canvas;
        type.GetField($"Truba_{number}")!.SetValue(spawner, _templates[number]);
        _spawners[number].AddComponent(spawner);
    }

    GameObject Any(string name) =>
        _scene.FindAny(name) ?? throw new InvalidOperationException($"the scene has no object named '{name}'");

    Text Label(string name) => Any(name).GetRequiredComponent<Text>();

    Button Btn(string name) => Any(name).GetRequiredComponent<Button>();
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
