/*
 * Runs the account screen and judges the state of play from counter labels, whose text is the
 * working copy of level, lives, pipes and pipe target. Start fills the labels once. Update then
 * reads the counters back every frame, and hands a finished level, a finished game or spent lives
 * to CompleteLevel, CompleteGame or GameOver, which share StopPlay. The markers come last, so they
 * see any level change made in the same frame. The button handlers below switch panels, start
 * server routines or open web pages through OpenPage.
 */
using Tavrolet.Engine;
using Tavrolet.Protocol;

namespace Tavrolet.Game;

/// <summary>
/// The account screen: start-up steps, the per-frame watch over the level counters (level completion,
/// game completion, game over, level markers) and the buttons that open and close its panels.
/// </summary>
public sealed partial class Server
{
    /// <summary>The password on the account panel is never shown in the clear.</summary>
    public const string PasswordMask = "••••••••";

    /// <summary>
    /// Both states of a control share one colour and differ in alpha: 80 of 255 leaves the button
    /// text at about 31 percent, 20 of 255 leaves a label at about 8 percent.
    /// </summary>
    static readonly Color BonusOnButtonText = Rgba(0, 0, 0, 255);
    static readonly Color BonusOffButtonText = Rgba(0, 0, 0, 80);
    static readonly Color BonusOnLabel = Rgba(255, 254, 0, 255);
    static readonly Color BonusOffLabel = Rgba(255, 254, 0, 20);
    static readonly Color SaveGameOverUsable = Rgba(255, 255, 255, 250);
    static readonly Color GameOverFaded = Rgba(86, 255, 0, 20);

    protected override void Start()
    {
        Update_Counter_Function();
        Device_IMEI.text = DeviceIdentifier().Replace(" ", "", StringComparison.Ordinal);
        // A flag label that is not a number stops here, as every unreadable label does.
        Panel_Hack_Game.SetActive(Rules.ShutsGame(Counter.Float(Hackgame)));
        PromoPanelChoice();
    }

    /// <summary>
    /// Yields an empty string when there is no identifier source, when it returns null or when
    /// reading fails with one of the caught exceptions, so Start still reaches its hack-flag and
    /// promo steps.
    /// </summary>
    string DeviceIdentifier()
    {
        var device = _deviceId;
        if (device == null) return "";
        try { return device.Get() ?? ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Scene.Log.Error($"Server: the device identifier could not be read ({e.Message})");
            return "";
        }
    }

    /// <summary>The counter refresh: account labels from the counters and the stored account.</summary>
    public void Update_Counter_Function()
    {
        Kabinet_Real_Game_Lifes.text = Game_Counter_Life.text;
        Game_Counter_Bonus_Life_Menu_1.text = Kabinet_Avail_Bonus_Lifes.text;
        Kabinet_Email.text = StoredEmail;
        Kabinet_Promocod.text = StoredPromocod;
        // The mask has a fixed length, so it does not reveal how long the password is; an empty
        // label means none is stored.
        Kabinet_Password.text = StoredPassword.Length > 0 ? PasswordMask : "";
        Counter_Register_OK.SetInt(StoredRegisterOK);
        PromoPanelChoice();
    }

    protected override void Update()
    {
        // 1. copies
        Kabinet_Real_Game_Lifes.text = Game_Counter_Life.text;
        Game_Counter_Bonus_Life_Menu_1.text = Kabinet_Avail_Bonus_Lifes.text;

        // 2. bonus controls
        bool bonus = Counter.Int(Kabinet_Avail_Bonus_Lifes) >= 1;
        // The caption may be missing, so only its colour is skipped; the button itself is still
        // enabled or disabled below.
        if (Button_Get_Bonus_Lifes.caption != null) Button_Get_Bonus_Lifes.caption.color = bonus ? BonusOnButtonText : BonusOffButtonText;
        Kabinet_Get_Bonus_Lifes.color = bonus ? BonusOnLabel : BonusOffLabel;
        Button_Get_Bonus_Lifes.interactable = bonus;
        Button_Life_Bonus.interactable = bonus;

        // 3. level counters in canonical form
        int level = ReadCanonical(Game_Counter_Level);
        int target = ReadCanonical(Game_Counter_Truba_Level);
        int pipes = ReadCanonical(Game_Counter_Truba);

        // 4. level completion; it sets the pipes to 0, so one level at most per frame
        for (int n = 1; n < Rules.LevelCount; n++)
        {
            // The loop ends one short of the last level, which keeps TargetOf(n + 1) within the
            // levels and leaves the last one to the game completion step. The target label must
            // agree as well as the pipes, so a full pipe count beside another level's target
            // completes nothing.
            if (level == n && pipes == Rules.TargetOf(n) && target == Rules.TargetOf(n))
            {
                CompleteLevel(n);
                // These locals repeat what CompleteLevel has just written to the labels, because
                // the later steps of this frame use the locals and do not read the labels again.
                level = n + 1;
                pipes = 0;
                target = Rules.TargetOf(n + 1);
            }
        }

        // 5. game completion, once for each time the final values are reached
        bool final = level == Rules.LevelCount && pipes == Rules.TargetOf(Rules.LevelCount) && target == Rules.TargetOf(Rules.LevelCount);
        // CompleteGame leaves the counters at their final values, so the condition stays true
        // frame after frame. The flag lets only the first of those frames through and is cleared
        // once any counter moves away.
        if (final && !_gameCompletionDone) CompleteGame();
        _gameCompletionDone = final;

        // 6. game over
        if (ReadCanonical(Game_Counter_Life) < 1) GameOver();

        // 7. level markers
        ApplyMarkers(level, target, pipes);
    }

