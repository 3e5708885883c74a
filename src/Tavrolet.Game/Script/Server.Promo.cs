using System.Collections;
using Tavrolet.Engine;
using Tavrolet.Protocol;

namespace Tavrolet.Game;

/// <summary>
/// Another player's promo code, entered right after registering (first place) or later from the
/// account screen's promo panel (second place). The server decides whether a code counts.
/// </summary>
public sealed partial class Server
{
    public InputField InputField_PromoCode_Drugoy_Igrok = null!;
    public InputField InputField_PromoCode_Drugoy_Igrok_2 = null!;
    /// <summary>The entry of the second place, inside Panel_PromoCode.</summary>
    public GameObject Panel_Input_PromoCode = null!;
    /// <summary>
    /// The done notice the player sees on the promo panel. Panel_Input_Ok_PromoCode belongs to the
    /// login/register screen, so the second place shows this one beside it.
    /// </summary>
    public GameObject? Panel_PromoCode_Ok;

    public void Click_Button_Activation_Promocod()
    {
        Panel_Error.SetActive(false);
        StartRoutine(InstallPromocodEnumerator());
        if (Button_Activation_Promocod != null) Lock(Button_Activation_Promocod);
    }

    public void Click_Button_Activation_Promocod_2()
    {
        Panel_Error.SetActive(false);
        StartRoutine(InstallPromocod2Enumerator());
        if (Button_Activation_Promocod_2 != null) Lock(Button_Activation_Promocod_2);
    }

    public void Click_Button_PromoCode()
    {
        Panel_Progress.SetActive(false);
        Panel_PromoCode?.SetActive(true);
        Panel_Error.SetActive(false);
        SecondPlacePanelChoice();
    }

    public void Click_Button_Close_Panel_PromoCode()
    {
        StartRoutine(UpDateEnumerator());
        Update_Counter_Function();
        Panel_PromoCode?.SetActive(false);
        Panel_Progress.SetActive(true);
        Panel_Error.SetActive(false);
    }

    /// <summary>The entry, or the done notice once this account has entered a code.</summary>
    void SecondPlacePanelChoice()
    {
        Counterpromcoddrugogoigroka.text = Scene.Settings.GetString("CounterPromocodDrugogoIgroka");
        bool entered = Counterpromcoddrugogoigroka.TryGetInt(out int value) && value == 1;
        Panel_Input_PromoCode.SetActive(!entered);
        Panel_Input_Ok_PromoCode.SetActive(entered);
        Panel_PromoCode_Ok?.SetActive(entered);
    }

    IEnumerator InstallPromocodEnumerator() => InstallPromocod(InputField_PromoCode_Drugoy_Igrok, OnFirstPlaceAccepted);

    IEnumerator InstallPromocod2Enumerator() => InstallPromocod(InputField_PromoCode_Drugoy_Igrok_2, OnSecondPlaceAccepted);

    void OnFirstPlaceAccepted()
    {
        Panel_Start_Game.SetActive(true);
        Panel_Registration.SetActive(false);
        Panel_Input_Promocod.SetActive(false);
        Panel_Input_Promocod_Ok.SetActive(true);
        Panel_Error.SetActive(false);
    }

    void OnSecondPlaceAccepted()
    {
        Panel_Input_PromoCode.SetActive(false);
        Panel_Input_Ok_PromoCode.SetActive(true);
        Panel_PromoCode_Ok?.SetActive(true);
        Panel_Error.SetActive(false);
    }

    /// <summary>Sends the other player's code as typed; on success the returned record is applied, hack flag aside.</summary>
    IEnumerator InstallPromocod(InputField enteredCode, Action onAccepted)
    {
        using var request = Post(Endpoints.InstallPromoCode,
        [
            Field(FormFields.UserEmail, StoredEmail),
            Field(FormFields.UserPassword, StoredPassword),
            Field(FormFields.UserPromoCode, StoredPromocod),
            Field(FormFields.OtherPlayerPromoCode, enteredCode.text),
        ]);
        yield return request;

        if (SucceededElseReport(request) && ApplyRecordKeepingHackPanel(request.Text)) onAccepted();
    }

    /// <summary>
    /// The full record apply without its hack-flag step: this reply must not show or hide the hack
    /// panel (the next login, refresh or save does), so the panel gets its state from before back.
    /// </summary>
    bool ApplyRecordKeepingHackPanel(string reply)
    {
        bool hackShown = Panel_Hack_Game.activeSelf;
        bool applied = FullRecordApply(reply);
        Panel_Hack_Game.SetActive(hackShown);
        return applied;
    }
}
