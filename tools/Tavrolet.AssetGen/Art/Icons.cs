namespace Tavrolet.AssetGen.Art;

public static class Icons
{
    public static void Generate(Output o) { }
}
