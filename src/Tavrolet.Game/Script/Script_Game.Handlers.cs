/*
 * Moves the game screen between running, paused, menu, loading and progress states by switching
 * objects on and off. Handlers that pause play or load a level set the time scale to 0, and Play
 * is the one method here that sets it to 1. Click_Button_Play starts that countdown from the 3
 * which the pausing handlers put into Counter_Play. The three handlers that load a level remove
 * the pipe pairs and start CounterPanelLoadingLevel, which ends by showing the start button. Both
 * routines wait in real time, so they advance while the clock stands still, and both keep their
 * progress in a label's text.
 */
using System.Collections;
using System.Numerics;
using Tavrolet.Engine;
using Tavrolet.Protocol;

namespace Tavrolet.Game;

public sealed partial class Script_Game
{
    static readonly Vector3 CountdownInView = new(0, 0, 0);
    /// <summary>Where the countdown waits between uses; the scene builds it there too.</summary>
    internal static readonly Vector3 CountdownOutOfView = new(0, 800, 0);
    /// <summary>Where a level's loading puts the bird back; the scene builds it there too.</summary>
    internal static readonly Vector3 BirdStart = new(-70, 60, 0);
    static readonly YieldInstruction LoadingTick = Wait.RealSeconds(0.03f);
    static readonly YieldInstruction ResumeTick = Wait.RealSeconds(0.4f);

    public void Click_Button_Pause()
    {
        Time.TimeScale = 0f;
        Button_Pause.gameObject.SetActive(false);
        Button_Play.gameObject.SetActive(true);
        Button_Menu.gameObject.SetActive(true);
        HideTapSounds();
        // Play subtracts from this label and leaves it at 0, so each handler that pauses puts 3
        // back. Without that the next countdown would go from 0 to -1 and end after a single tick.
        Counter_Play.SetFloat(3);
        Panel_Error.SetActive(false);
    }

    /// <summary>
    /// Opening the menu also hides the pipes' canvas and the bird, which Click_Button_Close_Menu
    /// and Click_Button_Progress bring back.
    /// </summary>
    public void Click_Button_Menu()
    {
        Time.TimeScale = 0f;
        Button_Menu.gameObject.SetActive(false);
        Button_Pause.gameObject.SetActive(false);
        Button_Play.gameObject.SetActive(false);
        Panel_Menu.SetActive(true);
        Canvas_Truba.SetActive(false);
        Bird.SetActive(false);
        HideTapSounds();
        Counter_Play.SetFloat(3);
        Panel_Error.SetActive(false);
    }

    /// <summary>
    /// Returns to the paused layout, not to play: the clock stays at 0 until the play button is
    /// clicked and its countdown ends.
    /// </summary>
    public void Click_Button_Close_Menu()
    {
        Time.TimeScale = 0f;
        Button_Menu.gameObject.SetActive(true);
        Button_Pause.gameObject.SetActive(false);
        Button_Play.gameObject.SetActive(true);
        Panel_Menu.SetActive(false);
        Canvas_Truba.SetActive(true);
        Bird.SetActive(true);
        HideTapSounds();
        Counter_Play.SetFloat(3);
        Panel_Error.SetActive(false);
    }

    public void Click_Button_Play()
    {
        StartRoutine(Play());
        Panel_Menu.SetActive(false);
        // With the button hidden, a second click cannot start another countdown that would
        // subtract from the same label.
        Button_Play.gameObject.SetActive(false);
        Button_Menu.gameObject.SetActive(false);
        // The countdown is shown by moving it into view, not by activating it, because MoveByName
        // has to find an active object both now and when Play moves it away.
        MoveByName("Counter_Play", CountdownInView);
        Panel_Error.SetActive(false);
    }

