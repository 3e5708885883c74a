using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// The account controller: every exchange with the game server and the account screens. One class,
/// one file per concern:
/// Server.RequestFrame.cs (the reply steps shared by every request), Server.Registration.cs (register
/// and log in), Server.AccountScreen.cs (start-up, the per-frame level watch, the account screen's
/// buttons), Server.StartupSync.cs (the stored account at start, the data refresh), Server.Saving.cs
/// (progress saves). The fields below are set by the scene (SceneSetup/AccountScreens.cs).
/// </summary>
public sealed partial class Server : Component
{
    // ---- account fields: the last user record applied ----
    public string userEmail = "";
    public string userPromokod = "";
    public string userPassword = "";
    public string userHackgame = "";
    public string userLevelgame = "";
    public string userLifesgame = "";
    public string userCountertruba = "";
    public string userTotalcountertruba = "";
    public string userTotalinstallpromocod = "";
    public string userTotalbonuslifes = "";
    public string userRealbonuslifes = "";
    public string userCounterpromcoddrugogoigroka = "";
    public string userCountertrubalevel = "";

    // ---- request frame ----
    public string errorMessage = "";
    /// <summary>The base URL, "https://host/Tavrolet/DatBas/" (a build setting).</summary>
    public string rootURL = "";
    /// <summary>The web root of the instruction and winners pages, "https://host".</summary>
    public string webURL = "";
    public string language = "";
    public GameObject Panel_Error = null!;
    public Text Text_Error = null!;
    public GameObject Panel_Hack_Game = null!;

    /// <summary>Shown when a success reply is not a readable user record, in the three languages.</summary>
    public string textBadReplyEnglish = "", textBadReplyUkraine = "", textBadReplyRussian = "";

    // ---- counter labels shared with the play field ----
    public Text Game_Counter_Level = null!;
    public Text Game_Counter_Life = null!;
    public Text Game_Counter_Truba = null!;
    public Text Game_Counter_Truba_Level = null!;
    public Text Total_Counter_Truba = null!;
    public Text Timer_Pusk_Truba = null!;
    public Text Counter_Play = null!;

    // ---- account labels ----
    public Text Kabinet_Total_Install_Promocod = null!;
    public Text Kabinet_Total_Bonus_Lifes = null!;
    public Text Kabinet_Avail_Bonus_Lifes = null!;
    public Text Kabinet_Get_Bonus_Lifes = null!;
    public Text Kabinet_Real_Game_Lifes = null!;
    public Text Game_Counter_Bonus_Life_Menu_1 = null!;
    public Text Kabinet_Email = null!;
    public Text Kabinet_Promocod = null!;
    public Text Kabinet_Password = null!;
    public Text Counter_Register_OK = null!;
    public Text Counterpromcoddrugogoigroka = null!;
    public Text Device_IMEI = null!;
    public Text Hackgame = null!;
    public Text Counter_Is_1 = null!, Counter_Is_2 = null!, Counter_Is_3 = null!;
    public Text CounterLoading = null!;
    public Text Counter_Error = null!;

    // ---- screens ----
    public GameObject Scene_Loading = null!;
    public GameObject Scene_LoginRegister = null!;
    public GameObject Scene_LoadingGame = null!;
    public GameObject Scene_Progress = null!;
    public GameObject Scene_Game = null!;

    // ---- login / register ----
    public GameObject Panel_Login_Register = null!;
    public GameObject Panel_Registration = null!;
    public GameObject Panel_Login_Game = null!;
    public GameObject Panel_Input_Promocod = null!;
    public GameObject Panel_Input_Ok_PromoCode = null!;
    public GameObject Panel_Input_Promocod_Ok = null!;
    public InputField InputField_User_Country = null!;
    public InputField InputField_User_Email = null!;
    public InputField InputField_User_Password = null!;
    public InputField InputField_Login_User_Email = null!;
    public InputField InputField_Login_User_Password = null!;
    public Button Button_Registration = null!;
    public Button Button_Login_User = null!;
    /// <summary>The promo-code step's send buttons; absent until that step has its request.</summary>
    public Button? Button_Activation_Promocod, Button_Activation_Promocod_2;

    // ---- game-loading screen ----
    public Button Button_Loading_Game = null!;
    public GameObject Blok_Loading = null!;
    public GameObject Text_No_Internet = null!;

