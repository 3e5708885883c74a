using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>Language buttons: store the code; every localised label follows on the next frame.</summary>
public sealed class Language_Manager : Component
{
    public void Click_Button_EN_Language() => Store("EN");
    public void Click_Button_UA_Language() => Store("UA");
    public void Click_Button_RU_Language() => Store("RU");
    public void Click_Button_EN() => Store("EN");
    public void Click_Button_UA() => Store("UA");
    public void Click_Button_RU() => Store("RU");

    void Store(string code)
    {
        Scene.Settings.SetString("Lang", code);
        Scene.Settings.Save();
    }
}
