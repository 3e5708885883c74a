using Tavrolet.Engine;
using Tavrolet.Game.Localization;

namespace Tavrolet.Game.SceneSetup;

/// <summary>
/// The house advert shown after each level load: one variant per language, each the poster of the
/// advertised game with its title and play ribbon in that language, each opening the same store page.
/// </summary>
public static class HouseAdPanel
{
    const float PosterWidth = 600, PosterHeight = 340;

    /// <summary>Fills <paramref name="panel"/> (the game screen's Panel_Main_ADS) with the three variants.</summary>
    public static Script_Panel_Main_ADS Build(Ui ui, GameObject panel, float y = 0, float scale = 0.8f)
    {
        var script = panel.AddComponent<Script_Panel_Main_ADS>();
        var settings = ui.Scene.Services.TryGet<GameSettings>() ?? new GameSettings();
        script.advertisedStoreLink = settings.AdvertisedGameStoreLink;
        script.Main_Ads_EN = Variant(ui, panel, "Main_Ads_EN", static t => t.English, script.Click_Main_Ads_EN, y, scale);
        script.Main_Ads_UA = Variant(ui, panel, "Main_Ads_UA", static t => t.Ukrainian, script.Click_Main_Ads_UA, y, scale);
        script.Main_Ads_RU = Variant(ui, panel, "Main_Ads_RU", static t => t.Russian, script.Click_Main_Ads_RU, y, scale);
        // Until a language is chosen the English variant shows.
        script.Main_Ads_UA.SetActive(false);
        script.Main_Ads_RU.SetActive(false);
        return script;
    }

    static GameObject Variant(Ui ui, GameObject panel, string name, Func<Translation, string> pick, Action onClick, float y, float scale)
    {
        float w = PosterWidth * scale, h = PosterHeight * scale;
        var o = ui.Node(panel, name, 0, y, w, h);
        o.AddComponent<Image>().texture = ui.Tex("sprites/ad_house_1.png");
        var button = o.AddComponent<Button>();
        if (ui.OnAnyClick is { } sound) button.AddListener(sound);
        button.AddListener(onClick);

        // Poster pixels (origin top left, y down) to the variant's local units (centre, y up).
        float X(float px) => (px - PosterWidth / 2) * scale;
        float Y(float py) => (PosterHeight / 2 - py) * scale;
        Label(ui, o, name + "_Badge", pick(ui.Strings["house.badge"]), X(150), Y(28), 260 * scale, 36 * scale, 22 * scale, Ui.Cream, bold: false);
        Label(ui, o, name + "_Title", pick(ui.Strings["ads.game_title"]), X(440), Y(30), 300 * scale, 50 * scale, 40 * scale, Ui.Gold, bold: true);
        Label(ui, o, name + "_Tagline", pick(ui.Strings["house.tagline"]), X(300), Y(372), PosterWidth * scale, 40 * scale, 24 * scale, Color.White, bold: false);
        Label(ui, o, name + "_Play", pick(ui.Strings["ads.play"]), X(500), Y(294), 150 * scale, 44 * scale, 28 * scale, Color.White, bold: true);
        return o;
    }

    static void Label(Ui ui, GameObject parent, string name, string text, float x, float y, float w, float h, float size, Color color, bool bold)
    {
        var label = ui.Label(parent, name, text, x, y, w, h, size, color, TextAlign.Center, bold);
        label.outlineWidth = 2;
        label.outlineColor = new Color(0, 0, 0, 0.5f);
    }
}
