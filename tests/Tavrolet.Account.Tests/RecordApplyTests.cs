/*
 * Drives the data refresh with hand-written server replies and checks what reaches the settings,
 * credentials, labels and error panel. A test clicks the update button, completes the request held
 * by the scripted poster, then runs a frame, because the game reads a finished reply only on a
 * frame. Replies are elements separated by bars: a complete record starts with the marker Success
 * and has thirteen values after it. Anything without the marker is a refusal, and a marked reply
 * that cannot be read in full must change nothing but the error display.
 */
using Tavrolet.Testing.Online;
using Tavrolet.Engine;
using static Tavrolet.Testing.Online.ScriptedPoster;

namespace Tavrolet.Account.Tests;

/// <summary>The full record apply, fed by a scripted server through the data refresh.</summary>
public sealed class RecordApplyTests
{
    readonly ScriptedPoster _poster = new();
    readonly AccountGame _game;

    public RecordApplyTests()
    {
        _game = AccountGame.On(_poster);
        _game.Frames(1);
    }

    /// <summary>
    /// Runs one whole refresh. The click has to come first, since it creates the request that
    /// _poster.Last returns, and the frame has to come last, since the reply is not applied before
    /// it.
    /// </summary>
    void Refresh(string reply)
    {
        _game.Server.Click_Button_Update_Data();
        Reply(_poster.Last, reply);
        _game.Frames(1);
    }

    [Fact]
    public void A_record_fills_the_fields_settings_credentials_and_labels()
    {
        Refresh(Record(email: "ace@example.org", promo: "ACE777", password: "p4ss", level: "3", lives: "4", pipes: "17",
            target: "600", installs: "2", bonusTotal: "20", bonusNow: "5", promoEntered: "1", hack: "0", timer: "345"));

        var s = _game.Server;
        Assert.Equal(("ace@example.org", "ACE777", "p4ss"), (s.userEmail, s.userPromokod, s.userPassword));
        Assert.Equal(("3", "4", "17", "600", "345"), (s.userLevelgame, s.userLifesgame, s.userCountertruba, s.userCountertrubalevel, s.userTotalcountertruba));
        Assert.Equal("ace@example.org", _game.Settings.GetString("UserEmail"));
        Assert.Equal("ACE777", _game.Settings.GetString("UserPromocod"));
        Assert.Equal("p4ss", _game.Credentials.Get("UserPassword"));
        // The password belongs in the credential store only; a copy in the settings would break
        // this rule.
        Assert.False(_game.Settings.HasKey("UserPassword"));
        Assert.Equal("1", _game.Settings.GetString("CounterPromocodDrugogoIgroka"));
        // Lives and pipes are each stored under two keys, a counter and its Control twin, and one
        // record must set both to the same value.
        Assert.Equal(("4", "4", "17", "17"), (_game.Settings.GetString("CounterLife"), _game.Settings.GetString("CounterLifeControl"),
            _game.Settings.GetString("CounterTruba"), _game.Settings.GetString("CounterTrubaControl")));
        Assert.Equal(("3", "4", "17", "600"), (_game.Label("Counter_Level"), _game.Label("Counter_Life"), _game.Label("Counter_Truba"), _game.Label("Counter_Truba_Level")));
        // The record's bonusNow of 5 feeds two labels, the available bonus and the bonus to
        // collect.
        Assert.Equal(("2", "20", "5", "5"), (_game.Label("Kabinet_Total_Install_Promocod"), _game.Label("Kabinet_Total_Bonus_Lifes"),
            _game.Label("Kabinet_Avail_Bonus_Lifes"), _game.Label("Kabinet_Get_Bonus_Lifes")));
        // Applying a record also marks the device as signed in, without a registration or login
        // form.
        Assert.Equal(1, _game.Settings.GetInt("CountRegisterOK"));
        Assert.False(_game.IsShown("Panel_Hack_Game"));
        _game.Harness.AssertNoErrors();
    }

    /// <summary>
    /// The flag is compared as a number with a threshold of 5: "5.0" counts as 5, "12" is not
    /// compared as text, and "4.9" is not rounded up.
    /// </summary>
    [Theory]
    [InlineData("5", true)]
    [InlineData("4.9", false)]
    [InlineData("5.0", true)]
    [InlineData("12", true)]
    public void The_hack_flag_element_shows_the_hack_panel_from_five(string hack, bool shown)
    {
        Refresh(Record(hack: hack));
        Assert.Equal(shown, _game.IsShown("Panel_Hack_Game"));
    }

    [Fact]
    public void Numbers_are_written_back_as_plain_digits_and_trailing_elements_are_ignored()
    {
        // Whole values sent with a decimal part lose it, so "3.0" becomes "3". The six-digit timer
        // must come out without grouping, and it fills two labels. The two extra elements at the
        // end must not make the record unreadable.
        Refresh(Record(level: "3.0", target: "600.0", promoEntered: "1.0", timer: "100402") + "|extra|more");
        Assert.Equal("3", _game.Label("Counter_Level"));
        Assert.Equal("600", _game.Label("Counter_Truba_Level"));
        Assert.Equal("1", _game.Settings.GetString("CounterPromocodDrugogoIgroka"));
        Assert.Equal(("100402", "100402"), (_game.Label("Timer_Pusk_Truba"), _game.Label("Total_Counter_Truba")));
    }

