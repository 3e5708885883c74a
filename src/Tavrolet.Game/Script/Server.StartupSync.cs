using System.Collections;
using Tavrolet.Engine;
using Tavrolet.Protocol;

namespace Tavrolet.Game;

/// <summary>The stored account logged in again at start, the data refresh, and the ways into the account screen.</summary>
public sealed partial class Server
{
    /// <summary>
    /// The one-second step shared by both loading pauses and by the delay after an extra save.
    /// </summary>
    static readonly YieldInstruction OneRealSecond = Wait.RealSeconds(1f);

    public void Click_Button_Loading_Game()
    {
        Panel_Error.SetActive(false);
        // The flag is 1 after a successful registration or login and 0 when nothing is stored; any
        // value but 1 leads to the login/register screen.
        int registered = StoredRegisterOK;
        if (registered == 1)
        {
            Blok_Loading.SetActive(true);
            StartRoutine(CounterLoadingGame());
        }
        else
        {
            Scene_LoginRegister.SetActive(true);
            Panel_Login_Register.SetActive(true);
            Scene_Loading.SetActive(false);
            Scene_LoadingGame.SetActive(false);
            Blok_Loading.SetActive(false);
        }
        // A known account cannot start the start-up login twice.
        Button_Loading_Game.interactable = registered != 1;
        PromoPanelChoice();
    }

    public void Click_Button_Update_Data()
    {
        StartRoutine(UpDateEnumerator());
        Panel_Error.SetActive(false);
    }

    public void Click_Button_Continue_Game()
    {
        Panel_Input_Promocod.SetActive(false);
        Scene_LoginRegister.SetActive(false);
        Scene_Progress.SetActive(true);
        Panel_Progress.SetActive(true);
        Panel_Error.SetActive(false);
    }

    /// <summary>
    /// Unlike Click_Button_Continue_Game, this also closes Panel_Input_Promocod_Ok, the notice
    /// OnFirstPlaceAccepted opens once a code is accepted.
    /// </summary>
    public void Click_Button_Continue_Game_2()
    {
        Panel_Input_Promocod_Ok.SetActive(false);
        Panel_Input_Promocod.SetActive(false);
        Scene_LoginRegister.SetActive(false);
        Scene_Progress.SetActive(true);
        Panel_Progress.SetActive(true);
        Panel_Error.SetActive(false);
    }

    /// <summary>
    /// Restores the save block that a successful Menu1 save replaced with its done notice, so the
    /// menu can save again.
    /// </summary>
    public void Click_Button_Continue_Game_Menu_1()
    {
        Panel_Error.SetActive(false);
        Panel_Text_SaveGame_Menu_1.SetActive(true);
        Button_Save_Game_Menu_1.gameObject.SetActive(true);
        Ok_SaveGame_Menu_1.SetActive(false);
        Unlock(Button_Save_Game_Menu_1);
    }

    /// <summary>The first loading pause: one real second, then the start-up login.</summary>
    IEnumerator CounterLoadingGame()
    {
        while (true)
        {
            yield return OneRealSecond;
            // The count is kept in the label, not in a local. From 0 the first tick gives 1, which
            // already ends this pause.
            float c = Counter.Float(CounterLoading) + 1;
            CounterLoading.SetFloat(c);
            if (c >= 1)
            {
                StartRoutine(StartSceneEnumerator());
                // The second pause needs this reset: starting from 1 it would reach its limit of 2
                // after one second instead of two.
                CounterLoading.SetFloat(0);
                yield break;
            }
        }
    }

    IEnumerator StartSceneEnumerator()
    {
        using var request = Post(Endpoints.Login, StoredAccountForm());
        yield return request;

        // Judged here because start-up failures have their own displays: the no-internet text for
        // a lost connection, the login screen for a refusal.
        switch (RequestFrame.Judge(request))
        {
            case ReplyKind.TransportFailure:
                Text_No_Internet.SetActive(true);
                // Click_Button_Loading_Game disabled the button for a known account, so without
                // this the player could not retry.
                Button_Loading_Game.interactable = true;
                break;
            case ReplyKind.Refusal:
                // The server no longer takes the stored account: sign in again, no message.
                Scene_Loading.SetActive(false);
                Scene_LoadingGame.SetActive(false);
                Scene_LoginRegister.SetActive(true);
                Panel_Login_Register.SetActive(true);
                Text_No_Internet.SetActive(false);
                Button_Loading_Game.interactable = true;
                break;
            default:
                if (!FullRecordApply(request.Text, extras: RecordExtras.SignedIn | RecordExtras.NewFigures))
                {
                    // Unreadable: the error report is up; the load button may try again.
                    Button_Loading_Game.interactable = true;
                    break;
                }
                // The record is already applied at this point; the pause only delays the change of
                // screen. The button stays disabled on this path.
                StartRoutine(OkCounterLoadingGame());
                Text_No_Internet.SetActive(false);
                break;
        }
    }

    /// <summary>The second loading pause: two real seconds after the reply, then the account screen.</summary>
    IEnumerator OkCounterLoadingGame()
    {
        while (true)
        {
            yield return OneRealSecond;
            float c = Counter.Float(CounterLoading) + 1;
            CounterLoading.SetFloat(c);
            // The label goes 0, 1, 2, so the screens change on the second tick.
            if (c >= 2)
            {
                Text_No_Internet.SetActive(false);
                Blok_Loading.SetActive(false);
                Scene_Loading.SetActive(false);
                Scene_LoginRegister.SetActive(false);
                Scene_Progress.SetActive(true);
                Panel_Error.SetActive(false);
                Scene_LoadingGame.SetActive(false);
                Button_Loading_Game.interactable = false;
                CounterLoading.SetFloat(0);
                yield break;
            }
        }
    }

    IEnumerator UpDateEnumerator()
    {
        using var request = Post(Endpoints.Update, StoredAccountForm());
        yield return request;

        if (SucceededElseReport(request) && FullRecordApply(request.Text, extras: RecordExtras.SignedIn))
        {
            OpenSignedInAccount();
            DataRefreshed?.Invoke();
        }
    }

    /// <summary>
    /// Told when the refresh's record has been applied: numbers that did not change would otherwise leave
    /// the button looking as if it did nothing (the scene shows a notice).
    /// </summary>
    public Action? DataRefreshed;
}
