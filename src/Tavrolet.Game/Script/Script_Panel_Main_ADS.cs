using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// The house advert between levels: each time the panel is shown it shows the variant of the stored
/// language; a tap on any variant opens the advertised game's store page.
/// </summary>
public sealed class Script_Panel_Main_ADS : Component
{
    public GameObject Main_Ads_EN = null!;
    public GameObject Main_Ads_UA = null!;
    public GameObject Main_Ads_RU = null!;
    public string language = "";

    /// <summary>The advertised game's store page (a build setting).</summary>
    public string advertisedStoreLink = "";
    [Resolved(Optional = true)] IUrlOpener? _urlOpener = null;

    protected override void OnEnable()
    {
        if (!Scene.Settings.HasKey("Lang")) return;
        language = Scene.Settings.GetString("Lang");
        if (language == "EN") Show(Main_Ads_EN);
        else if (language == "UA") Show(Main_Ads_UA);
        else if (language == "RU") Show(Main_Ads_RU);
    }

    public void Click_Main_Ads_EN() => OpenStorePage();
    public void Click_Main_Ads_UA() => OpenStorePage();
    public void Click_Main_Ads_RU() => OpenStorePage();

    void Show(GameObject variant)
    {
        Main_Ads_EN.SetActive(ReferenceEquals(variant, Main_Ads_EN));
        Main_Ads_UA.SetActive(ReferenceEquals(variant, Main_Ads_UA));
        Main_Ads_RU.SetActive(ReferenceEquals(variant, Main_Ads_RU));
    }

    void OpenStorePage()
    {
        if (advertisedStoreLink.Length == 0) return;
        var opener = _urlOpener;
        if (opener == null || !opener.Open(advertisedStoreLink))
            Scene.Log.Error($"house advert: could not open '{advertisedStoreLink}'");
    }
}
