using Tavrolet.Engine;

namespace Tavrolet.Game.SceneSetup;

/// <summary>
/// The account's part of the scene: the account controller on a root of its own (never hidden, so its
/// frame watch and request routines always run), and the screens around it. The game starts on the
/// loading screen.
/// </summary>
public sealed class AccountScreens
{
    readonly Ui _ui;

    AccountScreens(Ui ui, Server server, Script_Loading loading)
    {
        _ui = ui;
        Server = server;
        Loading = loading;
    }

    public Server Server { get; }
    public Script_Loading Loading { get; }

    /// <summary>Builds every account screen; <paramref name="loadingGame"/> is the root made by <see cref="GameLoadingScreen.CreateRoot"/>.</summary>
    public static AccountScreens Build(Ui ui, GameScreen game, GameObject loadingGame)
    {
        var scene = ui.Scene;
        var server = ui.Node(null, "Server").AddComponent<Server>();
        var settings = scene.Services.TryGet<GameSettings>();
        server.rootURL = RequestFrame.BaseUrl(settings);
        server.webURL = RequestFrame.WebRoot(settings);
        var bad = ui.Strings["error.bad_reply"];
        server.textBadReplyEnglish = bad.English;
        server.textBadReplyUkraine = bad.Ukrainian;
        server.textBadReplyRussian = bad.Russian;

        var loadingScreen = Any(scene, "Scene_Loading");
        var loading = LoadingScreen.Build(ui, loadingScreen);
        LoginRegisterScreen.Build(ui, Any(scene, "Scene_LoginRegister"), server);
        GameLoadingScreen.Build(ui, loadingGame, server);
        ProgressScreen.Build(ui, Any(scene, "Scene_Progress"), server, game.Game);
        AccountPanels.Build(ui, server, game.Game);

        // The first screen of a run.
        loadingScreen.SetActive(true);
        game.Scene_Game.SetActive(false);
        server.Scene_Loading = loadingScreen;
        return new AccountScreens(ui, server, loading);
    }

    /// <summary>Connects the controllers to the game screen's labels and controls; runs after every screen is built.</summary>
    public void Wire()
    {
        var scene = _ui.Scene;
        var s = Server;
        s.Game_Counter_Level = Label(scene, "Counter_Level");
        s.Game_Counter_Life = Label(scene, "Counter_Life");
        s.Game_Counter_Truba = Label(scene, "Counter_Truba");
        s.Game_Counter_Truba_Level = Label(scene, "Counter_Truba_Level");
        s.Total_Counter_Truba = Label(scene, "Total_Counter_Truba");
        s.Timer_Pusk_Truba = Label(scene, "Timer_Pusk_Truba");
        s.Counter_Play = Label(scene, "Counter_Play");
        s.Hackgame = Label(scene, "Hackgame");
        s.Scene_Game = Any(scene, "Scene_Game");
        s.Bird_ = Any(scene, "Bird");
        s.Button_Pause = Any(scene, "Button_Pause").GetRequiredComponent<Button>();
        s.Button_Play = Any(scene, "Button_Play").GetRequiredComponent<Button>();
        s.Button_Menu = Any(scene, "Button_Menu").GetRequiredComponent<Button>();
        s.Sounds_Jump_Bird = Any(scene, "Sounds_Jump_Bird");

        // Labels the code keeps numbers in without showing them.
        var counters = Any(scene, "Counters");
        s.Counter_Register_OK = Hidden(counters, "Counter_Register_OK", "0");
        s.Counterpromcoddrugogoigroka = Hidden(counters, "Counterpromcoddrugogoigroka", "");
        s.Device_IMEI = Hidden(counters, "Device_IMEI", "");
        s.Counter_Is_1 = Hidden(counters, "Counter_Is_1", "0");
        s.Counter_Is_2 = Hidden(counters, "Counter_Is_2", "0");
        s.Counter_Is_3 = Hidden(counters, "Counter_Is_3", "0");

        var l = Loading;
        l.Scene_LoadingGame = s.Scene_LoadingGame;
        l.Scene_LoginRegister = s.Scene_LoginRegister;
        l.Panel_Login_Register = s.Panel_Login_Register;
        l.Blok_Loading = s.Blok_Loading;
    }

    Text Hidden(GameObject counters, string name, string text) => _ui.Label(counters, name, text, 0, 0, 10, 10);

    static Text Label(Scene scene, string name) => Any(scene, name).GetRequiredComponent<Text>();

    static GameObject Any(Scene scene, string name) =>
        scene.FindAny(name) ?? throw new InvalidOperationException($"the scene has no object named '{name}'");
}
