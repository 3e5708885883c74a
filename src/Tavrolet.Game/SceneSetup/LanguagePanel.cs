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
        var panel = ui.Panel(accountScreen, "Panel_Language", new(600, 700));
        var manager = panel.AddComponent<Language_Manager>();
        panel.With(
            ui.Picture(null, "Image_Language", "sprites/icons/globe.png", new(0, 250, 96, 96)),
            ui.Localized(null, "Text_Language_Title", "lang.title", new(0, 160, 440, 70), new(48)),
            ui.Localized(null, "Text_Language_Hint", "lang.hint", new(0, 90, 520, 60), new(28) { Bold = false }),
            ui.Column("Panel_Language_Buttons", Box.At(0, -125), 14,
                LanguageButton(ui, "Button_EN_Language", "lang.en", manager.Click_Button_EN_Language),
                LanguageButton(ui, "Button_UA_Language", "lang.ua", manager.Click_Button_UA_Language),
                LanguageButton(ui, "Button_RU_Language", "lang.ru", manager.Click_Button_RU_Language)),
            ui.CloseButton(null, "Button_Close_Panel_Language", close));
        panel.SetActive(false);
        return panel;
    }

    static Button LanguageButton(Ui ui, string name, string captionKey, Action choose) =>
        ui.Button(null, name, new(420, 96), new(choose) { Caption = captionKey, Style = ButtonStyle.Blue });
}
