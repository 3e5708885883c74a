using System.Collections;
using Tavrolet.Engine;
using Tavrolet.Protocol;

namespace Tavrolet.Game;

/// <summary>
/// The start gate: keeps the game clock stopped until the start button is pressed, then releases it
/// after a short countdown. Each switch-on also applies the hack-flag label.
/// </summary>
public sealed class TimeTimeScale_0 : Component
{
    public GameObject Tap_Anime = null!;
    public Button Button_Start_Game = null!;
    public GameObject Sounds_Jump_Bird = null!, Sounds_Jump_Bird_2 = null!;
    public Button Button_Pause = null!;
    public Button Button_Play = null!;
    public Button Button_Menu = null!;
    public GameObject Canvas_Truba = null!;
    public GameObject Bird = null!;
    public Text Counter_Play = null!;
    public Text UserHackgame = null!;
    public GameObject Panel_Hack_Game = null!;

    /// <summary>
    /// Waits in real time, because a game-time wait would not elapse while the time scale is 0.
    /// </summary>
    static readonly YieldInstruction CountdownTick = Wait.RealSeconds(0.0001f);

    protected override void OnEnable()
    {
        float h = Counter.Float(UserHackgame);
        bool flagged = Rules.ShutsGame(h);
        Panel_Hack_Game.SetActive(flagged);
        Time.TimeScale = flagged ? 0f : 1f;
    }

    protected override void Start()
    {
        Time.TimeScale = 0f;
        Tap_Anime.SetActive(true);
        Button_Start_Game.gameObject.SetActive(true);
        Sounds_Jump_Bird.SetActive(false);
        Sounds_Jump_Bird_2.SetActive(false);
        Button_Pause.gameObject.SetActive(false);
        Button_Play.gameObject.SetActive(false);
    }

    public void Click_Button_Start_Game()
    {
        StartRoutine(StartGame());
        Tap_Anime.SetActive(false);
        // Hiding the button keeps a second press from starting another countdown on the same
        // counter.
        Button_Start_Game.gameObject.SetActive(false);
        Canvas_Truba.SetActive(true);
        Bird.SetActive(true);
    }

    public IEnumerator StartGame()
    {
        while (true)
        {
            yield return CountdownTick;
            // The text itself is the counter: 3 goes to 2, 1, 0 and releases on the third tick,
            // while 0 or less releases on the first.
            float c = Counter.Float(Counter_Play) - 1;
            Counter_Play.SetFloat(c);
            if (c <= 0)
            {
                Time.TimeScale = 1f;
                Sounds_Jump_Bird.SetActive(true);
                Sounds_Jump_Bird_2.SetActive(true);
                Button_Pause.gameObject.SetActive(true);
                yield break;
            }
        }
    }
}
