/*
 * Enters friends' promo codes against the loopback server and checks both sides of the exchange. A
 * code can be sent from the panel after registration or from the account screen; the two places
 * have their own field and button but share installpromocod.php. Accepted codes raise the player's
 * lives at once, while the friend sees the bonus only after a login or refresh and then collects
 * it with getbonuslifes.php. Refused codes must leave the stored settings and the lives as they
 * were.
 */
using Tavrolet.Referral.Tests.Support;

namespace Tavrolet.Referral.Tests;

[Collection(ServerCollection.Name)]
public sealed class PromoCodeTests(LoopbackServer server)
{
    /// <summary>Lives the server grants for a friend's code, and bonus lives the friend earns (its rules).</summary>
    const int GrantedLives = 10, FriendBonus = 5;

    [Fact]
    public void A_code_entered_right_after_registering_gives_lives_and_grows_the_friends_installs_and_bonus()
    {
        var friend = server.Register();
        var player = ReferralGame.On(server).RegisterNew();
        // Read before the code is sent, so the test depends on the size of the grant and not on
        // the number of lives a new player starts with.
        int livesBefore = int.Parse(player.Label("Counter_Life"));

        // Typed with spaces around and in lower case: the server reads the code itself.
        player.Type("InputField_PromoCode_Drugoy_Igrok", "  " + friend.PromoCode.ToLowerInvariant() + " ")
            .Click("Button_Activation_Promocod").Settle();

        Assert.Equal((livesBefore + GrantedLives).ToString(), player.Label("Counter_Life"));
        Assert.Equal("1", player.Stored("CounterPromocodDrugogoIgroka"));
        Assert.True(player.IsShown("Panel_Input_Promocod_Ok"));
        Assert.True(player.Server.Panel_Start_Game.activeSelf);
        Assert.False(player.IsShown("Panel_Input_Promocod"));
        Assert.False(player.IsShown("Panel_Registration"));
        Assert.False(player.IsShown("Panel_Error"));

        var seen = server.Login(friend);
        // Fields 8 to 10 of the login record are the friend's install count and the two bonus
        // counters. With nothing collected yet, both counters hold the same 5.
        Assert.Equal(("1", FriendBonus.ToString(), FriendBonus.ToString()), (seen[8], seen[9], seen[10]));

        // The start panel's button leads on to the account screen.
        Assert.True(player.IsShown("Panel_Start_Game"));
        player.Click("Button_Start_Game_Progress");
        Assert.True(player.IsShown("Panel_Progress"));
        Assert.False(player.IsShown("Scene_LoginRegister") || player.IsShown("Panel_Start_Game"));
    }

    [Fact]
    public void A_code_entered_on_the_account_screen_shows_the_done_notice_and_the_friend_collects_the_bonus()
    {
        // Two clients run side by side on one server. The friend's client is not told about the
        // install and learns of it only when it refreshes.
        var friendGame = ReferralGame.On(server).RegisterAndSkip();
        var friendCode = friendGame.Stored("UserPromocod");

        var player = ReferralGame.On(server).RegisterAndSkip();
        int livesBefore = int.Parse(player.Label("Counter_Life"));
        player.Click("Button_PromoCode");
        Assert.True(player.IsShown("Panel_Input_PromoCode"));
        Assert.False(player.IsShown("Panel_PromoCode_Ok"));

        player.Type("InputField_PromoCode_Drugoy_Igrok_2", friendCode).Click("Button_Activation_Promocod_2").Settle();
        Assert.Equal((livesBefore + GrantedLives).ToString(), player.Label("Counter_Life"));
        Assert.False(player.IsShown("Panel_Input_PromoCode"));
        Assert.True(player.IsShown("Panel_PromoCode_Ok"));

        // Closing refreshes the data; opening again shows the notice straight away.
        player.Click("Button_Close_Panel_PromoCode").Settle();
        Assert.True(player.IsShown("Panel_Progress"));
        // Exactly one update request so far, so opening the panel and sending the code made none
        // and closing it made this one.
        Assert.Single(player.Poster.To("update.php"));
        player.Click("Button_PromoCode");
        Assert.True(player.IsShown("Panel_PromoCode_Ok"));
        Assert.False(player.IsShown("Panel_Input_PromoCode"));

        // The friend's account panel refreshes from the server: one install, the bonus to collect.
        friendGame.Click("Button_Kabinet").Settle();
        Assert.Equal("1", friendGame.Label("Kabinet_Total_Install_Promocod"));
        Assert.Equal(FriendBonus.ToString(), friendGame.Label("Kabinet_Total_Bonus_Lifes"));
        Assert.Equal(FriendBonus.ToString(), friendGame.Label("Kabinet_Avail_Bonus_Lifes"));
        Assert.True(friendGame.IsClickable("Button_Get_Bonus_Lifes"));

        // The lives shown are more than the server knows of; the reply, not the client's sum, decides.
        friendGame.Harness.SetLabel("Counter_Life", "9");
        friendGame.Click("Button_Get_Bonus_Lifes").Settle();
        var reply = friendGame.Poster.Last("getbonuslifes.php");
        // The client reports the lives on its label, here the made-up 9.
        Assert.Equal("9", RecordingPoster.FieldOf(reply, "userlifesgame"));
        var lives = reply.Text.Split('|')[5];
        // Adding the bonus on the client would give 9 + 5 = 14. The reply has to differ from that,
        // or the checks below could not tell which of the two was used.
        Assert.NotEqual((9 + FriendBonus).ToString(), lives);
        Assert.Equal(lives, friendGame.Label("Counter_Life"));
        Assert.Equal(lives, friendGame.Stored("CounterLife"));
        // The lives are stored under two keys, and both must take the server's number.
        Assert.Equal(lives, friendGame.Stored("CounterLifeControl"));
        Assert.Equal("0", friendGame.Label("Kabinet_Avail_Bonus_Lifes"));
        // Runs a frame first, so that a per-frame update of the buttons can take in the zero
        // bonus.
        friendGame.Frames(1);
        Assert.False(friendGame.IsClickable("Button_Get_Bonus_Lifes"));
        // Read from the component itself, because this button sits in the game screen's menu,
        // which is not open here.
        Assert.False(friendGame.Harness.Component<Tavrolet.Engine.Button>("Button_Life_Bonus").interactable);
    }

