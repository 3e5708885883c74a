/*
 * Sends the counters shown in the labels to the server and writes the record that comes back into
 * the same labels. Each button handler, the closing of the window and each named enumerator ends
 * in Save, with a SaveMember saying which kind of save it is. Save builds the form, waits, judges
 * the reply and hands the member to OnSaveSuccess, OnSaveRefusal or OnSaveTransportFailure. A new
 * member therefore needs a decision in all three, since one that is not listed falls into the
 * default or gets no steps of its own.
 */
using System.Collections;
using Tavrolet.Engine;
using Tavrolet.Protocol;

namespace Tavrolet.Game;

/// <summary>
/// Progress saves: every member posts the save form to "savegame.php" and applies the user record of the
/// reply; they differ in the pipe counter they send and in the panels they switch on each outcome.
/// </summary>
public sealed partial class Server
{
    /// <summary>
    /// White at alpha 20/255, about 0.08, so the caption of the save button almost disappears.
    /// </summary>
    static readonly Color SaveGameOverDone = Rgba(255, 255, 255, 20);
    /// <summary>
    /// Opaque green for the two game-over buttons that become usable once the save has succeeded.
    /// </summary>
    static readonly Color GameOverUsable = Rgba(86, 255, 0, 255);

    /// <summary>What a save member does on each outcome, after the full record apply on success.</summary>
    enum SaveMember
    {
        GlobalSave,
        Menu1,
        Progress,
        VictoryLevelButton,
        VictoryLevelAuto,
        /// <summary>
        /// Sends the pipe counter from the label, unlike the two game-over members.
        /// </summary>
        VictoryGame,
        /// <summary>
        /// Sends zero pipes and also switches the three game-over buttons, depending on the
        /// outcome.
        /// </summary>
        GameOver,
        /// <summary>
        /// Sends zero pipes like GameOver but leaves the game-over buttons alone.
        /// </summary>
        GameOver2,
        ExtraGlobal,
    }

    // ---- buttons ----

    public void Click_Global_Save_Game()
    {
        StartRoutine(GlobalSaveGameEnumerator());
        Panel_Error.SetActive(false);
    }

    /// <summary>
    /// The lock stops repeated saves from this menu; Click_Button_Continue_Game_Menu_1 unlocks the
    /// button and brings the save block back.
    /// </summary>
    public void Click_Button_Save_Game_Menu_1()
    {
        Panel_Error.SetActive(false);
        StartRoutine(SaveGameMenu1Enumerator());
        Lock(Button_Save_Game_Menu_1);
    }

    public void Click_ButtonSaveGameProgress()
    {
        Panel_Error.SetActive(false);
        StartRoutine(SaveGameProgressEnumerator());
        // Set directly instead of through Lock, so the caption keeps its colour.
        ButtonSaveGameProgress.interactable = false;
    }

    public void Click_Button_Save_Game_Level()
    {
        StartRoutine(SaveGameVictoryLevelEnumerator());
        Update_Counter_Function();
    }

    public void Click_Button_Save_Game_Game()
    {
        StartRoutine(VictoryGameSaveEnumerator());
        Update_Counter_Function();
    }

    public void Click_Button_Save_Game_Over()
    {
        StartRoutine(GameOverEnumerator());
        Update_Counter_Function();
    }

