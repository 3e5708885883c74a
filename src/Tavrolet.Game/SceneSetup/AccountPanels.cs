using Tavrolet.Engine;

namespace Tavrolet.Game.SceneSetup;

/// <summary>
/// What the account adds to the game screen's panels: the save blocks of the level-victory panel, the
/// in-game menu and the game-over panel, the game-victory panel, the two save notices, the error
/// panel's layout and the hack panel's quit button.
/// </summary>
public static class AccountPanels
{
    public static void Build(Ui ui, Server server, GameScreen game)
    {
        BuildVictoryLevel(ui, server, game.Panel_Victory_Level, game.Panel_Victory_Level_Card);
        BuildVictoryGame(ui, server, game.Game, game.Scene_Game);
        BuildGameOver(ui, server, game);
        BuildMenuSave(ui, server, game.Panel_Menu, game.Button_Close_Menu);
        BuildNotices(ui, server, game);
        BuildErrorAndHack(ui, server, game);
    }

    static void BuildVictoryLevel(Ui ui, Server server, GameObject panel, GameObject card)
    {
        card.With(
            server.Block_Victory_Level = SaveBlock(ui, "Block_Victory_Level", "Text_Save_Victory_Level", "Button_Save_Game_Level",
                server.Click_Button_Save_Game_Level, SaveSlot),
            server.Block_Ok_Save_Victory_Level = Saved(ui, "Block_Ok_Save_Victory_Level", SaveSlot));
        server.Panel_Victory_Level = panel;
    }

    /// <summary>Where a save block and its "saved" notice sit: at the foot of the victory card.</summary>
    static readonly Box SaveSlot = new(540, 130) { Anchor = Anchor.Bottom, Y = 25 };

    static void BuildVictoryGame(Ui ui, Server server, Script_Game game, GameObject gameScreen)
    {
        Box slot = new(0, -90, 540, 130);
        server.Panel_Victory_Game = GameScreen.Dialog(ui.Overlay(gameScreen, "Panel_Victory_Game")).With(
            ui.Panel(null, "Panel_Victory_Game_Card", new(0, 100, 620, 760)).With(
                ui.Picture(null, "Panel_Victory_Game_Icon", "sprites/icons/trophy.png", new(0, 260, 150, 150)),
                ui.Localized(null, "Panel_Victory_Game_Title", "victory_game.title", new(0, 130, 560, 100), new(46)),
                ui.Localized(null, "Panel_Victory_Game_Text", "victory_game.text", new(0, 40, 540, 60), new(30) { Bold = false }),
                server.Block_Victory_Game = SaveBlock(ui, "Block_Victory_Game", "Text_Save_Victory_Game", "Button_Save_Game_Game",
                    server.Click_Button_Save_Game_Game, slot),
                server.Block_Ok_Save_Victory_Game = Saved(ui, "Block_Ok_Save_Victory_Game", slot),
                ui.Button(null, "Button_Progress_Victory_Game", new(0, -260, 460, 96),
                    new(game.Click_Button_Progress) { Caption = "menu.progress", Style = ButtonStyle.Blue, Icon = "trophy" })));
    }

    /// <summary>A hint and a save button: saving the progress reached so far to the account.</summary>
    static GameObject SaveBlock(Ui ui, string name, string hintName, string buttonName, Action save, Box box) =>
        ui.Node(null, name, box).With(
            ui.Localized(null, hintName, "save.level_hint", new(0, 42, 520, 56), new(22) { Bold = false }),
            ui.Button(null, buttonName, new(0, -22, 320, 80), new(save) { Caption = "save.button", Icon = "check", CaptionSize = 30 }));

    static void BuildGameOver(Ui ui, Server server, GameScreen game)
    {
        // Saving restores the level through the server; only then do start over and progress unlock.
        game.Panel_Game_Over_Card.With(
            server.Button_Save_Game_Over = ui.Button(null, "Button_Save_Game_Over", new(460, 96) { Anchor = Anchor.Bottom, Y = 42 },
                new(server.Click_Button_Save_Game_Over) { Caption = "gameover.save", Icon = "heart" }));
        server.Button_Start_Over = game.Button_Start_Over;
        server.Button_Progress_Game_Over = game.Button_Progress_Game_Over;
        server.Panel_Game_Over = game.Panel_Game_Over;
    }

