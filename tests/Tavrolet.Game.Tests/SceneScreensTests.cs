/*
 * Checks that the typed screens handed back by the scene's builders and the scene's lookup by name
 * lead to the same objects, and that clicking through the typed ones works like play.
 */
namespace Tavrolet.Game.Tests;

/// <summary>Tests reach the scene's parts through what its builders hand back, as well as by name.</summary>
public class SceneScreensTests
{
    [Fact]
    public void The_handed_back_screens_are_the_objects_the_names_find_and_a_click_through_them_plays()
    {
        var game = GameHarness.OnGameScreen().StartPlaying();
        var screen = game.Screens.Game;

        Assert.Same(game.Find("Button_Pause"), screen.Button_Pause.gameObject);
        Assert.Same(game.Find("Panel_Menu"), screen.Panel_Menu);
        Assert.Same(game.Component<Server>("Server"), game.Screens.Account.Server);

        game.Click(screen.Button_Pause);
        Assert.Equal(0f, game.TimeScale);
        Assert.True(game.IsShown(screen.Button_Play.gameObject));
        Assert.False(game.IsShown(screen.Panel_Menu));
    }

    [Fact]
    public void A_reload_hands_back_the_new_screens()
    {
        var game = GameHarness.OnGameScreen();
        var before = game.Screens;

        // The reload builds a new scene, so a reference held from before, like the one above, must
        // be fetched again from the harness.
        game.Scene.Reload();

        Assert.NotSame(before, game.Screens);
        Assert.Same(game.Find("Button_Pause"), game.Screens.Game.Button_Pause.gameObject);
    }
}
