using Tavrolet.Engine;

namespace Tavrolet.Game.SceneSetup;

/// <summary>
/// The game-loading screen (Scene_LoadingGame) of a player whose account is known on this device: the
/// load button logs the stored account in again; the loading block and the no-internet notice sit
/// beside the button, never over it, so the button stays usable for another try.
/// </summary>
public static class GameLoadingScreen
{
    /// <summary>The screen's root; made before the game screen, so the popups draw over it.</summary>
    public static GameObject CreateRoot(Ui ui)
    {
        var root = ui.Node(null, "Scene_LoadingGame");
        root.SetActive(false);
        return root;
    }

    public static void Build(Ui ui, GameObject screen, Server server)
    {
        LoadingScreen.Background(ui, screen, "LoadingGame_Background", "sprites/bg_3.png");
        var logo = ui.Picture(null, "LoadingGame_Logo", "sprites/logo_bird.png", new(0, 330, 260, 260));
        logo.gameObject.AddComponent<Bob>();
        var title = ui.Localized(null, "Text_LoadingGame_Title", "gameload.title", new(0, 150, 640, 90), new(56) { Color = Color.White });
        title.outlineWidth = 4;
        title.outlineColor = Ui.Ink;

        Button load;
        Text counter;
        GameObject block, notice;
        screen.With(
            logo,
            title,
            load = ui.Button(null, "Button_Loading_Game", new(0, -20, 480, 120),
                new(server.Click_Button_Loading_Game) { Caption = "gameload.load", Icon = "play", CaptionSize = 42, Hotkey = ButtonHotkey.Enter }),
            // The wait's ticks mean nothing to a player: a bar sliding along its track shows the load is under way.
            block = Notice(ui, "Blok_Loading", new(0, -200, 520, 130), dark: true).With(
                ui.Localized(null, "Text_Loading", "gameload.loading", new(0, 22, 480, 60), new(32) { Color = Ui.Cream }),
                LoadingBar(ui),
                counter = ui.Label(null, "CounterLoading", "0", new(200, 0, 60, 80), new(36) { Color = Ui.Gold })),
            notice = Notice(ui, "Text_No_Internet", new(0, -400, 620, 200), dark: false).With(
                ui.Localized(null, "Text_No_Internet_Text", "gameload.no_internet", new(560, 170), new(30) { Bold = false })));

        // With no account on the device there is nothing to load: the way on is to log in or sign up.
        var choice = ui.Panel(screen, "Panel_No_Account", new(0, -300, 620, 300), dark: true).With(
            ui.Localized(null, "Text_No_Account", "gameload.no_account", new(0, 55, 560, 150), new(30) { Color = Ui.Cream, Bold = false }),
            ui.Button(null, "Button_To_Account", new(0, -80, 560, 96), new(() =>
            {
                screen.SetActive(false);
                server.Scene_LoginRegister.SetActive(true);
                server.Panel_Login_Register.SetActive(true);
            }) { Caption = "gameload.to_account", Style = ButtonStyle.Blue, CaptionSize = 30 }));
        choice.SetActive(false);
        var noAccount = screen.AddComponent<NoAccountChoice>();
        noAccount.choice = choice;
        noAccount.title = title.gameObject.GetRequiredComponent<Language_Text>();
        noAccount.returning = ui.Strings["gameload.title"];
        noAccount.newcomer = ui.Strings["gameload.title_new"];

        server.Scene_LoadingGame = screen;
        server.Button_Loading_Game = load;
        server.Blok_Loading = block;
        server.CounterLoading = counter;
        counter.gameObject.SetActive(false);
        server.Text_No_Internet = notice;
    }

    static GameObject LoadingBar(Ui ui)
    {
        var track = ui.Picture(null, "Blok_Loading_Track", "sprites/ui/white.png", new(0, -30, 400, 12));
        track.color = new Color(1, 1, 1, 0.18f);
        var bar = ui.Picture(track.gameObject, "Blok_Loading_Bar", "sprites/ui/white.png", new(0, 0, 120, 12));
        bar.color = Ui.Gold;
        bar.gameObject.AddComponent<SlidingBar>();
        return track.gameObject;
    }

    /// <summary>A hidden card beside the load button that takes no clicks, so the button stays usable.</summary>
    static GameObject Notice(Ui ui, string name, Box box, bool dark)
    {
        var card = ui.Panel(null, name, box, dark);
        card.GetRequiredComponent<Image>().raycastTarget = false;
        card.SetActive(false);
        return card;
    }
}
