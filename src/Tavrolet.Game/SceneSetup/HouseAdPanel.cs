using Tavrolet.Engine;
using Tavrolet.Game.Localization;

namespace Tavrolet.Game.SceneSetup;

/// <summary>
/// The house advert shown after each level load: one variant per language, each a banner with the
/// advertised game's poster and its title, tagline and play ribbon in that language, each opening the
/// same store page. It stays up while the level is played, so it sits over the ground strip, below the
/// field the bird flies in.
/// </summary>
public static class HouseAdPanel
{
    const float BannerWidth = 680, BannerHeight = 180;
    const float PosterWidth = 300, PosterHeight = 170;

    /// <summary>Fills <paramref name="panel"/> (the game screen's Panel_Main_ADS) with the three variants.</summary>
    public static Script_Panel_Main_ADS Build(Ui ui, GameObject panel, float y = -540)
    {
        var script = panel.AddComponent<Script_Panel_Main_ADS>();
        script.advertisedStoreLink = ui.GameSettings.AdvertisedGameStoreLink;
        script.Main_Ads_EN = Variant(ui, panel, "Main_Ads_EN", static t => t.English, script.Click_Main_Ads_EN, y);
        script.Main_Ads_UA = Variant(ui, panel, "Main_Ads_UA", static t => t.Ukrainian, script.Click_Main_Ads_UA, y);
        script.Main_Ads_RU = Variant(ui, panel, "Main_Ads_RU", static t => t.Russian, script.Click_Main_Ads_RU, y);
        // Until a language is chosen the English variant shows.
        script.Main_Ads_UA.SetActive(false);
        script.Main_Ads_RU.SetActive(false);
        return script;
    }

    static GameObject Variant(Ui ui, GameObject panel, string name, Func<Translation, string> pick, Action onClick, float y)
    {
        var o = ui.Node(panel, name, 0, y, BannerWidth, BannerHeight);
        var card = o.AddComponent<Image>();
        card.texture = ui.Tex("sprites/ui/panel_dark.png");
        card.drawMode = DrawMode.Sliced;
        card.sliceBorder = 48;
        card.sliceScale = 0.5f;
        var button = o.AddComponent<Button>();
        if (ui.OnAnyClick is { } sound) button.AddListener(sound);
        button.AddListener(onClick);

        const float left = -BannerWidth / 2 + 8 + PosterWidth / 2;
        ui.Picture(o, name + "_Poster", "sprites/ad_house_1.png", new(left, 0, PosterWidth, PosterHeight));
        const float textX = left + PosterWidth / 2 + 12 + 165, textW = 330;
        Label(ui, o, name + "_Badge", pick(ui.Strings["house.badge"]), textX, 62, textW, 32, 22, Ui.Cream, bold: false);
        Label(ui, o, name + "_Title", pick(ui.Strings["ads.game_title"]), textX, 24, textW, 48, 38, Ui.Gold, bold: true);
        Label(ui, o, name + "_Tagline", pick(ui.Strings["house.tagline"]), textX, -22, textW, 50, 19, Color.White, bold: false);
        var ribbon = ui.Picture(o, name + "_Ribbon", "sprites/ui/button_green.png", new(textX, -64, 190, 40));
        ribbon.drawMode = DrawMode.Sliced;
        ribbon.sliceBorder = 40;
        ribbon.sliceScale = 0.35f;
        Label(ui, ribbon.gameObject, name + "_Play", pick(ui.Strings["ads.play"]), 0, 1, 180, 36, 22, Color.White, bold: true);
        return o;
    }

    static void Label(Ui ui, GameObject parent, string name, string text, float x, float y, float w, float h, float size, Color color, bool bold)
    {
        var label = ui.Label(parent, name, text, new(x, y, w, h), new(size) { Color = color, Bold = bold });
        label.outlineWidth = 2;
        label.outlineColor = new Color(0, 0, 0, 0.5f);
    }
}
