namespace Tavrolet.AssetGen.Art;

public static class Logo
{
    public static void Generate(Output o) { }
}
