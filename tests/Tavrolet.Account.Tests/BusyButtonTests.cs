/*
 * Fills in the login form, clicks its button and reads the busy flag before, during and after the
 * request. The scripted poster leaves the request pending until the test answers or fails it, so
 * the in-flight state can be checked.
 */
using Tavrolet.Game;
using Tavrolet.Testing.Online;
using static Tavrolet.Testing.Online.ScriptedPoster;

namespace Tavrolet.Account.Tests;

/// <summary>A button whose request is on its way to the game server looks busy until the reply is in.</summary>
public sealed class BusyButtonTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_login_button_is_busy_while_its_request_is_in_flight(bool answered)
    {
        var poster = new ScriptedPoster();
        var game = AccountGame.On(poster);
        game.Frames(1).Click("Button_EN").Click("Button_Login");
        game.Type("InputField_Login_User_Email", "kit@example.org").Type("InputField_Login_User_Password", "kit-password");
        var look = game.Harness.Component<ButtonLook>("Button_Login_User");
        Assert.False(look.busy);

        game.Click("Button_Login_User");
        Assert.True(look.busy, "the button shows its request is on its way");
        var request = poster.Last;
        // Neither ending is a login: this text lacks the success marker, the other is a failed
        // connection. Both must clear the flag.
        if (answered) Reply(request, "The e-mail or password is not correct.");
        else Fail(request, "Cannot connect to the game server (Connection refused)");
        game.Frames(2);
        Assert.False(look.busy);
    }
}