    /// <summary>
    /// Puts the game screen into its paused layout before hiding it behind the progress screen. The
    /// time scale is left as it is.
    /// </summary>
    public void Click_Button_Progress()
    {
        Button_Menu.gameObject.SetActive(true);
        Button_Pause.gameObject.SetActive(false);
        Button_Play.gameObject.SetActive(true);
        Panel_Menu.SetActive(false);
        Canvas_Truba.SetActive(true);
        Bird.SetActive(true);
        HideTapSounds();
        Counter_Play.SetFloat(3);
        Scene_Progress.SetActive(true);
        Scene_Game.SetActive(false);
        Panel_Victory_Level.SetActive(false);
        Panel_Game_Over.SetActive(false);
        Panel_Error.SetActive(false);
        Panel_Main_ADS.SetActive(false);
    }

    /// <summary>
    /// The exit question takes the place of the menu panel and the clock is left alone;
    /// Click_Button_Continue_Game swaps the two panels back.
    /// </summary>
    public void Click_Button_Close_Game()
    {
        Panel_Menu.SetActive(false);
        Panel_Close_Game.SetActive(true);
        Panel_Error.SetActive(false);
    }

    public void Click_Button_Continue_Game()
    {
        Panel_Menu.SetActive(true);
        Panel_Close_Game.SetActive(false);
        Panel_Error.SetActive(false);
    }

    public void Click_Button_Exit_Game()
    {
        _application.Quit();
        Scene.Log.Info("= Exit Game =");
        Panel_Error.SetActive(false);
    }

    public void Click_Button_Start_Over()
    {
        Time.TimeScale = 0f;
        Bird_Anime.SetActive(false);
        Panel_Loading_Level.SetActive(true);
        Panel_Game_Over.SetActive(false);
        Tap_Anime.SetActive(false);
        // Refills the stored allowance only. The advert button's label follows when Reward_Ads_1
        // next runs RefreshAllowance.
        PlayerPrefsSafe.SetInt("CounterLimitAds", Rules.AdvertAllowance);
        RemovePipePairs();
        StartRoutine(CounterPanelLoadingLevel());
    }

    public void Click_Button_Next_Level()
    {
        Time.TimeScale = 0f;
        Bird_Anime.SetActive(false);
        // Hidden while the level loads; CounterPanelLoadingLevel shows it again on its last tick.
        Button_Start_Game.gameObject.SetActive(false);
        Panel_Loading_Level.SetActive(true);
        Tap_Anime.SetActive(false);
        Panel_Main_ADS.SetActive(false);
        PlayerPrefsSafe.SetInt("CounterLimitAds", Rules.AdvertAllowance);
        RemovePipePairs();
        StartRoutine(CounterPanelLoadingLevel());
    }

    /// <summary>
    /// Enters a level from the progress screen. Scene_Game is switched on before MoveByName runs,
    /// which throws when it finds no active object of the given name. The stored advert allowance
    /// is not changed here.
    /// </summary>
    public void Click_Button_Activ_Level()
    {
        Time.TimeScale = 0f;
        Tap_Anime.SetActive(false);
        Button_Start_Game.gameObject.SetActive(false);
        Scene_Progress.SetActive(false);
        Scene_Game.SetActive(true);
        Panel_Error.SetActive(false);
        Bird_Anime.SetActive(false);
        Button_Pause.gameObject.SetActive(false);
        Button_Play.gameObject.SetActive(false);
        Button_Menu.gameObject.SetActive(false);
        HideTapSounds();
        Panel_Loading_Level.SetActive(true);
        Panel_Main_ADS.SetActive(false);
        MoveByName("Counter_Play", CountdownOutOfView);
        RemovePipePairs();
        StartRoutine(CounterPanelLoadingLevel());
    }

    /// <summary>
    /// The off button is the visible one while sound is on. The saved 1 is what Start reads back to
    /// choose the same state.
    /// </summary>
    public void Click_Button_Sounds_On()
    {
        Button_Sounds_Off.gameObject.SetActive(true);
        Button_Sounds_On.gameObject.SetActive(false);
        Scene.Audio.Paused = false;
        Scene.Settings.SetInt("GameSounds", 1);
        Scene.Settings.Save();
    }

