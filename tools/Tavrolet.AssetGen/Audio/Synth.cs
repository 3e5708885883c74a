namespace Tavrolet.AssetGen.Audio;
public static class Synth { public const int Rate = 44100; }
