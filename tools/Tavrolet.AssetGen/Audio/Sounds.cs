namespace Tavrolet.AssetGen.Audio;

public static class Sounds
{
    public const int Rate = 44100;
    public static void Generate(Output o) { }
}
