namespace Tavrolet.AssetGen.Art;

public static class Ui
{
    public static void Generate(Output o) { }
}
