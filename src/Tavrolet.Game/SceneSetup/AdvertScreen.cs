using Tavrolet.Engine;
using Tavrolet.Game.Adverts;

namespace Tavrolet.Game.SceneSetup;

/// <summary>
/// The rewarded advert: its button block on the game screen, the controller that drives it, and
/// the full-screen layer the built-in advert plays on (built last, so it covers everything).
/// </summary>
public static class AdvertScreen
{
    /// <summary>Cool-down ticks at rest, and the allowance of adverts per level.</summary>
    const string CoolDownAtRest = "60";
    const string AllowancePerLevel = "20";

    public sealed record Parts(Reward_Ads_1 Controller, GameObject Block);

    /// <summary>
    /// The advert button with its three indicators, under <paramref name="gameScreen"/> at (x, y);
    /// the controller sits on its own root that is never hidden, so the cool-down keeps counting
    /// while the player is on another screen.
    /// </summary>
    public static Parts Build(Ui ui, GameObject gameScreen, float x, float y)
    {
        var root = ui.Node(null, "Reward_Ads");
        var controller = root.AddComponent<Reward_Ads_1>();
        root.With(Ui.Hidden(ui.Node(null, "Reward_Ads_Counters")).With(
            controller.Ads = ui.Label(null, "Ads", "0", new(10, 10)),
            controller.Ads_Clic = ui.Label(null, "Ads_Clic", "0", new(10, 10)),
            controller.Count_Rewar_Sekund = ui.Label(null, "Count_Rewar_Sekund", CoolDownAtRest, new(10, 10))));

        var cream = new TextStyle(20) { Color = Ui.Cream, Bold = false };
        var figure = new TextStyle(30) { Color = Ui.Gold };
        var block = ui.Node(gameScreen, "Blok_Reward_Ads", new(x, y, 210, 190)).With(
            // Wide enough for "+1 життя" / "+1 жизнь" on one line beside the icon.
            controller.Button_Reward_Ads = ui.Button(null, "Button_Reward_Ads", new(0, 45, 226, 96),
                new(controller.ShowRewardedAd) { Caption = "ads.button", Style = ButtonStyle.Purple, Icon = "video", CaptionSize = 25 }),
            controller.Image_Limit_Ads = Indicator(ui, "Image_Limit_Ads").With(
                ui.Localized(null, "Text_Limit_Ads", "ads.left", new(0, 16, 184, 36), cream),
                controller.Counter_Limit_Ads = ui.Label(null, "Counter_Limit_Ads", AllowancePerLevel, new(0, -16, 120, 40), figure)),
            controller.Image_Reward_Sekunda = Ui.Hidden(Indicator(ui, "Image_Reward_Sekunda").With(
                ui.Localized(null, "Text_Reward_Sekunda", "ads.cooldown", new(0, 16, 184, 36), cream with { Size = 18 }),
                controller.Counter_Reward_Sekunda = ui.Label(null, "Counter_Reward_Sekunda", CoolDownAtRest, new(-22, -16, 70, 40), figure with { Align = TextAlign.Right }),
                ui.Localized(null, "Text_Reward_Sekunda_Unit", "ads.seconds", new(38, -16, 40, 40), new(24) { Color = Ui.Cream, Align = TextAlign.Left }))),
            controller.Image_No_Ads = Ui.Hidden(Indicator(ui, "Image_No_Ads").With(
                ui.Localized(null, "Text_No_Ads", "ads.none", new(0, 0, 184, 72), new(22) { Color = Ui.Cream }))));
        block.Layer = GameScreen.Layers.Advert;

        var settings = ui.GameSettings;
        controller._adUnitId = settings.RewardedAdUnitId;
        controller._adKeyword = settings.RewardedAdKeyword;
        controller.rootURL = RequestFrame.BaseUrl(settings);
        return new Parts(controller, block);
    }

    /// <summary>A badge under the advert button; the three share one place and only one shows at a time.</summary>
    static GameObject Indicator(Ui ui, string name)
    {
        var badge = ui.Panel(null, name, new(0, -50, 210, 84), dark: true);
        badge.GetComponent<Image>()!.raycastTarget = false;
        return badge;
    }

