/*
 * Runs one level's pipe spawning from numbers kept in on-screen labels. Start restores the stored
 * sound and background choices and starts a routine that adds one to the Timer_Pusk_Truba label
 * each game second. On each Update the level's target picks a schedule, and Walk switches spawners
 * on or off to match the timer. The label is the only copy of the timer, so when Walk lifts or
 * loops it, the routine counts on from the new value.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// The game controller: set-up, the spawn timer, the spawn schedule and the frame-rate display here;
/// the game screen's handlers and the loading and resume routines in Script_Game.Handlers.cs;
/// the schedule tables in Script_Game.Schedules.cs.
/// </summary>
public sealed partial class Script_Game : Component
{
    [Resolved] IApplication _application = null!;
    public Text Counter_Level = null!;
    public Text Counter_Truba = null!;
    /// <summary>
    /// The level's pipe target. Update reads it as a number to pick the schedule, so a changed
    /// label takes effect on the next frame.
    /// </summary>
    public Text Counter_Truba_Level = null!;
    public Text Total_Counter_Truba = null!;
    public Text Counter_Life = null!;
    public Text Counter_Play = null!;
    public Text Counter_Panel_Loading_Level = null!;
    public Button Button_Pause = null!, Button_Play = null!, Button_Menu = null!;
    public GameObject Panel_Menu = null!;
    public GameObject Canvas_Truba = null!;
    public GameObject Bird = null!;
    public GameObject Bird_Anime = null!;
    public GameObject Sounds_Jump_Bird = null!, Sounds_Jump_Bird_2 = null!;
    public GameObject Menu_1 = null!;
    public GameObject Panel_Close_Game = null!;
    public GameObject Scene_Loading = null!, Scene_LoginRegister = null!;
    public GameObject Scene_Progress = null!;
    public GameObject Scene_Game = null!;
    public GameObject Panel_Error = null!;
    public GameObject Panel_Victory_Level = null!;
    public GameObject Tap_Anime = null!;
    public Button Button_Start_Game = null!;
    public GameObject Panel_Loading_Level = null!;
    public GameObject Panel_Game_Over = null!;
    public GameObject Panel_Main_ADS = null!;
    public Text Counter_Game_Fon = null!;
    public Button Button_Fon_1 = null!, Button_Fon_2 = null!, Button_Fon_3 = null!, Button_Fon_4 = null!;
    public GameObject Fon_1 = null!, Fon_2 = null!, Fon_3 = null!, Fon_4 = null!;
    public Button Button_Sounds_On = null!, Button_Sounds_Off = null!;
    public GameObject Sounds_Button = null!;
    public Text Counter_Game_Sounds = null!;
    /// <summary>
    /// Holds the spawn timer itself as well as showing it. The routine, Update and Walk share it,
    /// so any other write to this text moves the level to another point of its pattern.
    /// </summary>
    public Text Timer_Pusk_Truba = null!;
    /// <summary>
    /// Schedule A's spawners, one per window in order. Schedules B and C also switch Pusk_Truba_1
    /// off, so a spawner left on from an earlier level stops.
    /// </summary>
    public GameObject Pusk_Truba_1 = null!, Pusk_Truba_2 = null!, Pusk_Truba_3 = null!, Pusk_Truba_4 = null!,
        Pusk_Truba_5 = null!, Pusk_Truba_6 = null!, Pusk_Truba_7 = null!, Pusk_Truba_8 = null!,
        Pusk_Truba_9 = null!, Pusk_Truba_10 = null!, Pusk_Truba_11 = null!, Pusk_Truba_12 = null!,
        Pusk_Truba_13 = null!, Pusk_Truba_14 = null!, Pusk_Truba_15 = null!, Pusk_Truba_16 = null!,
        Pusk_Truba_17 = null!, Pusk_Truba_18 = null!, Pusk_Truba_19 = null!, Pusk_Truba_20 = null!;
    public GameObject Pusk_Truba_60 = null!, Pusk_Truba_70 = null!, Pusk_Truba_80 = null!, Pusk_Truba_90 = null!,
        Pusk_Truba_100 = null!, Pusk_Truba_110 = null!, Pusk_Truba_120 = null!, Pusk_Truba_130 = null!,
        Pusk_Truba_140 = null!, Pusk_Truba_150 = null!, Pusk_Truba_160 = null!, Pusk_Truba_170 = null!,
        Pusk_Truba_180 = null!, Pusk_Truba_190 = null!, Pusk_Truba_200 = null!;
    public GameObject Pusk_Truba_10_1 = null!, Pusk_Truba_10_2 = null!, Pusk_Truba_10_3 = null!,
        Pusk_Truba_10_4 = null!, Pusk_Truba_10_5 = null!;
    public Text Counter_Fps = null!;

    static readonly YieldInstruction OneGameSecond = Wait.GameSeconds(1f);

    /// <summary>
    /// Steps a second: input, physics and routines run far above any display's rate, so a tap is taken
    /// within about a millisecond and the flight is the same on a 60 Hz and a 144 Hz display.
    /// </summary>
    public const int StepsPerSecond = 900;

    protected override void Awake()
    {
        Time.VSyncCount = -1;
        Time.TargetFrameRate = StepsPerSecond;
        Scene.Audio.Paused = false;
    }

    protected override void Start()
    {
        Timer_Pusk_Truba.SetInt(Counter.Int(Timer_Pusk_Truba));
        StartRoutine(TimerPuskTrubas());
        Counter_Play.SetFloat(3);
        Button_Pause.gameObject.SetActive(false);
        Button_Play.gameObject.SetActive(false);
        Button_Menu.gameObject.SetActive(false);
        Panel_Loading_Level.SetActive(false);
        // Must come before the stored sound choice is applied below, which may pause the audio
        // again.
        Scene.Audio.Paused = false;
        Panel_Main_ADS.SetActive(false);

        Counter_Game_Sounds.SetInt(Scene.Settings.GetInt("GameSounds"));
        int sounds = Counter.Int(Counter_Game_Sounds);
        // Only 0 and 1 are acted on; any other number leaves both buttons as they were and the
        // audio running.
        if (sounds == 0) ShowSoundSwitch(soundOn: false);
        else if (sounds == 1) ShowSoundSwitch(soundOn: true);

        Counter_Game_Fon.SetInt(Scene.Settings.GetInt("GameFon"));
        int fon = Counter.Int(Counter_Game_Fon);
        if (fon is >= 1 and <= 4) ShowBackground(fon);
    }

    /// <summary>The spawn timer: one tick per second of running play.</summary>
    public System.Collections.IEnumerator TimerPuskTrubas()
    {
        while (true)
        {
            yield return OneGameSecond;
            // Reads the label afresh on each tick: after schedule A loops from 2000 to 303, the
            // next tick gives 304.
            Timer_Pusk_Truba.SetInt(Counter.Int(Timer_Pusk_Truba) + 1);
        }
    }

    protected override void Update()
    {
        int target = Counter.Int(Counter_Truba_Level);
        int timer = Counter.Int(Timer_Pusk_Truba);
        // Copied before Walk runs, so in a frame that lifts or loops the timer this shows the old
        // value until the next Update.
        Total_Counter_Truba.SetInt(timer);
        var schedule = SpawnSchedule.ForTarget(target);
        // With target 400 and timer 150, Walk leaves Pusk_Truba_1 off and Pusk_Truba_2 on; at 101,
        // between windows, both are off. A target without a schedule leaves the spawners untouched
        // while the timer counts on.
        if (schedule != null) Walk(schedule, timer);
    }

    protected override void OnGUI() => Counter_Fps.SetFloat(1f / Time.DeltaTime, "0.0000");

    /// <summary>
    /// Shows only the button for the opposite choice, and pauses or resumes the scene's audio to
    /// match.
    /// </summary>
    void ShowSoundSwitch(bool soundOn)
    {
        Button_Sounds_Off.gameObject.SetActive(soundOn);
        Button_Sounds_On.gameObject.SetActive(!soundOn);
        Scene.Audio.Paused = !soundOn;
    }

    /// <summary>
    /// Expects k from 1 to 4, which Start checks first; any other value would hide all four
    /// backgrounds. The chosen one's button is disabled: k = 2 shows Fon_2 and leaves buttons 1, 3
    /// and 4 clickable.
    /// </summary>
    void ShowBackground(int k)
    {
        Fon_1.SetActive(k == 1);
        Fon_2.SetActive(k == 2);
        Fon_3.SetActive(k == 3);
        Fon_4.SetActive(k == 4);
        Button_Fon_1.interactable = k != 1;
        Button_Fon_2.interactable = k != 2;
        Button_Fon_3.interactable = k != 3;
        Button_Fon_4.interactable = k != 4;
    }
}
