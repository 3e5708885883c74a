using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>Shows the label's translation for the stored "Lang" every frame; any other value leaves the text alone.</summary>
public sealed class Language_Text : Component
{
    public string language = "";
    public Text? text;
    public string textEnglish = "";
    public string textUkraine = "";
    public string textRussian = "";

    protected override void Update() => Apply();

    /// <summary>The frame step, also run by a decoration that shows the label between frames.</summary>
    public void Apply()
    {
        text = gameObject.GetComponent<Text>();
        language = Scene.Settings.GetString("Lang");
        if (text == null) return;
        if (language == "EN") text.text = textEnglish;
        else if (language == "UA") text.text = textUkraine;
        else if (language == "RU") text.text = textRussian;
    }
}
