namespace Tavrolet.AssetGen.Art;

public static class Ads
{
    public static void Generate(Output o) { }
}
