using Tavrolet.Engine;
using Tavrolet.Game.Localization;

namespace Tavrolet.Game.SceneSetup;

/// <summary>
/// Builds the game's one scene: every screen, then the wiring between them. Each builder returns what it
/// made, and the next ones take their parts from it; nothing is looked up by name.
/// </summary>
public static class TavroletScene
{
    /// <summary>
    /// What the builders made, handed back so that tests and tools reach the scene's parts with the
    /// compiler's help (<c>screens.Game.Button_Pause</c>) as well as by name.
    /// </summary>
    public sealed record Screens(
        GameScreen Game, AccountScreens Account, AdvertScreen.Parts Adverts, Script_Share Share, Toaster Toaster);

    public static Screens Build(Scene scene)
    {
        var strings = StringTable.Load(Path.Combine(scene.Services.Assets.Root, "i18n", "strings.tsv"));
        var ui = new Ui(scene, strings);
        // Before any button, so that every button clicks.
        var clicks = SoundsSetup.BuildClick(ui, ui.Node(null, "Sounds_Button"));

        var camera = scene.Create("Main Camera");
        camera.AddComponent<Camera>();

        // Made before the game screen, so its popups draw over this screen too.
        var loadingGame = GameLoadingScreen.CreateRoot(ui);

        // The game screen goes first: it also makes the empty screen roots the other screens fill.
        var game = GameScreen.Build(ui, clicks);
        var account = AccountScreens.Build(ui, game, loadingGame);
        var share = ReferralPanels(ui, account.Server);
        var adverts = AdvertScreen.Build(ui, game.Scene_Game, x: 244, y: 440);
        HouseAdPanel.Build(ui, game.Panel_Main_ADS);
        var toaster = FeedbackSetup.BuildToaster(ui);

        // Last of all, so the advert covers every screen.
        AdvertScreen.BuildOverlay(ui);

        game.Wire();
        account.Wire();
        AdvertScreen.Wire(adverts, game, account);
        SoundsSetup.Wire(ui, game, account.Server);
        FeedbackSetup.Wire(ui, toaster, share, adverts.Controller, account.Server);
        return new Screens(game, account, adverts, share, toaster);
    }

    /// <summary>Promo codes, bonus lives, sharing, the prize claim and the new game, on the account screens.</summary>
    static Script_Share ReferralPanels(Ui ui, Server server)
    {
        PromoPanels.Build(ui, server);
        var share = SharePanel.Build(ui, server);
        PrizePanel.Build(ui, server);
        NewGamePanel.Build(ui, server);
        return share;
    }
}