    public void Click_Button_Sounds_Off()
    {
        Button_Sounds_Off.gameObject.SetActive(false);
        Button_Sounds_On.gameObject.SetActive(true);
        Scene.Audio.Paused = true;
        Scene.Settings.SetInt("GameSounds", 0);
        Scene.Settings.Save();
    }

    public void Click_Button_Fon_1() => ChooseBackground(1);
    public void Click_Button_Fon_2() => ChooseBackground(2);
    public void Click_Button_Fon_3() => ChooseBackground(3);
    public void Click_Button_Fon_4() => ChooseBackground(4);

    /// <summary>
    /// Callers pass 1 to 4, the same range that Start accepts when it restores the saved choice.
    /// </summary>
    void ChooseBackground(int k)
    {
        ShowBackground(k);
        Scene.Settings.SetInt("GameFon", k);
        Scene.Settings.Save();
    }

    /// <summary>Losing the window's focus pauses running play, as the pause button would.</summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        // When the pause button is inactive, as in a pause, a menu, a level load or the resume
        // countdown, losing focus changes nothing. Getting the focus back does not resume play.
        if (!hasFocus && Button_Pause.gameObject.activeInHierarchy && Button_Pause.interactable) Click_Button_Pause();
    }

    /// <summary>Level loading: 100 ticks of 0.03 s real time, then the start gate is armed again.</summary>
    public IEnumerator CounterPanelLoadingLevel()
    {
        while (true)
        {
            yield return LoadingTick;
            // The label's text carries the progress from tick to tick; 100 ticks take about 3
            // seconds.
            float c = Counter.Float(Counter_Panel_Loading_Level) + 1;
            Counter_Panel_Loading_Level.SetFloat(c);
            if (c >= 100)
            {
                Tap_Anime.SetActive(true);
                Button_Start_Game.gameObject.SetActive(true);
                HideTapSounds();
                Button_Pause.gameObject.SetActive(false);
                Button_Play.gameObject.SetActive(false);
                Panel_Error.SetActive(false);
                Panel_Victory_Level.SetActive(false);
                // The bird may have been switched off by the menu, and MoveByName below throws if
                // no active object has its name, so this must come first.
                Bird.SetActive(true);
                Panel_Loading_Level.SetActive(false);
                Panel_Main_ADS.SetActive(true);
                MoveByName("Bird", BirdStart);
                // Back to 0 so that the next loading takes the full 100 ticks again. The clock is
                // not started here.
                Counter_Panel_Loading_Level.SetFloat(0);
                yield break;
            }
        }
    }

    /// <summary>The resume countdown: 3, 2, 1 at 0.4 s real-time steps, then the clock runs.</summary>
    public IEnumerator Play()
    {
        while (true)
        {
            yield return ResumeTick;
            // From 3 the label goes to 2, 1 and 0, so play resumes after three ticks, about 1.2
            // seconds.
            float c = Counter.Float(Counter_Play) - 1;
            Counter_Play.SetFloat(c);
            if (c <= 0)
            {
                Button_Pause.gameObject.SetActive(true);
                Sounds_Jump_Bird.SetActive(true);
                Sounds_Jump_Bird_2.SetActive(true);
                Time.TimeScale = 1f;
                MoveByName("Counter_Play", CountdownOutOfView);
                yield break;
            }
        }
    }

    void HideTapSounds()
    {
        Sounds_Jump_Bird.SetActive(false);
        Sounds_Jump_Bird_2.SetActive(false);
    }

    void RemovePipePairs()
    {
        foreach (var pair in Scene.FindGameObjectsWithTag("Truba"))
        {
            // A pair with a PipeMover is taken away through that component's own Remove; an object
            // without one is destroyed directly.
            if (pair.GetComponent<PipeMover>() is { } mover) mover.Remove();
            else Scene.Destroy(pair);
        }
    }

    /// <summary>
    /// Throws instead of skipping the move, so a renamed or inactive object shows up at once.
    /// </summary>
    void MoveByName(string name, Vector3 worldPosition)
    {
        var o = Scene.Find(name) ?? throw new InvalidOperationException($"no active object named '{name}'");
        o.Position = worldPosition;
    }
}
