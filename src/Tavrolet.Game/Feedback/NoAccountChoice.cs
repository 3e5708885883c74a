using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// On the game-loading screen of a device with no account (the player chose "Not now"), says so and
/// offers the way to log in or sign up, instead of a load button that can only be refused.
/// </summary>
public sealed class NoAccountChoice : Component
{
    public GameObject? choice;

    protected override void OnEnable() => Refresh();

    protected override void OnGUI() => Refresh();

    void Refresh()
    {
        if (choice == null) return;
        bool none = Scene.Settings.GetString("UserEmail").Length == 0;
        if (choice.activeSelf != none) choice.SetActive(none);
    }
}
