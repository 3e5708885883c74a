using Tavrolet.Engine;

namespace Tavrolet.Game.SceneSetup;

/// <summary>
/// The loading screen (Scene_Loading), the first thing the player sees: the first language choice,
/// or a countdown with a play button once a language is stored.
/// </summary>
public static class LoadingScreen
{
    /// <summary>Seconds the screen counts down before it leaves by itself.</summary>
    public const string CountdownSeconds = "3";

    public static Script_Loading Build(Ui ui, GameObject screen)
    {
        var loading = screen.AddComponent<Script_Loading>();
        Background(ui, screen, "Loading_Background", "sprites/bg_1.png");
        ui.Picture(screen, "Loading_Logo", "sprites/logo_bird.png", new(0, 330, 300, 300)).gameObject.AddComponent<Bob>();
        var name = ui.Label(screen, "Loading_Name", "Tavrolet", new(0, 140, 640, 120), new(96) { Color = Color.White });
        name.outlineWidth = 5;
        name.outlineColor = Ui.Ink;
        // The build's version in the top-right corner, so a player can tell it in a report.
        var version = ui.Label(screen, "Loading_Version", "v" + GameVersion.Text, new(250, 612, 200, 36), new(22) { Color = new Color(1f, 1f, 1f, 0.75f), Align = TextAlign.Right, Bold = false });
        version.outlineWidth = 2;
        version.outlineColor = Ui.Ink;

        var title1 = ui.Localized(screen, "Text_Tavrolet_1", "load.welcome", new(0, 30, 640, 100), new(44) { Color = Color.White });
        title1.outlineWidth = 3;
        title1.outlineColor = Ui.Ink;
        var title2 = ui.Localized(screen, "Text_Tavrolet_2", "load.ready", new(0, 40, 640, 80), new(44) { Color = Color.White });
        title2.outlineWidth = 3;
        title2.outlineColor = Ui.Ink;
        title2.gameObject.SetActive(false);

        var languages = ui.Panel(screen, "Panel_Language_2", new(0, -205, 560, 370)).With(
            ui.Localized(null, "Text_Choose_Language", "load.choose", new(0, 138, 500, 56), new(36)),
            ui.Column("Panel_Language_2_Buttons", Box.At(0, -42), 8,
                ui.Button(null, "Button_EN", new(420, 84), new(loading.Click_Button_EN) { Caption = "lang.en", Style = ButtonStyle.Blue }),
                ui.Button(null, "Button_UA", new(420, 84), new(loading.Click_Button_UA) { Caption = "lang.ua", Style = ButtonStyle.Blue }),
                ui.Button(null, "Button_RU", new(420, 84), new(loading.Click_Button_RU) { Caption = "lang.ru", Style = ButtonStyle.Blue })));

        // Shown by the scene: the countdown runs beside it, and it is what a player with another stored
        // text than the three codes sees (after a new game), together with the language choice above,
        // so the two are laid out not to overlap.
        var play = ui.Node(screen, "Blok_Button_Play", 0, -510, 560, 260);
        var countdown = ui.Node(play, "Blok_Perehod");
        var starting = ui.Localized(countdown, "Text_Perehod", "load.starting", new(-100, 75, 300, 50), new(34) { Color = Color.White, Align = TextAlign.Right });
        starting.outlineWidth = 2;
        starting.outlineColor = Ui.Ink;
        var counter = ui.Label(countdown, "Counter_Perehod", CountdownSeconds, new(112, 75, 100, 60), new(48) { Color = Ui.Gold, Align = TextAlign.Left });
        counter.outlineWidth = 3;
        counter.outlineColor = Ui.Ink;
        var button = ui.Button(play, "ButtonPlay", new(0, -25, 360, 110), new(loading.Click_ButtonPlay) { Caption = "load.play", Icon = "play", CaptionSize = 48 });
        button.hotkey = ButtonHotkey.Enter;

        loading.Counter_Perehod = counter;
        loading.Scene_Loading = screen;
        loading.Text_Tavrolet_1 = title1.gameObject;
        loading.Text_Tavrolet_2 = title2.gameObject;
        loading.Panel_Language_2 = languages;
        loading.Blok_Button_Play = play;
        // The countdown runs only when no language choice is offered: with no usable language stored
        // (after a new game) the choice shows beside the play button, and a countdown that never runs must not.
        var alternative = screen.AddComponent<ShownWith>();
        alternative.source = languages;
        alternative.target = countdown;
        alternative.whileHidden = true;
        loading.Scene_Language = languages;
        return loading;
    }

    /// <summary>A screen's full-canvas picture; it takes the clicks nothing on the screen takes.</summary>
    public static void Background(Ui ui, GameObject screen, string name, string texture, float dim = 0.25f)
    {
        // The scenery tiles sideways, so it can drift slowly while the screen waits.
        var o = ui.Node(screen, name, new(720, 1280));
        var image = o.AddComponent<RawImage>();
        image.texture = ui.Tex(texture);
        image.raycastTarget = true;
        o.AddComponent<Drift>().image = image;
        if (dim > 0)
        {
            var shade = ui.Picture(screen, name + "_Shade", "sprites/ui/white.png", new(0, 0, 720, 1280));
            shade.color = new Color(0.08f, 0.06f, 0.16f, dim);
        }
    }
}
