using Tavrolet.Engine;

namespace Tavrolet.Game.SceneSetup;

/// <summary>
/// The account's part of the scene: the account controller on a root of its own (never hidden, so its
/// frame watch and request routines always run), and the screens around it. The game starts on the
/// loading screen.
/// </summary>
public sealed class AccountScreens
{
    readonly GameScreen _game;

    AccountScreens(GameScreen game, Server server, Script_Loading loading, Button playLevel)
    {
        _game = game;
        Server = server;
        Loading = loading;
        PlayLevel = playLevel;
    }

    public Server Server { get; }
    public Script_Loading Loading { get; }
    /// <summary>The account screen's play button (Button_Activ_Level).</summary>
    public Button PlayLevel { get; }

    /// <summary>Builds every account screen; <paramref name="loadingGame"/> is the root made by <see cref="GameLoadingScreen.CreateRoot"/>.</summary>
    public static AccountScreens Build(Ui ui, GameScreen game, GameObject loadingGame)
    {
        var server = ui.Node(null, "Server").AddComponent<Server>();
        var settings = ui.GameSettings;
        server.rootURL = RequestFrame.BaseUrl(settings);
        server.webURL = RequestFrame.WebRoot(settings);
        var bad = ui.Strings["error.bad_reply"];
        server.textBadReplyEnglish = bad.English;
        server.textBadReplyUkraine = bad.Ukrainian;
        server.textBadReplyRussian = bad.Russian;

        var loadingScreen = game.Scene_Loading;
        var loading = LoadingScreen.Build(ui, loadingScreen);
        LoginRegisterScreen.Build(ui, game.Scene_LoginRegister, server);
        GameLoadingScreen.Build(ui, loadingGame, server);
        var playLevel = ProgressScreen.Build(ui, game.Scene_Progress, server, game.Game, game.Counter_Truba, game.Counter_Truba_Level);
        AccountPanels.Build(ui, server, game);

        // The first screen of a run.
        loadingScreen.SetActive(true);
        game.Scene_Game.SetActive(false);
        server.Scene_Loading = loadingScreen;
        return new AccountScreens(game, server, loading, playLevel);
    }

    /// <summary>Connects the controllers to the game screen's labels and controls; runs after every screen is built.</summary>
    public void Wire()
    {
        var game = _game;
        var s = Server;
        s.Game_Counter_Level = game.Counter_Level;
        s.Game_Counter_Life = game.Counter_Life;
        s.Game_Counter_Truba = game.Counter_Truba;
        s.Game_Counter_Truba_Level = game.Counter_Truba_Level;
        s.Total_Counter_Truba = game.Total_Counter_Truba;
        s.Timer_Pusk_Truba = game.Timer_Pusk_Truba;
        s.Counter_Play = game.Counter_Play;
        s.Hackgame = game.Hackgame;
        s.Scene_Game = game.Scene_Game;
        s.Bird_ = game.Bird.gameObject;
        s.Button_Pause = game.Button_Pause;
        s.Button_Play = game.Button_Play;
        s.Button_Menu = game.Button_Menu;
        s.Sounds_Jump_Bird = game.Sounds_Jump_Bird;

        // Labels the code keeps numbers in without showing them.
        s.Counter_Register_OK = game.Counter("Counter_Register_OK", "0");
        s.Counterpromcoddrugogoigroka = game.Counter("Counterpromcoddrugogoigroka", "");
        s.Device_IMEI = game.Counter("Device_IMEI", "");
        s.Counter_Is_1 = game.Counter("Counter_Is_1", "0");
        s.Counter_Is_2 = game.Counter("Counter_Is_2", "0");
        s.Counter_Is_3 = game.Counter("Counter_Is_3", "0");

        var l = Loading;
        l.Scene_LoadingGame = s.Scene_LoadingGame;
        l.Scene_LoginRegister = s.Scene_LoginRegister;
        l.Panel_Login_Register = s.Panel_Login_Register;
        l.Blok_Loading = s.Blok_Loading;
    }
}