    /// <summary>
    /// Closing the window saves. Only once this run has loaded the account: before that the counters
    /// still hold the scene's starting values, which would overwrite the progress kept on the server.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        // FullRecordApply sets _recordApplied as its last step, after registration, login, refresh
        // or save alike, so any of them allows this save.
        if (_recordApplied) StartRoutine(GlobalSaveGameEnumerator());
    }

    // ---- the family ----

    IEnumerator GlobalSaveGameEnumerator() => Save(SaveMember.GlobalSave);
    IEnumerator SaveGameMenu1Enumerator() => Save(SaveMember.Menu1);
    IEnumerator SaveGameProgressEnumerator() => Save(SaveMember.Progress);
    IEnumerator SaveGameVictoryLevelEnumerator() => Save(SaveMember.VictoryLevelButton);
    IEnumerator VictoryLevelSaveEnumerator() => Save(SaveMember.VictoryLevelAuto);
    IEnumerator VictoryGameSaveEnumerator() => Save(SaveMember.VictoryGame);
    IEnumerator GameOverEnumerator() => Save(SaveMember.GameOver);
    IEnumerator GameOverEnumerator2() => Save(SaveMember.GameOver2);
    IEnumerator ExtraGlobalSaveGameEnumerator() => Save(SaveMember.ExtraGlobal);

    /// <summary>
    /// Started by a successful ExtraGlobal save. One second after the notice appears it adds one to
    /// the number in Counter_Error, for example 2 becomes 3.
    /// </summary>
    IEnumerator TextExtraGlobalSaveGameEnumerator()
    {
        yield return OneRealSecond;
        Counter_Error.SetInt(Counter.Int(Counter_Error) + 1);
    }

    IEnumerator Save(SaveMember member)
    {
        // A game over gives up the pipes collected: with 37 in the label the form still carries
        // "0". The label itself changes only when the reply is applied.
        bool zeroPipes = member is SaveMember.GameOver or SaveMember.GameOver2;
        // The label texts are read here, before the wait, so the form holds the counters as they
        // stood when it was built. The using keeps the request alive until the outcome steps have
        // read its text.
        using var request = Post(Endpoints.SaveGame,
        [
            Field(FormFields.UserEmail, StoredEmail),
            Field(FormFields.UserPassword, StoredPassword),
            Field(FormFields.UserLevel, Game_Counter_Level.text),
            Field(FormFields.UserLives, Game_Counter_Life.text),
            Field(FormFields.UserPipes, zeroPipes ? "0" : Game_Counter_Truba.text),
            Field(FormFields.UserPipeTarget, Game_Counter_Truba_Level.text),
            Field(FormFields.UserSpawnTimerTotal, Total_Counter_Truba.text),
        ]);
        yield return request;

        switch (RequestFrame.Judge(request))
        {
            case ReplyKind.TransportFailure:
                OnSaveTransportFailure(member, RequestFrame.TransportError(request));
                break;
            case ReplyKind.Refusal:
                OnSaveRefusal(member, request.Text);
                break;
            default:
                // When the reply cannot be read, FullRecordApply shows the error report and
                // returns false. The success steps are then skipped, so no panel claims that the
                // save is done.
                if (FullRecordApply(request.Text)) OnSaveSuccess(member);
                break;
        }
    }

    /// <summary>Told when the whole-game save's reply has been applied (the scene shows a notice).</summary>
    public Action? GlobalSaveDone;

    void OnSaveSuccess(SaveMember member)
    {
        // VictoryLevelAuto has no case: its success only applies the record and hides the error
        // panel below the switch.
        switch (member)
        {
            case SaveMember.GlobalSave:
                GlobalSaveDone?.Invoke();
                break;
            case SaveMember.Menu1:
                // The save text and button give way to the done notice;
                // Click_Button_Continue_Game_Menu_1 reverses these three steps.
                Panel_Text_SaveGame_Menu_1.SetActive(false);
                Button_Save_Game_Menu_1.gameObject.SetActive(false);
                Ok_SaveGame_Menu_1.SetActive(true);
                break;
            case SaveMember.Progress:
                Panel_Text_SaveGameProgress.SetActive(false);
                ButtonSaveGameProgress.gameObject.SetActive(false);
                Ok_SaveGameProgress.SetActive(true);
                break;
            case SaveMember.VictoryLevelButton:
                Block_Victory_Level.SetActive(false);
                Block_Ok_Save_Victory_Level.SetActive(true);
                Text_Attention_No_Internet.SetActive(false);
                break;
            case SaveMember.VictoryGame:
                Block_Victory_Game.SetActive(false);
                Block_Ok_Save_Victory_Game.SetActive(true);
                Text_Attention_No_Internet.SetActive(false);
                break;
            case SaveMember.GameOver:
                Text_Attention_No_Internet.SetActive(false);
                // Once the save is accepted it cannot be repeated, and the two ways out of the
                // game-over panel open.
                SetCaption(Button_Save_Game_Over, SaveGameOverDone, false);
                SetCaption(Button_Progress_Game_Over, GameOverUsable, true);
                SetCaption(Button_Start_Over, GameOverUsable, true);
                break;
            case SaveMember.GameOver2:
                Text_Attention_No_Internet.SetActive(false);
                break;
            case SaveMember.ExtraGlobal:
                Text_Attention_No_Internet.SetActive(false);
                Text_Extra_Global_Save_Game.SetActive(true);
                StartRoutine(TextExtraGlobalSaveGameEnumerator());
                break;
        }
        // Runs for every member, so an error left by an earlier attempt disappears after a
        // successful save.
        Panel_Error.SetActive(false);
    }

    void OnSaveRefusal(SaveMember member, string reply)
    {
        switch (member)
        {
            case SaveMember.VictoryLevelButton:
                // The player pressed this button, so the server's reply is shown and the save
                // block stays up for another try.
                ErrorReport(reply);
                Block_Victory_Level.SetActive(true);
                Block_Ok_Save_Victory_Level.SetActive(false);
                break;
            case SaveMember.GameOver:
                Text_Attention_No_Internet.SetActive(true);
                // The reverse of the success case: saving remains possible, while progress and
                // start over are closed until a save is accepted.
                SetCaption(Button_Save_Game_Over, SaveGameOverDone, true);
                SetCaption(Button_Progress_Game_Over, GameOverFaded, false);
                SetCaption(Button_Start_Over, GameOverFaded, false);
                break;
            // These members show the attention notice for a refusal too; the server's reply text
            // is not displayed.
            case SaveMember.VictoryLevelAuto or SaveMember.VictoryGame or SaveMember.GameOver2 or SaveMember.ExtraGlobal:
                Text_Attention_No_Internet.SetActive(true);
                break;
            // Reached by GlobalSave, Menu1 and Progress, which show the server's reply in the
            // error panel.
            default:
                ErrorReport(reply);
                break;
        }
    }

    void OnSaveTransportFailure(SaveMember member, string error)
    {
        switch (member)
        {
            // A lost connection during the automatic level save is passed over without a message,
            // whereas a refusal of the same save shows the notice.
            case SaveMember.VictoryLevelAuto:
                break;
            // Shows both the attention notice and the client's error text; the members in the next
            // case show only the notice.
            case SaveMember.VictoryGame:
                Text_Attention_No_Internet.SetActive(true);
                ErrorReport(error);
                break;
            case SaveMember.VictoryLevelButton or SaveMember.GameOver or SaveMember.GameOver2 or SaveMember.ExtraGlobal:
                Text_Attention_No_Internet.SetActive(true);
                break;
            // GlobalSave, Menu1 and Progress end here, with the error panel as their only sign of
            // failure.
            default:
                ErrorReport(error);
                break;
        }
    }
}
