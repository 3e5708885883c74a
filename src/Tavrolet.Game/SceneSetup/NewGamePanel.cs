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
        // The progress is deleted, so starting over is the red button; cancel is the grey way back.
        panel.With(
            ui.Panel(null, "Panel_New_Game_Card", new(600, 620)).With(
                ui.Picture(null, "Image_New_Game", "sprites/icons/refresh.png", new(0, 235, 88, 88)),
                ui.Localized(null, "Text_New_Game_Title", "newgame.title", new(0, 155, 520, 60), new(44)),
                ui.Localized(null, "Text_New_Game_Question", "newgame.question", new(0, 45, 520, 140), new(30) { Bold = false }),
                ui.Column("Panel_New_Game_Buttons", Box.At(0, -157.5f), 19,
                    ui.Button(null, "Button_OK_New_Game", new(380, 96),
                        new(server.Click_Button_OK_New_Game) { Caption = "newgame.ok", Style = ButtonStyle.Red, Icon = "refresh" }),
                    ui.Button(null, "Button_Close_Panel_New_Game", new(380, 96),
                        new(server.Click_Button_Close_Panel_New_Game) { Caption = "newgame.cancel", Style = ButtonStyle.Grey, Icon = "back", Hotkey = ButtonHotkey.Escape }))));
        server.Panel_New_Game = panel;
        panel.SetActive(false);
        PromoPanels.CornerButton(ui, server.Panel_Progress, 3, "Button_New_Game", server.Click_Button_New_Game, "newgame.button", "refresh", ButtonStyle.Red);
        return panel;
    }
}
