/*
 * Works the registration and login forms as a player would, by clicking and typing through the
 * test harness, against the loopback server shared by the collection. Settle lets a request finish
 * and its reply take effect, so checks placed before it see the state right after the click. Each
 * test uses a new or random address, which keeps accounts on the shared server from colliding. A
 * refused registration and a refused login differ: the first clears the sign-in mark, while the
 * second leaves stored data alone. In both, the send button stays locked after the refusal.
 */
using Tavrolet.Engine;

namespace Tavrolet.Account.Tests;

[Collection(ServerCollection.Name)]
public sealed class RegistrationTests(LoopbackServer server)
{
    [Fact]
    public void Registering_stores_the_account_and_the_skip_opens_the_account_screen()
    {
        var email = AccountGame.NewEmail();
        // RegisterNew ends on the promo code panel, which takes the place of the registration
        // panel; the account is already stored at that point.
        var game = AccountGame.On(server).RegisterNew(email, "tavrolet-pass");

        Assert.True(game.IsShown("Panel_Input_Promocod"));
        Assert.False(game.IsShown("Panel_Registration"));
        Assert.Equal(1, game.Settings.GetInt("CountRegisterOK"));
        Assert.Equal("1", game.Label("Counter_Register_OK"));
        Assert.Equal(email, game.Settings.GetString("UserEmail"));
        Assert.Equal("tavrolet-pass", game.Credentials.Get("UserPassword"));
        Assert.False(game.Settings.HasKey("UserPassword"));
        Assert.InRange(int.Parse(game.Label("Counter_Is_2")), 40, 49);

        game.Click("Button_Skip_Promocod");
        Assert.True(game.IsShown("Panel_Progress"));
        Assert.False(game.IsShown("Scene_LoginRegister"));
        // A new account starts at level 1 with 5 lives, no pipes and a target of 200.
        Assert.Equal(("1", "5", "0", "200"), (game.Label("Counter_Level"), game.Label("Counter_Life"), game.Label("Counter_Truba"), game.Label("Counter_Truba_Level")));
        game.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_refused_registration_shows_the_server_text_and_signs_the_device_out()
    {
        var game = AccountGame.On(server);
        game.Frames(1).Click("Button_EN").Click("Button_Registration_Open");
        // An account signed in here before: a refused registration signs the device out.
        game.Settings.SetInt("CountRegisterOK", 1);
        // The address has no valid form, so the refusal comes as a server text and not as a
        // connection failure.
        game.Type("InputField_User_Email", "not-an-email").Type("InputField_User_Password", "tavrolet-pass");
        game.Click("Button_Registration").Settle();

        Assert.True(game.IsShown("Panel_Error"));
        Assert.True(game.IsShown("Panel_Registration"));
        Assert.False(game.IsShown("Panel_Input_Promocod"));
        Assert.NotEmpty(game.Label("Text_Error"));
        Assert.DoesNotContain("Success", game.Label("Text_Error"));
        // This was set to 1 before the attempt, so 0 shows that the refusal itself cleared it.
        Assert.Equal(0, game.Settings.GetInt("CountRegisterOK"));
        Assert.False(game.Settings.HasKey("UserEmail"));
        // The refusal does not unlock the button; only editing a field does, as the next test
        // shows.
        Assert.False(game.Harness.IsClickable("Button_Registration"));
    }

    [Fact]
    public void The_sign_up_button_locks_at_the_first_tap_and_a_field_unlocks_it()
    {
        var game = AccountGame.On(server);
        // The last click sends the form with both fields empty, which is enough to get a refusal
        // later.
        game.Frames(1).Click("Button_EN").Click("Button_Registration_Open").Click("Button_Registration");

        // No frame has run since the click, so the lock must be set in the click handler. If it
        // waited for a frame, a fast second tap could send the form twice.
        Assert.False(game.Harness.IsClickable("Button_Registration"));
        var caption = game.Server.Button_Registration.caption!;
        // The caption turns grey along with the lock and gets its yellow back when unlocked, so
        // both have to change together.
        Assert.Equal(new Color(77 / 255f, 77 / 255f, 77 / 255f, 1f), caption.color);
        // The harness refuses to click a button that a player could not click, and throws instead
        // of ignoring it.
        Assert.Throws<InvalidOperationException>(() => game.Click("Button_Registration"));
        game.Settle();
        Assert.True(game.IsShown("Panel_Error"));

        // One typed character is enough: it hides the error panel and unlocks the button, even
        // though the form is still not valid.
        game.Type("InputField_User_Email", "x");
        Assert.False(game.IsShown("Panel_Error"));
        Assert.True(game.Harness.IsClickable("Button_Registration"));
        Assert.Equal(new Color(1f, 250 / 255f, 95 / 255f, 1f), caption.color);
    }

    [Fact]
    public void Logging_in_opens_the_account_screen_with_the_server_progress()
    {
        var email = AccountGame.NewEmail();
        // This first game only creates the account on the server; the login below runs in another
        // game.
        AccountGame.On(server).RegisterNew(email, "tavrolet-pass");

        var other = AccountGame.On(server);
        other.Frames(1).Click("Button_UA").Click("Button_Login");
        other.Type("InputField_Login_User_Email", email).Type("InputField_Login_User_Password", "tavrolet-pass");
        other.Click("Button_Login_User").Settle();

        Assert.True(other.IsShown("Scene_Progress"));
        Assert.False(other.IsShown("Scene_LoginRegister"));
        // Holds if the login button was unlocked again, and also if it is simply no longer on
        // show.
        Assert.True(other.Harness.IsClickable("Button_Login_User") || !other.IsShown("Button_Login_User"));
        Assert.Equal(1, other.Settings.GetInt("CountRegisterOK"));
        Assert.Equal(email, other.Settings.GetString("UserEmail"));
        Assert.Equal("tavrolet-pass", other.Credentials.Get("UserPassword"));
    }

    [Fact]
    public void A_refused_login_keeps_the_form_and_everything_stored()
    {
        var game = AccountGame.On(server);
        // Stored before the attempt, so the check at the end can tell whether a refused login
        // overwrites or clears it.
        game.Settings.SetString("UserEmail", "kept@example.org");
        game.Frames(1).Click("Button_RU").Click("Button_Login");
        game.Type("InputField_Login_User_Email", "nobody-" + Guid.NewGuid().ToString("N") + "@example.org")
            .Type("InputField_Login_User_Password", "wrong-password");
        game.Click("Button_Login_User").Settle();

        Assert.True(game.IsShown("Panel_Login_Game"));
        Assert.True(game.IsShown("Panel_Error"));
        // The server answers in the stored language.
        Assert.Matches("[А-Яа-яЁё]", game.Label("Text_Error"));
        Assert.False(game.Harness.IsClickable("Button_Login_User"));
        Assert.Equal("kept@example.org", game.Settings.GetString("UserEmail"));
        Assert.Equal("", game.Credentials.Get("UserPassword"));
    }

    [Fact]
    public void A_login_form_closed_and_opened_again_with_its_text_can_be_sent_at_once()
    {
        var game = AccountGame.On(server);
        game.Frames(1).Click("Button_EN").Click("Button_Login");
        game.Type("InputField_Login_User_Email", "nobody-" + Guid.NewGuid().ToString("N") + "@example.org")
            .Type("InputField_Login_User_Password", "wrong-password");
        game.Click("Button_Login_User").Settle();
        Assert.False(game.Harness.IsClickable("Button_Login_User"));

        // Reopening the form unlocks the button without any edit. Without this, a player whose
        // text was kept would have to change a field before trying again.
        game.Click("Button_Close_Login_Game").Click("Button_Login");
        Assert.True(game.Harness.IsClickable("Button_Login_User"), "the kept text can be sent again");
    }

    [Fact]
    public void The_password_fields_are_masked_and_tab_and_enter_work_the_form()
    {
        var game = AccountGame.On(server);
        game.Frames(1).Click("Button_EN").Click("Button_Login");
        game.Type("InputField_Login_User_Email", "a@example.org");
        var input = game.Harness.Input;
        // Tab moves the focus from the email field to the password field. Each kind of input gets
        // a frame of its own, so the typed text arrives after the focus has moved and the
        // backspace after the text.
        input.KeysPressed |= Keys.Tab;
        game.Frames(1);
        input.TypedText.Append("hidden-pass");
        game.Frames(1);
        input.BackspaceCount = 1;
        game.Frames(1);

        // Eleven characters were typed and one was removed, which leaves ten. The field keeps the
        // real text while its label shows ten dots.
        Assert.Equal("hidden-pas", game.Server.InputField_Login_User_Password.text);
        Assert.Equal(new string('•', 10), game.Label("InputField_Login_User_Password_Text"));

        // Enter sends the form as the button would, which shows in the button being locked.
        input.KeysPressed |= Keys.Enter;
        game.Frames(1);
        Assert.False(game.Harness.IsClickable("Button_Login_User"));
        // Lets the request finish before the test ends, so that it is not left running against the
        // shared server.
        game.Settle();
    }
}
