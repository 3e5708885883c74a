using Tavrolet.Engine;

namespace Tavrolet.Game.SceneSetup;

/// <summary>The new-game confirmation over the account screen: start over, or go back.</summary>
public static class NewGamePanel
{
    /// <summary>Builds Panel_New_Game under the account screen, hidden, and hands it to the controller.</summary>
    public static GameObject Build(Ui ui, Server server)
    {
        var accountScreen = server.Scene_Progress;
        var panel = ui.Overlay(accountScreen, "Panel_New_Game");
        var card = ui.Panel(panel, "Panel_New_Game_Card", 0, 0, 600, 520);
        ui.Picture(card, "Image_New_Game", "sprites/icons/refresh.png", 0, 180, 88, 88);
        ui.Localized(card, "Text_New_Game_Title", "newgame.title", 0, 100, 520, 60, 44, Ui.Ink);
        ui.Localized(card, "Text_New_Game_Question", "newgame.question", 0, 0, 520, 140, 30, Ui.Ink, bold: false);
        var back = ui.Button(card, "Button_Close_Panel_New_Game", -140, -170, 240, 96, server.Click_Button_Close_Panel_New_Game, "newgame.cancel", ButtonStyle.Green);
        back.hotkey = ButtonHotkey.Escape;
        ui.Button(card, "Button_OK_New_Game", 140, -170, 240, 96, server.Click_Button_OK_New_Game, "newgame.ok", ButtonStyle.Red);
        server.Panel_New_Game = panel;
        panel.SetActive(false);
        PromoPanels.CornerButton(ui, 3, "Button_New_Game", server.Click_Button_New_Game, "newgame.button", "refresh", ButtonStyle.Red);
        return panel;
    }
}
