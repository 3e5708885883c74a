using Tavrolet.AssetGen.Raster;

namespace Tavrolet.AssetGen;

/// <summary>Where generated files go; remembers sprites so a contact sheet can be composed for review.</summary>
public sealed class Output(string assetsDir)
{
    public string AssetsDir { get; } = assetsDir;
    public List<(string Name, int W, int H, byte[] Rgba)> Sprites { get; } = [];
    public List<(string Name, long Bytes)> Files { get; } = [];

    public void Sprite(Canvas c, string relativeName)
    {
        var rgba = c.ToRgba8();
        var path = Path.Combine(AssetsDir, "sprites", relativeName);
        PngWriter.Write(path, c.Width, c.Height, rgba);
        lock (Sprites) Sprites.Add((relativeName, c.Width, c.Height, rgba));
        lock (Files) Files.Add(("sprites/" + relativeName, new FileInfo(path).Length));
    }

    /// <summary>A file that is no sprite (the program icon's containers), under the assets folder.</summary>
    public void File(string relativeName, byte[] bytes)
    {
        var path = Path.Combine(AssetsDir, relativeName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, bytes);
        lock (Files) Files.Add((relativeName, bytes.Length));
    }

    public void Sound(float[] samples, string name)
    {
        var path = Path.Combine(AssetsDir, "sounds", name);
        Audio.WavWriter.WriteMono16(path, samples, Audio.Synth.Rate);
        lock (Files) Files.Add(("sounds/" + name, new FileInfo(path).Length));
    }
}
