/*
 * Follows the prize from the research block to the claim. The client first checks the level and
 * pipe counters: a pass opens the claim form, anything else shows a timed notice. The claim then
 * goes to getmoney.php, where the server decides for itself. The check tests write the counters
 * onto the labels over a scripted poster, while the claim tests use real accounts on the loopback
 * server.
 */
using Tavrolet.Testing.Online;
using Tavrolet.Referral.Tests.Support;

namespace Tavrolet.Referral.Tests;

public sealed class PrizeCheckTests
{
    /// <summary>
    /// Walks through the info block to the research block and only then writes the counters,
    /// because the check goes by what the labels show at the moment of the click.
    /// </summary>
    static ReferralGame OnResearchCentre(string level, string pipes, string target)
    {
        var game = ReferralGame.On(new ScriptedPoster { AutoReply = ReferralGame.Record() }).RegisterAndSkip();
        game.Click("Button_Get_Money");
        Assert.True(game.IsShown("Blok_Info_Get_Money"));
        game.Click("Button_Proceed_GetMoney");
        Assert.True(game.IsShown("Blok_Issled_Centr"));
        Assert.False(game.IsShown("Blok_Info_Get_Money"));
        game.Harness.SetLabel("Counter_Level", level).SetLabel("Counter_Truba", pipes).SetLabel("Counter_Truba_Level", target);
        return game;
    }

    [Theory]
    [InlineData("Button_Get_1")]
    [InlineData("Button_Get_3")]
    public void Level_ten_with_all_its_pipes_opens_the_claim_form_at_once(string check)
    {
        var game = OnResearchCentre("10", "2000", "2000").Click(check);
        Assert.True(game.IsShown("Blok_GetMoney"));
        Assert.False(game.IsShown("Blok_Issled_Centr"));
        game.Harness.RunFor(3.5);
        Assert.False(game.IsShown("Panel_No_Statistic"));
        Assert.Equal("0", game.Label("Counter_Issled_Centr"));
    }

    /// <summary>
    /// One pipe short, one level short, more pipes than the target, and a count that is not a
    /// number. The third row shows that the pipes must match the target, not just reach it; the
    /// last must be refused without throwing.
    /// </summary>
    [Theory]
    [InlineData("10", "1999", "2000")]
    [InlineData("9", "2000", "2000")]
    [InlineData("10", "2000", "1800")]
    [InlineData("10", "lots", "2000")]
    public void Otherwise_the_no_statistics_notice_shows_for_about_two_seconds(string level, string pipes, string target)
    {
        var game = OnResearchCentre(level, pipes, target).Click("Button_Get_2");
        // The steps add up to 0.98, 1.01, 2.97 and 3.00 seconds after the click, which brackets
        // the notice between about one second and three.
        game.Harness.RunFor(0.98);
        Assert.False(game.IsShown("Panel_No_Statistic"));
        game.Harness.RunFor(0.03);
        Assert.True(game.IsShown("Panel_No_Statistic"));
        game.Harness.RunFor(1.96);
        Assert.True(game.IsShown("Panel_No_Statistic"));
        game.Harness.RunFor(0.03);
        Assert.False(game.IsShown("Panel_No_Statistic"));
        // The counter reads "1" while the notice is up, as the next test shows, and must be back
        // at "0" so that another check starts from the beginning.
        Assert.Equal("0", game.Label("Counter_Issled_Centr"));
        Assert.True(game.IsShown("Blok_Issled_Centr"));
        Assert.False(game.IsShown("Blok_GetMoney"));
    }

    [Fact]
    public void The_notice_counts_real_seconds_while_the_game_clock_is_stopped()
    {
        var game = OnResearchCentre("3", "0", "600");
        // A zero time scale stops scaled game time, so a wait counted in it would never end and
        // the notice would not appear.
        game.Harness.Scene.Clock.TimeScale = 0f;
        game.Click("Button_Get_1").Harness.RunFor(1.01);
        Assert.True(game.IsShown("Panel_No_Statistic"));
        Assert.Equal("1", game.Label("Counter_Issled_Centr"));
    }
}