    /// <summary>
    /// Place 1 is the panel after registration and place 2 the account screen. The "second" row has
    /// one code accepted first and then tries another friend's.
    /// </summary>
    [Theory]
    [InlineData("empty", 1)]
    [InlineData("own", 1)]
    [InlineData("unknown", 2)]
    [InlineData("second", 2)]
    public void A_refused_code_shows_the_servers_text_verbatim_and_changes_nothing(string kind, int place)
    {
        var player = ReferralGame.On(server).RegisterNew();
        if (place == 2) player.Click("Button_Skip_Promocod").Click("Button_PromoCode");
        if (kind == "second")
            player.Type("InputField_PromoCode_Drugoy_Igrok_2", server.Register().PromoCode).Click("Button_Activation_Promocod_2").Settle();
        // The player's own code gets spaces around it, so the server has to recognise it despite
        // them.
        string code = kind switch
        {
            "empty" => "",
            "unknown" => "NOSUCHCODE",
            "own" => " " + player.Stored("UserPromocod") + " ",
            _ => server.Register().PromoCode,
        };
        // Taken after the setup, because in the "second" case the first code has already changed
        // the lives and the settings.
        var storedBefore = player.Settings.Snapshot.ToDictionary();
        var livesBefore = player.Label("Counter_Life");

        var (field, send, entry) = place == 1
            ? ("InputField_PromoCode_Drugoy_Igrok", "Button_Activation_Promocod", "Panel_Input_Promocod")
            : ("InputField_PromoCode_Drugoy_Igrok_2", "Button_Activation_Promocod_2", "Panel_PromoCode");
        if (kind == "second")
        {
            // Once a code is accepted the entry is hidden, but the client itself would send another one.
            player.Harness.Component<Tavrolet.Engine.InputField>(field).text = code;
            player.Server.Click_Button_Activation_Promocod_2();
        }
        else player.Type(field, code).Click(send);
        player.Settle();

        var refusal = player.Poster.Last("installpromocod.php");
        // The code travels exactly as typed, spaces included; trimming it is left to the server.
        Assert.Equal(code, RecordingPoster.FieldOf(refusal, "promocoddrugogoigroka"));
        Assert.False(refusal.Text.StartsWith("Success", StringComparison.Ordinal));
        Assert.NotEmpty(refusal.Text);
        Assert.True(player.IsShown("Panel_Error"));
        Assert.Equal(refusal.Text, player.Label("Text_Error"));
        Assert.True(player.IsShown(entry));
        // Compares the whole store, so a change to any key fails, not just one to the promo keys.
        Assert.Equal(storedBefore, player.Settings.Snapshot.ToDictionary());
        Assert.Equal(livesBefore, player.Label("Counter_Life"));
        // The send button stays locked after a refusal, which keeps the same code from being sent
        // again by a second click.
        Assert.False(player.Harness.Component<Tavrolet.Engine.Button>(send).interactable);
    }
}
