using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>The game-over jingle, each time the game-over display is shown.</summary>
public sealed class Sounds_Game_Over : Component
{
    public AudioSource SoundsClick = null!;
    public AudioClip GameOver = null!;

    protected override void OnEnable() => SoundsClick.PlayOneShot(GameOver);
}
