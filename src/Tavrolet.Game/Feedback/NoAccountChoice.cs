using Tavrolet.Engine;
using Tavrolet.Game.Localization;

namespace Tavrolet.Game;

/// <summary>
/// On the game-loading screen of a device with no account (the player chose "Not now"), says so and
/// offers the way to log in or sign up, instead of a load button that can only be refused; the title
/// greets a returning player only when there is an account to return to.
/// </summary>
public sealed class NoAccountChoice : Component
{
    public GameObject? choice;
    public Language_Text? title;
    public Translation returning;
    public Translation newcomer;

    protected override void OnEnable() => Refresh();

    protected override void OnGUI() => Refresh();

    void Refresh()
    {
        bool none = Scene.Settings.GetString("UserEmail").Length == 0;
        if (choice != null && choice.activeSelf != none) choice.SetActive(none);
        if (title == null) return;
        var greeting = none ? newcomer : returning;
        if (ReferenceEquals(title.textEnglish, greeting.English)) return;
        title.textEnglish = greeting.English;
        title.textUkraine = greeting.Ukrainian;
        title.textRussian = greeting.Russian;
        title.Apply();
    }
}
