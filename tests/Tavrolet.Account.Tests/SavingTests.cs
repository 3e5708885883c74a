/*
 * Drives the save, refresh and quit paths of the game's server object with a scripted poster in
 * place of the network. A test sets labels, starts a save through a click handler, a button or a
 * frame, then answers the captured request by hand and steps frames so the game reacts. Checks
 * therefore fall into two moments: before the reply, when buttons lock and the form can be read,
 * and after it, when panels, labels and notices change. The fixture is rebuilt for each case with
 * the same signed-in player at level 2.
 */
using Tavrolet.Testing.Online;
using Tavrolet.Engine;
using static Tavrolet.Testing.Online.ScriptedPoster;

namespace Tavrolet.Account.Tests;

/// <summary>Every save routine's reply rows, against a scripted server.</summary>
public sealed class SavingTests
{
    public enum Outcome { Success, Refusal, TransportFailure }

    readonly ScriptedPoster _poster = new();
    readonly AccountGame _game;

    /// <summary>
    /// Leaves a game in mid-level: 37 of 400 pipes passed, 4 lives, with email and password stored.
    /// The expected forms and the labels kept after a failure are these values.
    /// </summary>
    public SavingTests()
    {
        _game = AccountGame.On(_poster);
        _game.Frames(1);
        _game.Harness.SetLabel("Counter_Level", "2").SetLabel("Counter_Life", "4").SetLabel("Counter_Truba", "37")
            .SetLabel("Counter_Truba_Level", "400").SetLabel("Total_Counter_Truba", "140");
        _game.Settings.SetString("UserEmail", "ace@example.org");
        _game.Credentials.Set("UserPassword", "ace-pass");
    }

    bool On(string name) => _game.Harness.Find(name).activeSelf;

    /// <summary>
    /// Starts the save routine a row names. A misspelt name starts nothing, and the row then fails
    /// in Answer, where one request is expected.
    /// </summary>
    void Start(string member)
    {
        var s = _game.Server;
        switch (member)
        {
            case "Global": s.Click_Global_Save_Game(); break;
            case "Menu1": s.Click_Button_Save_Game_Menu_1(); break;
            case "Progress": s.Click_ButtonSaveGameProgress(); break;
            case "VictoryLevelButton": s.Click_Button_Save_Game_Level(); break;
            case "VictoryGame": s.Click_Button_Save_Game_Game(); break;
            case "GameOver": s.Click_Button_Save_Game_Over(); break;
            case "VictoryLevelAuto":
                // This save has no click: 200 of 200 pipes completes level 1, and the next frame
                // notices it and sends the save by itself.
                _game.Harness.SetLabel("Counter_Level", "1").SetLabel("Counter_Truba", "200").SetLabel("Counter_Truba_Level", "200");
                _game.Frames(1);
                break;
        }
    }

    void Answer(Outcome outcome, string record)
    {
        // Assert.Single also proves that the routine sent exactly one save, neither none nor a
        // duplicate.
        var request = Assert.Single(_poster.To("savegame.php"));
        switch (outcome)
        {
            case Outcome.Success: Reply(request, record); break;
            case Outcome.Refusal: Reply(request, "The save was refused"); break;
            default: Fail(request, "Cannot connect to the game server (Connection refused)"); break;
        }
        // The reply takes effect when the game next runs, so a frame must pass before anything is
        // checked.
        _game.Frames(1);
    }

    /// <summary>
    /// The two flags are the error panel and the no-internet notice, and they are independent:
    /// VictoryGame shows both on a transport failure, while VictoryLevelAuto shows neither.
    /// </summary>
    [Theory]
    [InlineData("Global", Outcome.Success, false, false)]
    [InlineData("Global", Outcome.Refusal, true, false)]
    [InlineData("Global", Outcome.TransportFailure, true, false)]
    [InlineData("Menu1", Outcome.Success, false, false)]
    [InlineData("Menu1", Outcome.Refusal, true, false)]
    [InlineData("Menu1", Outcome.TransportFailure, true, false)]
    [InlineData("Progress", Outcome.Success, false, false)]
    [InlineData("Progress", Outcome.Refusal, true, false)]
    [InlineData("Progress", Outcome.TransportFailure, true, false)]
    [InlineData("VictoryLevelButton", Outcome.Success, false, false)]
    [InlineData("VictoryLevelButton", Outcome.Refusal, true, false)]
    [InlineData("VictoryLevelButton", Outcome.TransportFailure, false, true)]
    [InlineData("VictoryLevelAuto", Outcome.Success, false, false)]
    [InlineData("VictoryLevelAuto", Outcome.Refusal, false, true)]
    [InlineData("VictoryLevelAuto", Outcome.TransportFailure, false, false)]
    [InlineData("VictoryGame", Outcome.Success, false, false)]
    [InlineData("VictoryGame", Outcome.Refusal, false, true)]
    [InlineData("VictoryGame", Outcome.TransportFailure, true, true)]
    [InlineData("GameOver", Outcome.Success, false, false)]
    [InlineData("GameOver", Outcome.Refusal, false, true)]
    [InlineData("GameOver", Outcome.TransportFailure, false, true)]
    public void Each_save_shows_the_error_report_or_the_notice_its_row_names(string member, Outcome outcome, bool error, bool noInternet)
    {
        Start(member);
        // Lives 3 and pipes 36 differ from the 4 and 37 on the labels, so a success that failed to
        // copy the record would be seen.
        Answer(outcome, Record(level: "2", lives: "3", pipes: "36", target: "400", timer: "150"));

        Assert.Equal(error, On("Panel_Error"));
        Assert.Equal(noInternet, On("Text_Attention_No_Internet"));
        // A refusal shows the server's own words and a transport failure shows the poster's error
        // text.
        if (error)
            Assert.Equal(outcome == Outcome.Refusal ? "The save was refused" : "Cannot connect to the game server (Connection refused)", _game.Label("Text_Error"));
        if (outcome == Outcome.Success)
        {
            // The server's values replace what was sent.
            Assert.Equal(("2", "3", "36"), (_game.Label("Counter_Level"), _game.Label("Counter_Life"), _game.Label("Counter_Truba")));
        }
        else if (member != "VictoryLevelAuto")
        {
            // A failed save must leave the player's counters alone. VictoryLevelAuto is left out
            // because Start has already moved its labels to level 1 and 200 pipes.
            Assert.Equal(("2", "4", "37"), (_game.Label("Counter_Level"), _game.Label("Counter_Life"), _game.Label("Counter_Truba")));
        }
    }

