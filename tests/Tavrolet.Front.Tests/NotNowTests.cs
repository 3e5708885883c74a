/*
 * Follows a player who declines to log in, and checks that the load screen offers a way back to
 * the account panel. The second test stores an email first and expects that offer to be gone and
 * the title to greet a returning player.
 */
using Tavrolet.Testing;

namespace Tavrolet.Front.Tests;

/// <summary>"Not now" leads somewhere the player can go on from.</summary>
public sealed class NotNowTests
{
    [Fact]
    public void Not_now_says_there_is_no_account_yet_and_leads_back_to_log_in_or_sign_up()
    {
        var game = GameHarness.Build(onGameScreen: false).RunFrames(1);
        game.Click("Button_EN").RunFor(1.5);
        game.Click("Button_Close_Login_Register");
        Assert.True(game.IsShown("Scene_LoadingGame"));
        Assert.True(game.IsShown("Panel_No_Account"));
        // A player without an account has nothing to come back to.
        Assert.Equal("Welcome!", game.Label("Text_LoadingGame_Title"));

        game.Click("Button_To_Account");
        Assert.False(game.IsShown("Scene_LoadingGame"));
        Assert.True(game.IsShown("Panel_Login_Register"));
        Assert.True(game.IsClickable("Button_Registration_Open") && game.IsClickable("Button_Login"));
    }

    [Fact]
    public void With_an_account_on_the_device_the_load_button_stands_alone()
    {
        var settings = new Tavrolet.Engine.MemorySettingsStore();
        // The stored email alone makes this a device with an account; no password is set.
        settings.SetString("UserEmail", "kit@example.org");
        var game = GameHarness.Build(settings, onGameScreen: false).RunFrames(1);
        // Swaps the two screens by hand instead of waiting for the loading screen, then gives the
        // new one a frame to settle.
        game.Find("Scene_Loading").SetActive(false);
        game.Find("Scene_LoadingGame").SetActive(true);
        game.RunFrames(1);
        Assert.False(game.IsShown("Panel_No_Account"));
        Assert.Equal("Welcome back!", game.Label("Text_LoadingGame_Title"));
    }
}
