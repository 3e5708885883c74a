using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>The victory jingle, each time a victory display is shown.</summary>
public sealed class Sounds_Victory : Component
{
    public AudioSource SoundsClick = null!;
    public AudioClip Victory = null!;

    protected override void OnEnable() => SoundsClick.PlayOneShot(Victory);
}