    /// <summary>
    /// Reads a counter and writes it back as plain digits, so a value accepted with leading zeros,
    /// such as 007, would be shown as 7. Twelve characters are enough for any int: the longest,
    /// -2147483648, takes eleven.
    /// </summary>
    static int ReadCanonical(Text label)
    {
        int value = Counter.Int(label);
        Span<char> digits = stackalloc char[12];
        value.TryFormat(digits, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        label.SetChars(digits[..written]);
        return value;
    }

    void StopPlay()
    {
        Time.TimeScale = 0f;
        Button_Pause.gameObject.SetActive(false);
        Button_Play.gameObject.SetActive(false);
        Button_Menu.gameObject.SetActive(false);
        Sounds_Jump_Bird.SetActive(false);
        Counter_Play.text = "3";
    }

    /// <summary>
    /// Moves the counters on to level n + 1 with no pipes, which also stops the same completion
    /// from matching again next frame. They are written before the save routine starts.
    /// </summary>
    void CompleteLevel(int n)
    {
        PlayerPrefsSafe.SetInt("CounterLimitAds", Rules.AdvertAllowance);
        StopPlay();
        Panel_Error.SetActive(false);
        Panel_Victory_Level.SetActive(true);
        Bird_.SetActive(false);
        Game_Counter_Level.SetInt(n + 1);
        Game_Counter_Truba.SetInt(0);
        Game_Counter_Truba_Level.SetInt(Rules.TargetOf(n + 1));
        StartRoutine(VictoryLevelSaveEnumerator());
    }

    void CompleteGame()
    {
        PlayerPrefsSafe.SetInt("CounterLimitAds", Rules.AdvertAllowance);
        StopPlay();
        Panel_Error.SetActive(false);
        Panel_Victory_Game.SetActive(true);
        Bird_.SetActive(false);
        Activ_10.SetActive(false);
        Zamok_10.SetActive(false);
        StartRoutine(GlobalSaveGameEnumerator());
    }

    /// <summary>
    /// Unlike game completion this has no once-only flag: it runs in every frame while the life
    /// counter is below 1, so each step must be harmless when repeated.
    /// </summary>
    void GameOver()
    {
        SetCaption(Button_Save_Game_Over, SaveGameOverUsable, true);
        SetCaption(Button_Progress_Game_Over, GameOverFaded, false);
        SetCaption(Button_Start_Over, GameOverFaded, false);
        StopPlay();
        Panel_Error.SetActive(false);
        Panel_Game_Over.SetActive(true);
        Bird_.SetActive(false);
    }

    /// <summary>
    /// Works from the current counters alone, not from the moment a level is completed, so a record
    /// loaded at a higher level gets its markers too.
    /// </summary>
    void ApplyMarkers(int level, int target, int pipes)
    {
        if (target >= Rules.PipesPerLevel && level >= 1)
        {
            Activ_1.SetActive(true);
            Zamok_1.SetActive(false);
        }
        for (int n = 2; n <= Rules.LevelCount; n++)
        {
            // Each level needs both its target and its number reached. The arrays are offset
            // differently: at level 3 with that level's target, n = 2 hides _activ[0] and
            // _zamok[1], and n = 3 hides _activ[1] and _zamok[2].
            if (target < Rules.TargetOf(n) || level < n) continue;
            _activ[n - 2].SetActive(false);
            _zamok[n - 1].SetActive(false);
        }
        // The last level's own marker also waits for the pipes, since reaching that level is not
        // yet finishing it.
        if (target >= Rules.TargetOf(Rules.LevelCount) && level >= Rules.LevelCount && pipes >= Rules.TargetOf(Rules.LevelCount))
        {
            Activ_10.SetActive(false);
            Zamok_10.SetActive(false);
        }
    }

    // ---- buttons ----

    public void Click_Button_Start_Game()
    {
        Scene_Progress.SetActive(true);
        Panel_Start_Game.SetActive(false);
        Scene_Loading.SetActive(false);
        Scene_LoginRegister.SetActive(false);
        Panel_Error.SetActive(false);
    }

    public void Click_Button_Kabinet()
    {
        // Fills the labels from the values already held, so the panel has content before the
        // refresh routine gets a reply.
        Update_Counter_Function();
        StartRoutine(UpDateEnumerator());
        Panel_Progress.SetActive(false);
        Panel_Kabinet.SetActive(true);
        Panel_Error.SetActive(false);
    }

    public void Click_Button_Close_Panel_Kabinet() => Swap(Panel_Kabinet, false);

    public void Click_Button_Garant() => Swap(Panel_Garant, true);
    public void Click_Button_Close_Panel_Garant() => Swap(Panel_Garant, false);
    public void Click_Button_Manual() => Swap(Panel_Manual, true);
    public void Click_Button_Close_Panel_Manual() => Swap(Panel_Manual, false);

    public void Click_Button_Close_Game()
    {
        Panel_Close_Game.SetActive(true);
        Panel_Progress.SetActive(false);
        Panel_Error.SetActive(false);
    }

    public void Click_Button_Close_Panel_Close_Game()
    {
        // Puts the save block back to its unsaved look, with text and button shown and the
        // confirmation hidden, so the next opening of the panel offers saving again.
        Panel_Text_SaveGameProgress.SetActive(true);
        ButtonSaveGameProgress.gameObject.SetActive(true);
        Ok_SaveGameProgress.SetActive(false);
        ButtonSaveGameProgress.interactable = true;
        Panel_Close_Game.SetActive(false);
        Panel_Progress.SetActive(true);
        Panel_Error.SetActive(false);
    }

    public void Click_Button_Exit_Game()
    {
        Panel_Error.SetActive(false);
        _application.Quit();
        Scene.Log.Info("= Exit Game =");
    }

    public void Click_Button_Clise_Game_HackGame() => Click_Button_Exit_Game();

    public void Click_Button_Share()
    {
        Panel_Error.SetActive(false);
        Scene_Game.SetActive(false);
        Panel_Progress.SetActive(false);
        Scene_Progress.SetActive(true);
        Panel_Share?.SetActive(true);
    }

    public void Click_Button_Close_Panel_Share()
    {
        Panel_Share?.SetActive(false);
        Panel_Progress.SetActive(true);
        Panel_Error.SetActive(false);
    }

    public void Click_Button_Language()
    {
        Panel_Error.SetActive(false);
        Scene_Game.SetActive(false);
        Panel_Progress.SetActive(false);
        Scene_Progress.SetActive(true);
        Panel_Language?.SetActive(true);
    }

    public void Click_Button_Close_Panel_Language()
    {
        Panel_Error.SetActive(false);
        Scene_Game.SetActive(false);
        Panel_Language?.SetActive(false);
        Scene_Progress.SetActive(true);
        Panel_Progress.SetActive(true);
    }

    public void Click_Button_Real_Winners() => OpenPage("/Tavrolet/Winners/Winners.php");

    public void Click_Button_WEB_Manual()
    {
        // The setting is read afresh on each click. Only the three listed codes open a page, so
        // the "None" stored by a new game opens nothing; EN gives a path ending in
        // InstructionsEN.php.
        language = Scene.Settings.GetString("Lang");
        if (language == "EN" || language == "UA" || language == "RU")
            OpenPage("/Tavrolet/Instructions/Instructions" + language + ".php");
    }

    /// <summary>
    /// Opens a page of the game server in the system browser: https, or plain http when the web root is the
    /// embedded server's own pages on loopback.
    /// </summary>
    void OpenPage(string path)
    {
        // The parts are joined without a separator, so path has to begin with a slash.
        var url = webURL + path;
        // The web root is passed as an allowed plain-http root only when it is itself a loopback
        // address; otherwise null is passed.
        if (!PageAddress.IsOpenable(url, PageAddress.IsLoopbackHttpRoot(webURL) ? webURL : null, out _))
        {
            Scene.Log.Error($"Server: '{url}' is neither an https address nor the game's own pages; the page is not opened");
            return;
        }
        var opener = _urlOpener;
        if (opener == null) Scene.Log.Error("Server: there is no browser to open pages in");
        else opener.Open(url);
    }

    /// <summary>Opens (or closes) a panel of the account screen in place of its home view.</summary>
    void Swap(GameObject panel, bool open)
    {
        // The panel and the home view get opposite states, so exactly one of the two is switched
        // on after either call.
        panel.SetActive(open);
        Panel_Progress.SetActive(!open);
        Panel_Error.SetActive(false);
    }
}
