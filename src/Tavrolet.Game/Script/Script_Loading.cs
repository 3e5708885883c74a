/*
 * Chooses in OnEnable between waiting for a language and counting down, and moves on through
 * Leave. Without a stored language the panel stays up until a click reaches ChooseLanguage; with a
 * known code, Perehod counts down the number in Counter_Perehod, and Click_ButtonPlay also leads
 * to Leave. Both kinds of click save the game sound as on, while the countdown leaves that setting
 * alone.
 */
using System.Collections;
using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// The loading screen: the first language choice on the very first run, otherwise a countdown of real
/// seconds; then on to the login/register screen, or to the game-loading screen when an account is
/// signed in on this device.
/// </summary>
public sealed class Script_Loading : Component
{
    public Text Counter_Perehod = null!;
    public GameObject Scene_LoadingGame = null!;
    public GameObject Scene_Loading = null!;
    public GameObject Scene_LoginRegister = null!;
    public GameObject Panel_Login_Register = null!;
    public GameObject Blok_Loading = null!;
    public GameObject Scene_Language = null!;
    public GameObject Text_Tavrolet_1 = null!;
    public GameObject Text_Tavrolet_2 = null!;
    public GameObject Panel_Language_2 = null!;
    public GameObject Blok_Button_Play = null!;
    public string language = "";

    static readonly YieldInstruction OneRealSecond = Wait.RealSeconds(1f);

    protected override void Awake()
    {
        if (Scene.Settings.HasKey("Lang")) language = Scene.Settings.GetString("Lang");
    }

    protected override void OnEnable()
    {
        Scene.Audio.Paused = false;
        if (!Scene.Settings.HasKey("Lang"))
        {
            Panel_Language_2.SetActive(true);
            Blok_Button_Play.SetActive(false);
            Text_Tavrolet_1.SetActive(true);
            Text_Tavrolet_2.SetActive(false);
            return;
        }
        language = Scene.Settings.GetString("Lang");
        // These are the codes that ChooseLanguage stores, and only they start the countdown.
        if (language == "EN" || language == "UA" || language == "RU")
        {
            Panel_Language_2.SetActive(false);
            Text_Tavrolet_1.SetActive(false);
            Text_Tavrolet_2.SetActive(true);
            StartRoutine(Perehod());
        }
    }

    IEnumerator Perehod()
    {
        while (true)
        {
            yield return OneRealSecond;
            // Counts from the number the label holds: 3 becomes 2, 1 and 0, and the screen is left
            // after three seconds.
            float c = Counter.Float(Counter_Perehod) - 1;
            Counter_Perehod.SetFloat(c);
            if (c <= 0)
            {
                Leave();
                yield break;
            }
        }
    }

    public void Click_Button_EN() => ChooseLanguage("EN");
    public void Click_Button_UA() => ChooseLanguage("UA");
    public void Click_Button_RU() => ChooseLanguage("RU");

    void ChooseLanguage(string code)
    {
        // Once this key is saved, the next OnEnable takes the countdown path instead of asking
        // again.
        Scene.Settings.SetString("Lang", code);
        Scene.Settings.Save();
        Scene.Audio.Paused = false;
        SoundOn();
        Leave();
    }

    public void Click_ButtonPlay()
    {
        Scene.Audio.Paused = false;
        SoundOn();
        Leave();
    }

    void SoundOn()
    {
        // Script_Game.Start reads this value, and 1 makes it start with the audio running.
        Scene.Settings.SetInt("GameSounds", 1);
        Scene.Settings.Save();
    }

    void Leave()
    {
        // A missing key reads as 0, so a device without a recorded sign-in goes to the
        // login/register screen.
        if (Scene.Settings.GetInt("CountRegisterOK", 0) != 1)
        {
            Scene_LoginRegister.SetActive(true);
            Panel_Login_Register.SetActive(true);
            Blok_Loading.SetActive(false);
            Scene_LoadingGame.SetActive(false);
        }
        else
        {
            Scene_LoadingGame.SetActive(true);
        }
        Scene_Loading.SetActive(false);
    }
}