    [Fact]
    public void The_save_form_sends_the_stored_account_and_the_labels_as_they_stand()
    {
        // The leading zeros show that the label's text goes out unchanged: a round trip through a
        // number would send "37".
        _game.Harness.SetLabel("Counter_Truba", "0037");
        _game.Server.Click_Global_Save_Game();
        var form = _poster.Last.Form.Select(f => (f.Key, f.Value)).ToArray();
        // Arrays are compared in sequence, so the order of the fields is checked along with their
        // names and values.
        Assert.Equal(new[]
        {
            ("useremail", "ace@example.org"), ("userpassword", "ace-pass"), ("userlevelgame", "2"), ("userlifesgame", "4"),
            ("usercountertruba", "0037"), ("usercountertrubalevel", "400"), ("usertotalcountertruba", "140"),
        }, form);
        Assert.EndsWith("/Tavrolet/DatBas/savegame.php", _poster.Last.Url.AbsoluteUri);
    }

    [Fact]
    public void The_account_panel_has_a_button_that_saves_the_whole_game()
    {
        _game.Server.Click_Button_Start_Game();
        _game.Server.Click_Button_Kabinet();
        _game.Frames(1);
        // Counted as a difference, so a save sent while opening the panel would not be mistaken
        // for the button's.
        int before = _poster.To("savegame.php").Count();
        _game.Harness.Click("Button_Global_Save_Game");
        Assert.Equal(before + 1, _poster.To("savegame.php").Count());
        var save = _poster.Last;
        Assert.Equal("37", FieldOf(save, "usercountertruba"));
        // The request is still unanswered here, and the notice must wait for the reply.
        Assert.False(On("Toast"));

        Reply(save, Record(level: "2", lives: "4", pipes: "37", target: "400", timer: "140"));
        _game.Frames(1);
        Assert.True(On("Toast"), "a save that went through answers with a notice");
        Assert.Equal("Saved", _game.Label("Toast_Text"));
    }

    [Fact]
    public void The_account_panels_refresh_answers_with_a_notice_even_when_nothing_changed()
    {
        _game.Server.Click_Button_Start_Game();
        _game.Server.Click_Button_Kabinet();
        _game.Frames(1);
        _game.Harness.Click("Button_Update_Data");
        Assert.False(On("Toast"));

        // The record repeats the level, lives, pipes and target already on the labels, so the
        // notice cannot depend on a visible change.
        Reply(_poster.Last, Record(level: "2", lives: "4", pipes: "37", target: "400", timer: "140"));
        _game.Frames(1);
        Assert.True(On("Toast"), "a refresh that went through answers with a notice");
        Assert.Equal("Updated", _game.Label("Toast_Text"));
    }

    [Fact]
    public void The_game_over_save_sends_no_pipes_and_its_success_unlocks_start_over()
    {
        _game.Harness.SetLabel("Counter_Life", "0");
        _game.Frames(1);
        _game.Server.Click_Button_Save_Game_Over();
        // The label still held 37 when the lives ran out; the game-over save sends 0, so the
        // level's progress is given up.
        Assert.Equal("0", FieldOf(_poster.Last, "usercountertruba"));
        Assert.Equal("0", FieldOf(_poster.Last, "userlifesgame"));

        // The 5 lives in this record are what unlock starting over; the next test sends the same
        // reply with 0 lives and the button stays locked.
        Reply(_poster.Last, Record(level: "2", lives: "5", pipes: "0", target: "400"));
        _game.Frames(1);
        var s = _game.Server;
        Assert.True(s.Button_Start_Over.interactable);
        Assert.True(s.Button_Progress_Game_Over.interactable);
        Assert.False(s.Button_Save_Game_Over.interactable);
        Assert.Equal(new Color(86 / 255f, 1f, 0f, 1f), s.Button_Start_Over.caption!.color);
    }

