using System.Numerics;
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
        GrowDown(card, 160);
        Raise(card, 160);
        var block = ui.Node(card, "Block_Victory_Level", 0, Local(card, -190), 540, 130);
        ui.Localized(block, "Text_Save_Victory_Level", "save.level_hint", new(0, 42, 520, 56), new(22) { Bold = false });
        ui.Button(block, "Button_Save_Game_Level", new(0, -22, 320, 80), new(server.Click_Button_Save_Game_Level) { Caption = "save.button", Icon = "check", CaptionSize = 30 });
        var ok = Saved(ui, card, "Block_Ok_Save_Victory_Level", Local(card, -190));
        server.Block_Victory_Level = block;
        server.Block_Ok_Save_Victory_Level = ok;
        server.Panel_Victory_Level = panel;
    }

    static void BuildVictoryGame(Ui ui, Server server, Script_Game game, GameObject gameScreen)
    {
        var panel = GameScreen.Dialog(ui.Overlay(gameScreen, "Panel_Victory_Game"));
        var card = ui.Panel(panel, "Panel_Victory_Game_Card", new(0, 100, 620, 760));
        ui.Picture(card, "Panel_Victory_Game_Icon", "sprites/icons/trophy.png", new(0, 260, 150, 150));
        ui.Localized(card, "Panel_Victory_Game_Title", "victory_game.title", new(0, 130, 560, 100), new(46));
        ui.Localized(card, "Panel_Victory_Game_Text", "victory_game.text", new(0, 40, 540, 60), new(30) { Bold = false });
        var block = ui.Node(card, "Block_Victory_Game", 0, -90, 540, 130);
        ui.Localized(block, "Text_Save_Victory_Game", "save.level_hint", new(0, 42, 520, 56), new(22) { Bold = false });
        ui.Button(block, "Button_Save_Game_Game", new(0, -22, 320, 80), new(server.Click_Button_Save_Game_Game) { Caption = "save.button", Icon = "check", CaptionSize = 30 });
        var ok = Saved(ui, card, "Block_Ok_Save_Victory_Game", -90);
        ui.Button(card, "Button_Progress_Victory_Game", new(0, -260, 460, 96), new(game.Click_Button_Progress) { Caption = "menu.progress", Style = ButtonStyle.Blue, Icon = "trophy" });
        server.Panel_Victory_Game = panel;
        server.Block_Victory_Game = block;
        server.Block_Ok_Save_Victory_Game = ok;
    }

    static void BuildGameOver(Ui ui, Server server, GameScreen game)
    {
        var card = game.Panel_Game_Over_Card;
        GrowDown(card, 140);
        Raise(card, 150);
        // Saving restores the level through the server; only then do start over and progress unlock.
        server.Button_Save_Game_Over = ui.Button(card, "Button_Save_Game_Over", new(0, Local(card, -180), 460, 96), new(server.Click_Button_Save_Game_Over) { Caption = "gameover.save", Icon = "heart" });
        server.Button_Start_Over = game.Button_Start_Over;
        server.Button_Progress_Game_Over = game.Button_Progress_Game_Over;
        server.Panel_Game_Over = game.Panel_Game_Over;
    }

    static void BuildMenuSave(Ui ui, Server server, GameObject menu, Button close)
    {
        var block = ui.Panel(menu, "Menu_Save_Block", new(0, GameScreen.MenuSaveY, 560, 150));
        var hint = ui.Localized(block, "Panel_Text_SaveGame_Menu_1", "close.save_hint", new(-100, 30, 320, 70), new(26) { Color = Ui.Ink, Align = TextAlign.Left, Bold = false });
        var save = ui.Button(block, "Button_Save_Game_Menu_1", new(168, 30, 180, 70), new(server.Click_Button_Save_Game_Menu_1) { Caption = "save.button", CaptionSize = 30 });
        var ok = ui.Node(block, "Ok_SaveGame_Menu_1", 0, 30, 560, 80);
        ui.Picture(ok, "Ok_SaveGame_Menu_1_Icon", "sprites/icons/check.png", new(-150, 0, 56, 56));
        ui.Localized(ok, "Ok_SaveGame_Menu_1_Text", "save.done", new(40, 0, 360, 60), new(30) { Color = new Color(0.1f, 0.55f, 0.2f) });
        ok.SetActive(false);

        ui.Localized(block, "Text_Bonus_Life_Menu_1", "menu.bonus_lives", new(-100, -38, 320, 50), new(26) { Color = Ui.Ink, Align = TextAlign.Left, Bold = false });
        server.Game_Counter_Bonus_Life_Menu_1 = ui.Label(block, "Game_Counter_Bonus_Life_Menu_1", "0", new(112, -38, 60, 50), new(30) { Color = Ui.Amber });
        // Moving bonus lives into play belongs to the bonus-lives flow, which binds this button.
        server.Button_Life_Bonus = ui.Button(block, "Button_Life_Bonus", new(210, -38, 96, 56), new(() => { }) { Style = ButtonStyle.Orange, Icon = "gift" });

        // Continuing the game from the menu resets its save block.
        close.AddListener(server.Click_Button_Continue_Game_Menu_1);

        server.Panel_Text_SaveGame_Menu_1 = hint.gameObject;
        server.Button_Save_Game_Menu_1 = save;
        server.Ok_SaveGame_Menu_1 = ok;
    }

    static void BuildNotices(Ui ui, Server server, GameScreen game)
    {
        var popups = game.Popups;
        server.Text_Attention_No_Internet = Banner(ui, popups, "Text_Attention_No_Internet", "notice.no_internet", 470, new Color(0.75f, 0.15f, 0.15f, 0.92f));
        server.Text_Extra_Global_Save_Game = Banner(ui, popups, "Text_Extra_Global_Save_Game", "notice.extra_save", 350, new Color(0.1f, 0.5f, 0.2f, 0.92f));
        server.Counter_Error = game.Counter("Counter_Error");
    }

    /// <summary>A strip over whichever screen is up; it takes no clicks, so play goes on beneath it.</summary>
    static GameObject Banner(Ui ui, GameObject parent, string name, string key, float y, Color colour)
    {
        var strip = ui.Node(parent, name, 0, y, 680, 110);
        var back = strip.AddComponent<Image>();
        back.texture = ui.Tex("sprites/ui/white.png");
        back.color = colour;
        ui.Localized(strip, name + "_Text", key, new(0, 0, 640, 100), new(28) { Color = Color.White });
        strip.SetActive(false);
        return strip;
    }

    /// <summary>The error banner spans x -350..190: clear of the top-right corner's back and close buttons.</summary>
    const float ErrorBannerWidth = 540, ErrorBannerX = -80;

    static void BuildErrorAndHack(Ui ui, Server server, GameScreen game)
    {
        // The error shows at the top and takes no clicks, so the form beneath stays usable: selecting a
        // field or pressing a button hides it again. It leaves the top-right corner free, where every
        // screen has its way back, and its own close button dismisses it.
        var error = game.Panel_Error;
        error.GetRequiredComponent<Image>().raycastTarget = false;
        error.GetRequiredComponent<Image>().color = Color.Clear;
        var card = game.Panel_Error_Card;
        card.LocalPosition = new Vector3(ErrorBannerX, 500, 0);
        card.Size = new Vector2(ErrorBannerWidth, 250);
        card.GetRequiredComponent<Image>().raycastTarget = false;
        var label = game.Text_Error;
        label.gameObject.LocalPosition = new Vector3(-30, 0, 0);
        label.gameObject.Size = new Vector2(ErrorBannerWidth - 120, 220);
        ui.Button(card, "Button_Close_Error", new(ErrorBannerWidth / 2 - 50, 75, 64, 64), new(() => error.SetActive(false)) { Style = ButtonStyle.Red, Icon = "close" });
        label.fontSize = 28;
        label.color = new Color(0.7f, 0.1f, 0.1f);

        server.Panel_Error = error;
        server.Text_Error = label;

        var hack = game.Panel_Hack_Game;
        ui.Button(game.Panel_Hack_Game_Card, "Button_Clise_Game_HackGame", new(0, -170, 400, 90), new(server.Click_Button_Clise_Game_HackGame) { Caption = "hack.exit", Style = ButtonStyle.Red, Icon = "exit" });
        server.Panel_Hack_Game = hack;
    }

    /// <summary>"Progress saved", in place of a save block.</summary>
    static GameObject Saved(Ui ui, GameObject parent, string name, float y)
    {
        var ok = ui.Node(parent, name, 0, y, 540, 130);
        ui.Picture(ok, name + "_Icon", "sprites/icons/check.png", new(0, 25, 64, 64));
        ui.Localized(ok, name + "_Text", "save.done", new(0, -40, 500, 50), new(30) { Color = new Color(0.1f, 0.55f, 0.2f) });
        ok.SetActive(false);
        return ok;
    }

    /// <summary>Makes a card taller at the bottom, keeping what it holds where it was on screen.</summary>
    static void GrowDown(GameObject card, float extra)
    {
        card.Size = new Vector2(card.Size.X, card.Size.Y + extra);
        card.LocalPosition -= new Vector3(0, extra / 2, 0);
        foreach (var child in card.Children) child.LocalPosition += new Vector3(0, extra / 2, 0);
    }

    /// <summary>Moves a card up, clear of the house advert at the bottom of the game screen.</summary>
    static void Raise(GameObject card, float dy) => card.LocalPosition += new Vector3(0, dy, 0);

    /// <summary>A card-local y for a y relative to the card's parent.</summary>
    static float Local(GameObject card, float y) => y - card.LocalPosition.Y;
}