    /// <summary>
    /// The marker is case-sensitive: the second row is a full record but for its lower-case
    /// "success", and is still shown as an error text. An empty reply is a refusal as well, with an
    /// empty message.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("success|a@b.c|P|pw|1|5|0|200|0|0|0|0|0|0")]
    [InlineData("Wrong password")]
    public void A_reply_without_the_marker_is_a_refusal_shown_whole(string reply)
    {
        Refresh(reply);
        Assert.True(_game.IsShown("Panel_Error"));
        Assert.Equal(reply, _game.Label("Text_Error"));
        Assert.Equal(reply, _game.Server.errorMessage);
        Assert.False(_game.Settings.HasKey("UserEmail"));
    }

    /// <summary>
    /// Each row has the marker but fails in one way: no values, thirteen elements instead of
    /// fourteen, a word for a number, an empty number, a number beyond the range of a double, and
    /// NaN. The last one matters because .NET can parse NaN as a double, so a successful parse
    /// alone does not prove a usable value.
    /// </summary>
    public static TheoryData<string> Unreadable => new()
    {
        "Success",
        "Success|a@b.c|P|pw|2|5|0|400|0|0|0|0|0",
        "Success|a@b.c|P|pw|2|five|0|400|0|0|0|0|0|0",
        "Success|a@b.c|P|pw||5|0|400|0|0|0|0|0|0",
        "Success|a@b.c|P|pw|2|5|0|400|0|0|0|0|0|1e999",
        "Success|a@b.c|P|pw|2|5|0|400|0|0|0|0|0|NaN",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_success_reply_that_is_no_complete_record_changes_no_setting_and_no_label(string reply)
    {
        // These values differ from those in the replies, so a record applied only in part would
        // show up in the labels.
        _game.Harness.SetLabel("Counter_Level", "7").SetLabel("Counter_Life", "3");
        // Copied before the refresh, so the later comparison covers every setting, including keys
        // that a partial apply would add.
        var settingsBefore = _game.Settings.Snapshot.ToDictionary(p => p.Key, p => p.Value);

        Refresh(reply);

        Assert.Equal("7", _game.Label("Counter_Level"));
        Assert.Equal("3", _game.Label("Counter_Life"));
        Assert.Equal(settingsBefore, _game.Settings.Snapshot.ToDictionary(p => p.Key, p => p.Value));
        Assert.Equal("", _game.Credentials.Get("UserPassword"));
        Assert.Equal("", _game.Server.userEmail);
        Assert.True(_game.IsShown("Panel_Error"));
        Assert.NotEmpty(_game.Label("Text_Error"));
    }

    [Fact]
    public void A_huge_refusal_is_kept_whole_and_shown_cut()
    {
        var reply = new string('x', 50_000);
        Refresh(reply);
        Assert.Equal(reply, _game.Server.errorMessage);
        // The limit applies to the label only, with one character allowed beyond MaxShownLength;
        // errorMessage above keeps all 50,000.
        Assert.True(_game.Label("Text_Error").Length <= RequestFrame.MaxShownLength + 1);
    }

    [Fact]
    public void Of_two_refreshes_in_flight_the_reply_that_arrives_last_decides()
    {
        _game.Server.Click_Button_Update_Data();
        var first = _poster.Last;
        _game.Server.Click_Button_Update_Data();
        var second = _poster.Last;

        // The newer request is answered first and the older one a frame later. No request cancels
        // or outranks another, so the label goes to 4 and then back to 2.
        Reply(second, Record(level: "4", target: "800"));
        _game.Frames(1);
        Assert.Equal("4", _game.Label("Counter_Level"));
        Reply(first, Record(level: "2", target: "400"));
        _game.Frames(1);
        Assert.Equal("2", _game.Label("Counter_Level"));
    }

    [Fact]
    public void The_reply_is_evaluated_on_the_first_frame_after_it_completed()
    {
        _game.Server.Click_Button_Update_Data();
        _game.Frames(3);
        Assert.Equal(RequestResult.InProgress, _poster.Last.Result);
        Reply(_poster.Last, Record(level: "6", target: "1200"));
        // The request is complete here, but the label still has its starting value, because
        // completing a request does not run the game's code; the next frame does.
        Assert.Equal("1", _game.Label("Counter_Level"));
        _game.Frames(1);
        Assert.Equal("6", _game.Label("Counter_Level"));
    }

    [Theory]
    [InlineData("UA", "uk")]
    [InlineData("RU", "ru")]
    [InlineData("EN", "en")]
    [InlineData("None", null)]
    public void Requests_ask_for_the_stored_language(string lang, string? header)
    {
        // The language is set after the game's first frame, so the header must follow the setting
        // as it stands at the click. With "None" no language is asked for and the header is null.
        _game.Settings.SetString("Lang", lang);
        _game.Server.Click_Button_Update_Data();
        Assert.Equal(header, _poster.Languages[^1]);
        Assert.Equal("https://game.example.org/Tavrolet/DatBas/update.php", _poster.Last.Url.AbsoluteUri);
    }
}