    // ---- account screen ----
    public GameObject Panel_Progress = null!;
    public GameObject Panel_Kabinet = null!;
    public GameObject Panel_Garant = null!;
    public GameObject Panel_Manual = null!;
    public GameObject Panel_Close_Game = null!;
    public GameObject? Panel_Share;
    public GameObject? Panel_Language;
    public GameObject? Panel_PromoCode;
    public GameObject Panel_Start_Game = null!;
    public Button Button_Get_Bonus_Lifes = null!;
    public Button Button_Life_Bonus = null!;
    public GameObject Zamok_1 = null!, Zamok_2 = null!, Zamok_3 = null!, Zamok_4 = null!, Zamok_5 = null!,
        Zamok_6 = null!, Zamok_7 = null!, Zamok_8 = null!, Zamok_9 = null!, Zamok_10 = null!;
    public GameObject Activ_1 = null!, Activ_2 = null!, Activ_3 = null!, Activ_4 = null!, Activ_5 = null!,
        Activ_6 = null!, Activ_7 = null!, Activ_8 = null!, Activ_9 = null!, Activ_10 = null!;
    public GameObject Complete_1 = null!, Complete_2 = null!, Complete_3 = null!, Complete_4 = null!, Complete_5 = null!,
        Complete_6 = null!, Complete_7 = null!, Complete_8 = null!, Complete_9 = null!, Complete_10 = null!;

    // ---- play field ----
    public GameObject Panel_Victory_Level = null!;
    public GameObject Panel_Victory_Game = null!;
    public GameObject Panel_Game_Over = null!;
    public GameObject Bird_ = null!;
    public Button Button_Pause = null!, Button_Play = null!, Button_Menu = null!;
    public GameObject Sounds_Jump_Bird = null!;
    public Button Button_Save_Game_Over = null!;
    public Button Button_Progress_Game_Over = null!;
    public Button Button_Start_Over = null!;

    // ---- save blocks and notices ----
    public GameObject Panel_Text_SaveGame_Menu_1 = null!;
    public Button Button_Save_Game_Menu_1 = null!;
    public GameObject Ok_SaveGame_Menu_1 = null!;
    public GameObject Panel_Text_SaveGameProgress = null!;
    public Button ButtonSaveGameProgress = null!;
    public GameObject Ok_SaveGameProgress = null!;
    public GameObject Block_Victory_Level = null!;
    public GameObject Block_Ok_Save_Victory_Level = null!;
    public GameObject Block_Victory_Game = null!;
    public GameObject Block_Ok_Save_Victory_Game = null!;
    public GameObject Text_Attention_No_Internet = null!;
    public GameObject Text_Extra_Global_Save_Game = null!;

    // ---- platform ----
    [Resolved] ICredentialStore _credentials = null!;
    [Resolved] IApplication _application = null!;
    [Resolved(Optional = true)] IFormPoster? _poster = null;
    [Resolved(Optional = true)] IDeviceId? _deviceId = null;
    [Resolved(Optional = true)] IUrlOpener? _urlOpener = null;

    /// <summary>True once this run has applied a user record, so the labels hold the account's own progress.</summary>
    bool _recordApplied;

    /// <summary>The game completion ran for the current 10 / 2000 / 2000 and waits for the values to change.</summary>
    bool _gameCompletionDone;

    GameObject[] _zamok = null!, _activ = null!;

    protected override void Awake()
    {
        _zamok = [Zamok_1, Zamok_2, Zamok_3, Zamok_4, Zamok_5, Zamok_6, Zamok_7, Zamok_8, Zamok_9, Zamok_10];
        _activ = [Activ_1, Activ_2, Activ_3, Activ_4, Activ_5, Activ_6, Activ_7, Activ_8, Activ_9, Activ_10];
    }

    // ---- stored account ----

    string StoredEmail => Scene.Settings.GetString("UserEmail");
    string StoredPromocod => Scene.Settings.GetString("UserPromocod");
    string StoredPassword => _credentials.Get("UserPassword");
    int StoredRegisterOK => Scene.Settings.GetInt("CountRegisterOK", 0);

    void StoreRegisterOK(int value)
    {
        Counter_Register_OK.SetInt(value);
        Scene.Settings.SetInt("CountRegisterOK", value);
        Scene.Settings.Save();
    }

    // ---- small helpers ----

    static readonly Color LockedText = Rgba(77, 77, 77, 255);
    static readonly Color UnlockedText = Rgba(255, 250, 95, 255);

    static Color Rgba(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    static void Lock(Button button) => SetCaption(button, LockedText, interactable: false);

    static void Unlock(Button? button)
    {
        if (button != null) SetCaption(button, UnlockedText, interactable: true);
    }

    static void SetCaption(Button button, Color color, bool interactable)
    {
        if (button.caption != null) button.caption.color = color;
        button.interactable = interactable;
    }
}
