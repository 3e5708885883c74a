/*
 * Switches the panels of the login/register screen and runs its two requests, registration and
 * login. A send handler clears the old error, starts its coroutine and locks its button;
 * InputField_Activ unlocks the buttons once the player returns to a form. Both coroutines pass a
 * success reply to FullRecordApply and open the next panel or screen only if it returns true.
 * Registration then leads to the promo-code entry, login straight to the account screen. Both set
 * the stored register flag, which decides whether the next start logs in by itself.
 */
using System.Collections;
using Tavrolet.Engine;
using Tavrolet.Protocol;

namespace Tavrolet.Game;

/// <summary>The login/register screen: its panels, registration and login.</summary>
public sealed partial class Server
{
    public void Click_Button_Login()
    {
        Panel_Login_Register.SetActive(false);
        Panel_Login_Game.SetActive(true);
        Panel_Error.SetActive(false);
        PromoPanelChoice();
    }

    public void Click_Button_Registration()
    {
        Panel_Login_Register.SetActive(false);
        Panel_Registration.SetActive(true);
        Panel_Error.SetActive(false);
        PromoPanelChoice();
    }

    public void Click_Button_Close_Registration()
    {
        Panel_Registration.SetActive(false);
        Panel_Login_Register.SetActive(true);
        Panel_Error.SetActive(false);
    }

    public void Click_Button_Close_Login_Game()
    {
        Panel_Login_Game.SetActive(false);
        Panel_Login_Register.SetActive(true);
        Panel_Error.SetActive(false);
    }

    /// <summary>
    /// Goes back to the game-loading screen, with Blok_Loading hidden so that no loading state is
    /// showing there.
    /// </summary>
    public void Click_Button_Close_Login_Register()
    {
        Panel_Login_Register.SetActive(false);
        Scene_LoginRegister.SetActive(false);
        Scene_LoadingGame.SetActive(true);
        Panel_Error.SetActive(false);
        Blok_Loading.SetActive(false);
    }

    /// <summary>
    /// The lock prevents a second registration while the first is running. After a refusal the
    /// button stays locked until InputField_Activ runs.
    /// </summary>
    public void Click_Button_Sign_Up()
    {
        Panel_Error.SetActive(false);
        StartRoutine(RegisterEnumerator());
        Lock(Button_Registration);
    }

    public void Click_Button_Login_User()
    {
        Panel_Error.SetActive(false);
        StartRoutine(LoginEnumerator());
        Lock(Button_Login_User);
    }

    /// <summary>Called by the forms' input fields when they are selected or typed in.</summary>
    public void InputField_Activ()
    {
        Panel_Error.SetActive(false);
        Unlock(Button_Login_User);
        Unlock(Button_Registration);
        Unlock(Button_Activation_Promocod);
        Unlock(Button_Activation_Promocod_2);
    }

    /// <summary>Shows the promo-code entry, or its already-done counterpart once a code was entered.</summary>
    void PromoPanelChoice()
    {
        Counterpromcoddrugogoigroka.text = Scene.Settings.GetString("CounterPromocodDrugogoIgroka");
        // The setting goes through the label because the number is parsed from the label. Only 1
        // counts as entered; 0, another number or text that is no integer leaves the entry open.
        bool entered = Counterpromcoddrugogoigroka.TryGetInt(out int value) && value == 1;
        Panel_Input_Promocod.SetActive(!entered);
        Panel_Input_Ok_PromoCode.SetActive(entered);
    }

    IEnumerator RegisterEnumerator()
    {
        using var request = Post(Endpoints.Register,
        [
            Field(FormFields.UserCountry, InputField_User_Country.text),
            Field(FormFields.UserEmail, InputField_User_Email.text),
            Field(FormFields.UserPassword, InputField_User_Password.text),
            Field(FormFields.UserDeviceId, Device_IMEI.text),
        ]);
        yield return request;

        // Judged here rather than through SucceededElseReport because a refusal also has to reset
        // the form panels and the stored flag.
        switch (RequestFrame.Judge(request))
        {
            case ReplyKind.TransportFailure:
                ErrorReport(RequestFrame.TransportError(request));
                break;
            case ReplyKind.Refusal:
                Panel_Input_Promocod.SetActive(false);
                Panel_Registration.SetActive(true);
                ErrorReport(request.Text);
                // With the flag at 0, Click_Button_Loading_Game opens the login/register screen
                // instead of trying the stored account.
                StoreRegisterOK(0);
                break;
            default:
                // The Registration kind leaves the hack flag and the spawn timer total untouched.
                // On an unreadable reply the error report is already up, so the form stays open
                // and the flag keeps its value.
                if (!FullRecordApply(request.Text, UserRecordKind.Registration)) break;
                StoreRegisterOK(1);
                NewFigures();
                Panel_Input_Promocod.SetActive(true);
                Panel_Registration.SetActive(false);
                Panel_Error.SetActive(false);
                break;
        }
    }

    /// <summary>Success steps shared by the login form and the data refresh: the account screen opens.</summary>
    void OpenSignedInAccount()
    {
        // Undoes the lock set by Click_Button_Login_User, so the form is usable when it is shown
        // again.
        Unlock(Button_Login_User);
        Panel_Login_Game.SetActive(false);
        Scene_LoginRegister.SetActive(false);
        Scene_Progress.SetActive(true);
        Panel_Error.SetActive(false);
    }

    IEnumerator LoginEnumerator()
    {
        using var request = Post(Endpoints.Login,
        [
            Field(FormFields.UserEmail, InputField_Login_User_Email.text),
            Field(FormFields.UserPassword, InputField_Login_User_Password.text),
        ]);
        yield return request;

        // The order matters: the reply is parsed only once it is judged a success. SignedIn sets
        // the stored register flag to 1.
        if (SucceededElseReport(request) && FullRecordApply(request.Text, extras: RecordExtras.SignedIn))
            OpenSignedInAccount();
    }
}
