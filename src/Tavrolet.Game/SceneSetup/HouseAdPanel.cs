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

        // The poster on the left, the texts in a column beside it.
        const float textX = -BannerWidth / 2 + 8 + PosterWidth + 12 + 165, textW = 330;
        var ribbon = ui.Picture(null, name + "_Ribbon", "sprites/ui/button_green.png", new(textX, -64, 190, 40));
        ribbon.drawMode = DrawMode.Sliced;
        ribbon.sliceBorder = 40;
        ribbon.sliceScale = 0.35f;
        return o.With(
            ui.Picture(null, name + "_Poster", "sprites/ad_house_1.png", new(PosterWidth, PosterHeight) { Anchor = Anchor.Left, X = 8 }),
            Label(ui, name + "_Badge", pick(ui.Strings["house.badge"]), new(textX, 62, textW, 32), new(22) { Color = Ui.Cream, Bold = false }),
            Label(ui, name + "_Title", pick(ui.Strings["ads.game_title"]), new(textX, 24, textW, 48), new(38) { Color = Ui.Gold }),
            Label(ui, name + "_Tagline", pick(ui.Strings["house.tagline"]), new(textX, -22, textW, 50), new(19) { Color = Color.White, Bold = false }),
            ribbon.gameObject.With(
                Label(ui, name + "_Play", pick(ui.Strings["ads.play"]), new(0, 1, 180, 36), new(24) { Color = Color.White })));
    }

    /// <summary>A banner text, outlined so that it reads over the poster's colours.</summary>
    static Text Label(Ui ui, string name, string text, Box box, TextStyle style)
    {
        var label = ui.Label(null, name, text, box, style);
        label.outlineWidth = 2;
        label.outlineColor = new Color(0, 0, 0, 0.5f);
        return label;
    }
}