/// <summary>
/// Shares one server with the rest of the collection; a new email for each player keeps the
/// accounts apart.
/// </summary>
[Collection(ServerCollection.Name)]
public sealed class PrizeClaimTests(LoopbackServer server)
{
    /// <summary>A player whose account has completed level 10 on the server, on the claim form.</summary>
    (ReferralGame Game, Account Account) OnClaimForm(bool completed)
    {
        var email = ReferralGame.NewEmail();
        var game = ReferralGame.On(server).RegisterNew(email, "claim-pass").Click("Button_Skip_Promocod");
        var account = new Account(email, "claim-pass", game.Stored("UserPromocod"));
        if (completed)
        {
            // Plays directly on the server, so the client's counters are out of date until the
            // refresh below.
            server.PlayUpTo(account, 10);
            // The account panel refreshes the counters from the server.
            game.Click("Button_Kabinet").Settle().Click("Button_Close_Panel_Kabinet").Settle();
        }
        else game.Harness.SetLabel("Counter_Level", "10").SetLabel("Counter_Truba", "2000").SetLabel("Counter_Truba_Level", "2000");
        // Both branches pass the client's own check, one with real counters and one with labels
        // written by hand. In the second case only the server can tell that the game is
        // unfinished.
        game.Settle().Click("Button_Get_Money").Click("Button_Proceed_GetMoney").Click("Button_Get_1");
        Assert.True(game.IsShown("Blok_GetMoney"));
        return (game, account);
    }

    [Fact]
    public void A_completed_game_claims_with_the_typed_account_and_shows_the_confirmation()
    {
        var (game, account) = OnClaimForm(completed: true);
        game.Type("InputField_Email_GetMoney", account.Email).Type("InputField_Password_GetMoney", account.Password)
            .Click("Button_GetMoney").Settle();

        var claim = game.Poster.Last("getmoney.php");
        // Exactly these two fields in this order: the claim sends what was typed and no level or
        // pipe count.
        Assert.Equal([("useremail", account.Email), ("userpassword", account.Password)], claim.Form.Select(f => (f.Key, f.Value)));
        Assert.StartsWith("Success", claim.Text);
        Assert.True(game.IsShown("Blok_Ok_GetMoney"));
        Assert.False(game.IsShown("Blok_GetMoney"));
        Assert.False(game.IsShown("Panel_Error"));
    }

    /// <summary>
    /// A null stands for the account's own value. The rows are an empty form, a wrong password, and
    /// correct details for a game that was not completed.
    /// </summary>
    [Theory]
    [InlineData("", "", true)]
    [InlineData(null, "wrong-pass", true)]
    [InlineData(null, null, false)]
    public void A_refused_claim_keeps_the_form_with_what_was_typed(string? email, string? password, bool completed)
    {
        var (game, account) = OnClaimForm(completed);
        email ??= account.Email;
        password ??= account.Password;
        // Nothing is typed for an empty value, so the field stays as the form opened it.
        if (email.Length > 0) game.Type("InputField_Email_GetMoney", email);
        if (password.Length > 0) game.Type("InputField_Password_GetMoney", password);
        game.Click("Button_GetMoney").Settle();

        var refusal = game.Poster.Last("getmoney.php").Text;
        Assert.False(refusal.StartsWith("Success", StringComparison.Ordinal));
        Assert.True(game.IsShown("Blok_GetMoney"));
        Assert.False(game.IsShown("Blok_Ok_GetMoney"));
        Assert.Equal(email, game.Harness.Component<Tavrolet.Engine.InputField>("InputField_Email_GetMoney").text);
        Assert.Equal(password, game.Harness.Component<Tavrolet.Engine.InputField>("InputField_Password_GetMoney").text);
        // The server's text goes to both the general label and the form's own, yet the general
        // error panel stays closed because the form shows the refusal itself.
        Assert.Equal(refusal, game.Label("Text_Error"));
        Assert.Equal(refusal, game.Label("Text_Error_GetMoney"));
        Assert.False(game.IsShown("Panel_Error"));
    }
}