    /// <summary>
    /// Connects the controller to the shared lives label and error display, and reads the stored
    /// allowance again after the buttons that end a pause, open the menu or start a level (those
    /// that reset the allowance run their own handler first). The same buttons load a new advert when
    /// none is ready or on its way, so after a failed load the next try need not wait for its pause.
    /// </summary>
    public static void Wire(Parts parts, GameScreen game, AccountScreens account)
    {
        var c = parts.Controller;
        c.Game_Counter_Life = game.Counter_Life;
        c.Panel_Error = game.Panel_Error;
        c.Text_Error = game.Text_Error;
        void LoadIfNone()
        {
            if (!c.AdvertReady && !c.AdvertLoading) c.LoadRewardedAd();
        }
        foreach (var refresher in new[] { game.Button_Play, game.Button_Menu, game.Button_Next_Level, game.Button_Start_Over, account.PlayLevel })
        {
            refresher.AddListener(c.Click_Button_Pause_End_Button_Menu);
            refresher.AddListener(LoadIfNone);
        }
    }

    /// <summary>The layer the built-in advert plays on; build it after every screen so it is drawn on top.</summary>
    public static AdvertOverlay BuildOverlay(Ui ui)
    {
        var layer = ui.Node(null, "Advert_Layer");
        var overlay = layer.AddComponent<AdvertOverlay>();
        overlay.Sounds_Advert = layer.AddComponent<AudioSource>();
        overlay.Jingle = ui.Assets.Clip("sounds/ad_jingle.wav");

        var poster = ui.Node(null, "Button_Advert", new(0, -20, 600, 900));
        poster.AddComponent<Image>().texture = ui.Tex("sprites/ad_reward.png");
        var click = poster.AddComponent<Button>();
        if (ui.OnAnyClick is { } sound) click.AddListener(sound);
        click.AddListener(overlay.Click_Button_Advert);
        poster.With(ui.Localized(null, "Text_Advert_Play", "ads.play", new(280, 60) { Anchor = Anchor.Bottom, Y = 52 }, new(34) { Color = Color.White }));

        // Tap keys would reach the start button under the advert; this invisible button takes them.
        var guard = ui.Node(null, "Advert_Tap_Guard").AddComponent<Button>();
        guard.hotkey = ButtonHotkey.Tap;
        guard.raycastTarget = false;

        var panel = overlay.Panel_Advert = ui.Overlay(layer, "Panel_Advert", alpha: 0.96f).With(
            poster,
            ui.Localized(null, "Text_Advert_Title", "ads.game_title", new(460, 64) { Anchor = Anchor.Top, Y = -80 }, new(50) { Color = Ui.Gold }),
            ui.Localized(null, "Text_Advert_Tagline", "ads.game_tagline", new(620, 50) { Anchor = Anchor.Top, Y = -145 },
                new(26) { Color = Ui.Cream, Bold = false }),
            // The top row sits low enough that the close button stays whole inside the canvas.
            ui.Localized(null, "Text_Advert_Badge", "ads.badge", new(150, 44) { Anchor = Anchor.TopLeft, X = 10, Y = -30 }, new(24) { Color = Ui.Cream }),
            ui.Localized(null, "Text_Advert_Hint", "ads.reward_hint", new(640, 60) { Anchor = Anchor.Bottom, Y = 50 }, new(28) { Color = Ui.Cream, Bold = false }),
            overlay.Counter_Advert_Seconds = ui.Label(null, "Counter_Advert_Seconds", "0", new(90, 60) { Anchor = Anchor.TopRight, X = -125, Y = -22 },
                new(40) { Color = Ui.Gold }),
            ui.Button(null, "Button_Advert_Close", new(84, 84) { Anchor = Anchor.TopRight, X = -28, Y = -10 },
                new(overlay.Click_Button_Advert_Close) { Style = ButtonStyle.Grey, Icon = "close", Hotkey = ButtonHotkey.Escape }),
            guard);
        panel.SetActive(false);
        return overlay;
    }
}
