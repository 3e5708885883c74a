using Tavrolet.Engine;
using Tavrolet.Game.Localization;

namespace Tavrolet.Game;

/// <summary>
/// A short notice over whatever screen is up ("Copied", "+1 life", "Saved") that goes by itself after a
/// moment of real time. It writes no label and no panel of the game's screens: it has its own.
/// </summary>
public sealed class Toaster : Component
{
    public const float ShowSeconds = 1.6f;

    public GameObject? toast;
    public Text? text;
    public Language_Text? language;
    double _hideAt;

    public void Show(Translation message)
    {
        if (toast == null || text == null || language == null) return;
        language.textEnglish = message.English;
        language.textUkraine = message.Ukrainian;
        language.textRussian = message.Russian;
        // Until a language is chosen the notice speaks English, as the labels do.
        text.text = message.English;
        toast.SetActive(true);
        language.Apply();
        _hideAt = Time.RealTime + ShowSeconds;
    }

    protected override void Update()
    {
        if (toast != null && toast.activeSelf && Time.RealTime >= _hideAt) toast.SetActive(false);
    }
}

/// <summary>Shows a notice each time a counter label's number goes up (an advert's reward, for one).</summary>
public sealed class ToastOnRise : Component
{
    public Text? label;
    public Toaster? toaster;
    public Translation message;
    int _last = int.MinValue;

    protected override void OnGUI()
    {
        if (label == null || !label.TryGetInt(out int now)) return;
        if (_last != int.MinValue && now > _last) toaster?.Show(message);
        _last = now;
    }
}
