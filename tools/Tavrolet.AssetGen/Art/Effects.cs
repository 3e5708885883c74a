namespace Tavrolet.AssetGen.Art;

public static class Effects
{
    public static void Generate(Output o) { }
}