    static void BuildMenuSave(Ui ui, Server server, GameObject menu, Button close)
    {
        var hintStyle = new TextStyle(26) { Color = Ui.Ink, Align = TextAlign.Left, Bold = false };
        menu.With(
            ui.Panel(null, "Menu_Save_Block", new(0, GameScreen.MenuSaveY, 560, 150)).With(
                (server.Panel_Text_SaveGame_Menu_1 = ui.Localized(null, "Panel_Text_SaveGame_Menu_1", "close.save_hint", new(-100, 30, 320, 70), hintStyle).gameObject),
                server.Button_Save_Game_Menu_1 = ui.Button(null, "Button_Save_Game_Menu_1", new(168, 30, 180, 70),
                    new(server.Click_Button_Save_Game_Menu_1) { Caption = "save.button", CaptionSize = 30 }),
                // In place of the hint and the button once saved.
                server.Ok_SaveGame_Menu_1 = Ui.Hidden(ui.Node(null, "Ok_SaveGame_Menu_1", new(0, 30, 560, 80)).With(
                    ui.Picture(null, "Ok_SaveGame_Menu_1_Icon", "sprites/icons/check.png", new(-150, 0, 56, 56)),
                    ui.Localized(null, "Ok_SaveGame_Menu_1_Text", "save.done", new(40, 0, 360, 60), new(30) { Color = SavedGreen }))),
                ui.Localized(null, "Text_Bonus_Life_Menu_1", "menu.bonus_lives", new(-100, -38, 320, 50), hintStyle),
                server.Game_Counter_Bonus_Life_Menu_1 = ui.Label(null, "Game_Counter_Bonus_Life_Menu_1", "0", new(112, -38, 60, 50), new(30) { Color = Ui.Amber }),
                // Moving bonus lives into play belongs to the bonus-lives flow, which binds this button.
                server.Button_Life_Bonus = ui.Button(null, "Button_Life_Bonus", new(210, -38, 96, 56), new(() => { }) { Style = ButtonStyle.Orange, Icon = "gift" })));

        // Continuing the game from the menu resets its save block.
        close.AddListener(server.Click_Button_Continue_Game_Menu_1);
    }

    static void BuildNotices(Ui ui, Server server, GameScreen game)
    {
        game.Popups.With(
            server.Text_Attention_No_Internet = Banner(ui, "Text_Attention_No_Internet", "notice.no_internet", 470, new Color(0.75f, 0.15f, 0.15f, 0.92f)),
            server.Text_Extra_Global_Save_Game = Banner(ui, "Text_Extra_Global_Save_Game", "notice.extra_save", 350, new Color(0.1f, 0.5f, 0.2f, 0.92f)));
        server.Counter_Error = game.Counter("Counter_Error");
    }

    /// <summary>A strip over whichever screen is up; it takes no clicks, so play goes on beneath it.</summary>
    static GameObject Banner(Ui ui, string name, string key, float y, Color colour)
    {
        var strip = ui.Node(null, name, new(0, y, 680, 110));
        var back = strip.AddComponent<Image>();
        back.texture = ui.Tex("sprites/ui/white.png");
        back.color = colour;
        return Ui.Hidden(strip.With(ui.Localized(null, name + "_Text", key, new(0, 0, 640, 100), new(28) { Color = Color.White })));
    }

    static void BuildErrorAndHack(Ui ui, Server server, GameScreen game)
    {
        server.Panel_Error = game.Panel_Error;
        server.Text_Error = game.Text_Error;

        game.Panel_Hack_Game_Card.With(
            ui.Button(null, "Button_Clise_Game_HackGame", new(0, -170, 400, 90),
                new(server.Click_Button_Clise_Game_HackGame) { Caption = "hack.exit", Style = ButtonStyle.Red, Icon = "exit" }));
        server.Panel_Hack_Game = game.Panel_Hack_Game;
    }

    static readonly Color SavedGreen = new(0.1f, 0.55f, 0.2f);

    /// <summary>"Progress saved", in place of a save block.</summary>
    static GameObject Saved(Ui ui, string name, Box box) =>
        Ui.Hidden(ui.Node(null, name, box).With(
            ui.Picture(null, name + "_Icon", "sprites/icons/check.png", new(0, 25, 64, 64)),
            ui.Localized(null, name + "_Text", "save.done", new(0, -40, 500, 50), new(30) { Color = SavedGreen })));
}