    [Fact]
    public void A_game_over_save_whose_record_still_has_no_lives_keeps_start_over_locked()
    {
        _game.Harness.SetLabel("Counter_Life", "0");
        _game.Frames(1);
        _game.Server.Click_Button_Save_Game_Over();
        Reply(_poster.Last, Record(level: "2", lives: "0", pipes: "0", target: "400"));
        _game.Frames(2);
        Assert.False(_game.Server.Button_Start_Over.interactable);
        // The save button stays usable, so the player can ask again once the account has lives.
        Assert.True(_game.Server.Button_Save_Game_Over.interactable);
    }

    [Fact]
    public void The_menu_save_button_locks_at_once_and_stays_locked_after_a_failure_until_the_menu_is_continued()
    {
        var s = _game.Server;
        s.Click_Button_Save_Game_Menu_1();
        // Locked before any reply arrives, which keeps a second click from sending another save.
        Assert.False(s.Button_Save_Game_Menu_1.interactable);
        Fail(_poster.Last, "Request timeout");
        _game.Frames(1);
        Assert.False(s.Button_Save_Game_Menu_1.interactable);
        Assert.Equal(new Color(77 / 255f, 77 / 255f, 77 / 255f, 1f), s.Button_Save_Game_Menu_1.caption!.color);

        // Continuing the menu is what resets the block, so the next visit offers a save again even
        // after the failure.
        s.Click_Button_Continue_Game_Menu_1();
        Assert.True(s.Button_Save_Game_Menu_1.interactable);
        Assert.True(On("Panel_Text_SaveGame_Menu_1"));
        Assert.False(On("Ok_SaveGame_Menu_1"));
    }

    [Fact]
    public void A_successful_menu_save_swaps_the_block_for_its_confirmation()
    {
        _game.Server.Click_Button_Save_Game_Menu_1();
        // The reply has to carry a full record; its level and target match the labels, leaving the
        // swap of panels as the change under test.
        Reply(_poster.Last, Record(level: "2", target: "400"));
        _game.Frames(1);
        Assert.False(On("Panel_Text_SaveGame_Menu_1"));
        Assert.False(On("Button_Save_Game_Menu_1"));
        Assert.True(On("Ok_SaveGame_Menu_1"));
    }

    [Fact]
    public void The_level_victory_save_button_confirms_or_shows_its_block_again()
    {
        var s = _game.Server;
        s.Click_Button_Save_Game_Level();
        Reply(_poster.Last, Record(level: "2", target: "400"));
        _game.Frames(1);
        Assert.False(On("Block_Victory_Level"));
        Assert.True(On("Block_Ok_Save_Victory_Level"));

        // Saving again from the confirmed state shows that a refusal undoes the confirmation and
        // brings the save block back.
        s.Click_Button_Save_Game_Level();
        Reply(_poster.Last, "Refused");
        _game.Frames(1);
        Assert.True(On("Block_Victory_Level"));
        Assert.False(On("Block_Ok_Save_Victory_Level"));
    }

    [Fact]
    public void The_exit_dialog_save_confirms_and_closing_the_dialog_resets_it()
    {
        var s = _game.Server;
        s.Click_ButtonSaveGameProgress();
        Assert.False(s.ButtonSaveGameProgress.interactable);
        Reply(_poster.Last, Record(level: "2", target: "400"));
        _game.Frames(1);
        Assert.True(On("Ok_SaveGameProgress"));
        Assert.False(On("ButtonSaveGameProgress"));

        // Closing the dialog must clear the confirmation, or the next opening would show an old
        // save as done and offer no button.
        s.Click_Button_Close_Panel_Close_Game();
        Assert.True(On("ButtonSaveGameProgress"));
        Assert.True(s.ButtonSaveGameProgress.interactable);
        Assert.False(On("Ok_SaveGameProgress"));
    }

    [Fact]
    public void The_quit_save_is_sent_only_once_this_run_has_loaded_the_account()
    {
        // A stored email and password are not enough: until a record has been loaded, the labels
        // may not be the account's, and saving them could overwrite it.
        _game.Harness.Scene.NotifyQuit();
        Assert.Empty(_poster.Sent);

        _game.Server.Click_Button_Update_Data();
        Reply(_poster.Last, Record(level: "2", target: "400"));
        _game.Frames(1);
        _game.Harness.Scene.NotifyQuit();
        Assert.Single(_poster.To("savegame.php"));
        // The quit save has been sent but not answered, so its routine is the one still waiting.
        Assert.Equal(1, _game.Harness.Scene.Routines.WaitingOnOperationCount);
    }
}
