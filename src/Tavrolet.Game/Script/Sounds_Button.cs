using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>The click of a button, mixed over whatever is already playing.</summary>
public sealed class Sounds_Button : Component
{
    public AudioSource SoundsClick = null!;
    public AudioClip Zvuk_Knopka = null!;

    public void Click_Button_Sounds() => SoundsClick.PlayOneShot(Zvuk_Knopka);
}
