using Tavrolet.Engine;
using Tavrolet.Protocol;

namespace Tavrolet.Game;

/// <summary>
/// The running ground: shifts the ground texture's horizontal offset on the game clock, wrapping after
/// each whole width. On every switch-on it also applies the hack-flag label to the hack panel.
/// </summary>
public sealed class Scroll_Zemla : Component
{
    public float pos;
    public float speedimgfon;
    public RawImage ImgZemla = null!;
    public Text UserHackgame = null!;
    public GameObject Panel_Hack_Game = null!;

    protected override void OnEnable()
    {
        float h = Counter.Float(UserHackgame);
        Panel_Hack_Game.SetActive(Rules.ShutsGame(h));
    }

    protected override void Update()
    {
        float p = pos + Time.DeltaTime * speedimgfon;
        if (p > 1) p -= 1;
        pos = p;
        ImgZemla.uvRect = new UvRect(p, 0, 1, 1);
    }
}
