using Tavrolet.Engine;

namespace Tavrolet.Game.SceneSetup;

/// <summary>
/// The account screen's language panel: three language buttons, each storing its code (every
/// localised label follows on the next frame), and a close button back to the account screen.
/// </summary>
public static class LanguagePanel
{
    /// <summary>Builds Panel_Language under the account screen, hidden; <paramref name="close"/> is the account controller's close handler.</summary>
    public static GameObject Build(Ui ui, GameObject accountScreen, Action close)
    {
        // Icon, title and hint on top like the other panels; the close button in the same corner as theirs.
        var panel = ui.Panel(accountScreen, "Panel_Language", new(0, 0, 600, 700));
        var manager = panel.AddComponent<Language_Manager>();
        ui.Picture(panel, "Image_Language", "sprites/icons/globe.png", new(0, 250, 96, 96));
        ui.Localized(panel, "Text_Language_Title", "lang.title", new(0, 160, 440, 70), new(48) { Color = Ui.Ink });
        ui.Localized(panel, "Text_Language_Hint", "lang.hint", new(0, 90, 520, 60), new(28) { Color = Ui.Ink, Bold = false });
        ui.Button(panel, "Button_EN_Language", new(0, -15, 420, 96), new(manager.Click_Button_EN_Language) { Caption = "lang.en", Style = ButtonStyle.Blue });
        ui.Button(panel, "Button_UA_Language", new(0, -125, 420, 96), new(manager.Click_Button_UA_Language) { Caption = "lang.ua", Style = ButtonStyle.Blue });
        ui.Button(panel, "Button_RU_Language", new(0, -235, 420, 96), new(manager.Click_Button_RU_Language) { Caption = "lang.ru", Style = ButtonStyle.Blue });
        ui.CloseButton(panel, "Button_Close_Panel_Language", close);
        panel.SetActive(false);
        return panel;
    }
}
