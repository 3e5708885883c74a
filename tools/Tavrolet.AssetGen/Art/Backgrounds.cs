namespace Tavrolet.AssetGen.Art;

public static class Backgrounds
{
    public static void Generate(Output o) { }
}
