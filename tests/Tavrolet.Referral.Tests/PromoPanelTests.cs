/*
 * Drives the promo, bonus and share panels with canned replies, which allows values and refusals
 * that would be awkward to get from a real server. OnAccountScreen signs a player in with a chosen
 * record, and a test then swaps AutoReply just before the click whose answer it wants to control.
 * What is checked is how the client turns a reply into labels, panels and button states.
 */
using Tavrolet.Testing.Online;
using Tavrolet.Engine;
using Tavrolet.Referral.Tests.Support;

namespace Tavrolet.Referral.Tests;

/// <summary>The promo panel and the bonus-lives buttons against a scripted server.</summary>
public sealed class PromoPanelTests
{
    /// <summary>
    /// The reply has to be in place before registration, since that is the request that fills in
    /// the client's counters. The poster is returned too, so a test can change the next answer.
    /// </summary>
    static (ReferralGame Game, ScriptedPoster Server) OnAccountScreen(string promoEntered = "0", string bonusNow = "0")
    {
        var server = new ScriptedPoster { AutoReply = ReferralGame.Record(promoEntered: promoEntered, bonusNow: bonusNow) };
        return (ReferralGame.On(server).RegisterAndSkip(), server);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData(null, false)]
    public void The_promo_panel_shows_the_entry_until_a_code_was_entered(string? stored, bool done)
    {
        var (game, _) = OnAccountScreen(promoEntered: stored ?? "0");
        // Signing in stores the counter, so the missing-key case has to delete it afterwards. The
        // panel then treats it as not entered and its label is empty, not "0".
        if (stored == null) game.Settings.DeleteKey("CounterPromocodDrugogoIgroka");

        game.Click("Button_PromoCode");
        Assert.True(game.IsShown("Panel_PromoCode"));
        Assert.False(game.IsShown("Panel_Progress"));
        Assert.Equal(done, game.IsShown("Panel_PromoCode_Ok"));
        Assert.Equal(!done, game.IsShown("Panel_Input_PromoCode"));
        Assert.Equal(stored ?? "", game.Label("Counterpromcoddrugogoigroka"));
    }

    [Fact]
    public void An_accepted_code_leaves_the_hack_panel_to_the_next_login_or_save()
    {
        var (game, server) = OnAccountScreen();
        game.Click("Button_PromoCode").Type("InputField_PromoCode_Drugoy_Igrok_2", "K7M2QX");
        // Set only now, so that the sign-in above used the plain record and this one answers the
        // code alone.
        server.AutoReply = ReferralGame.Record(lives: "15", promoEntered: "1", hack: "5");
        game.Click("Button_Activation_Promocod_2").Settle();

        Assert.Equal("15", game.Label("Counter_Life"));
        Assert.True(game.IsShown("Panel_PromoCode_Ok"));
        // The new hack value is kept in the controller, as the next line shows, but receiving it
        // here does not open the panel.
        Assert.False(game.Server.Panel_Hack_Game.activeSelf);
        Assert.Equal("5", game.Server.userHackgame);
    }

    [Fact]
    public void The_send_button_stays_locked_until_the_field_is_used_again()
    {
        var (game, server) = OnAccountScreen();
        game.Click("Button_PromoCode").Type("InputField_PromoCode_Drugoy_Igrok_2", "WRONG");
        server.AutoReply = "That promo code does not exist.";
        game.Click("Button_Activation_Promocod_2").Settle();
        Assert.Equal("That promo code does not exist.", game.Label("Text_Error"));
        // The refusal leaves the button locked; typing in the field, below, unlocks it and also
        // puts the error panel away.
        Assert.False(game.IsClickable("Button_Activation_Promocod_2"));

        game.Type("InputField_PromoCode_Drugoy_Igrok_2", "X");
        Assert.True(game.IsClickable("Button_Activation_Promocod_2"));
        Assert.False(game.IsShown("Panel_Error"));
    }

    [Fact]
    public void The_menu_button_moves_the_bonus_in_with_the_lives_shown()
    {
        var (game, server) = OnAccountScreen(bonusNow: "3");
        game.Harness.GoToGameScreen();
        // The menu is opened by hand, and one frame lets it take over the bonus count.
        game.Harness.Find("Panel_Menu").SetActive(true);
        game.Frames(1);
        Assert.Equal("3", game.Label("Game_Counter_Bonus_Life_Menu_1"));

        // The reply matches a real collection: 5 lives sent plus the bonus of 3 makes 8, with no
        // bonus left.
        server.AutoReply = ReferralGame.Record(lives: "8", bonusNow: "0");
        game.Click("Button_Life_Bonus").Settle().Frames(1);
        var sent = Assert.Single(game.Poster.To("getbonuslifes.php"));
        Assert.Equal(["useremail", "userpassword", "userlifesgame"], sent.Form.Select(f => f.Key));
        Assert.Equal("5", RecordingPoster.FieldOf(sent, "userlifesgame"));
        Assert.Equal("8", game.Label("Counter_Life"));
        Assert.Equal("0", game.Label("Game_Counter_Bonus_Life_Menu_1"));
        Assert.False(game.Harness.Component<Button>("Button_Life_Bonus").interactable);
    }

    [Fact]
    public void A_refused_bonus_shows_the_text_verbatim_and_keeps_the_lives()
    {
        var (game, server) = OnAccountScreen(bonusNow: "2");
        game.Click("Button_Kabinet").Settle();
        // The text contains the character that separates the fields of a record, so a client that
        // split the reply before checking for success would cut the message short.
        server.AutoReply = "Nothing to collect | try later";
        game.Click("Button_Get_Bonus_Lifes").Settle();
        Assert.Equal("Nothing to collect | try later", game.Label("Text_Error"));
        Assert.True(game.IsShown("Panel_Error"));
        // Lives and bonus both keep the values from signing in, so the refusal has not been read
        // as a record.
        Assert.Equal("5", game.Label("Counter_Life"));
        Assert.Equal("2", game.Label("Kabinet_Avail_Bonus_Lifes"));
    }

    [Fact]
    public void The_share_panel_shows_the_accounts_code_from_the_account_screen()
    {
        var (game, _) = OnAccountScreen();
        game.Click("Button_Share");
        Assert.True(game.IsShown("Panel_Share"));
        Assert.Equal("K7M2QX", game.Label("Promo_Code"));
        // The code must be filled into the middle of the message and the store link must close it.
        Assert.Contains("K7M2QX and you will receive", game.Label("Text_Copi"));
        Assert.EndsWith(ReferralGame.StoreLink, game.Label("Text_Copi"));

        game.Click("Button_Copi_Promo_Code").Click("ButtonShare");
        // This button copies the bare code, not the whole share text.
        Assert.Equal("K7M2QX", game.Clipboard.Text);
        Assert.Single(game.ShareSheet.Opened);
        game.Click("Button_Close_Panel_Share");
        Assert.True(game.IsShown("Panel_Progress"));
    }
}
