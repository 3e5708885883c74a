using Tavrolet.AssetGen.Raster;

namespace Tavrolet.AssetGen.Art;

/// <summary>Shared colours so characters, UI and effects read as one family.</summary>
public static class Palette
{
    public static readonly Col Ink = Col.Hex("#3A1E2C");          // outlines of characters and effects
    public static readonly Col InkSoft = Col.Hex("#3A1E2C", 0.55f);
    public static readonly Col Cream = Col.Hex("#FFF6E0");
    public static readonly Col Gold = Col.Hex("#FFC93C");
    public static readonly Col Orange = Col.Hex("#FF9F1C");
}
