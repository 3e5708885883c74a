using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// Keeps the sound switch telling the truth: the "sound is off" button shows exactly while all audio is
/// paused. The switch's handlers keep this themselves; the first language choice turns sound on after
/// the game screen has set its switch up from the still-empty setting, and this mends that.
/// </summary>
public sealed class SoundSwitchLook : Component
{
    /// <summary>Shown while sound is off (its click turns sound on).</summary>
    public GameObject? soundsOn;
    /// <summary>Shown while sound is on.</summary>
    public GameObject? soundsOff;

    protected override void OnGUI()
    {
        if (soundsOn == null || soundsOff == null) return;
        bool off = Scene.Audio.Paused;
        if (soundsOn.activeSelf != off) soundsOn.SetActive(off);
        if (soundsOff.activeSelf == off) soundsOff.SetActive(!off);
    }
}
