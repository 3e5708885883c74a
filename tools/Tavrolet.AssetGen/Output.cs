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

    /// <summary>
    /// A smaller copy of a sprite written before, each pixel the average of a <paramref name="factor"/> ×
    /// <paramref name="factor"/> block (weighted by coverage), for places that show the picture small.
    /// </summary>
    public void Thumbnail(string sourceName, string relativeName, int factor)
    {
        (string Name, int W, int H, byte[] Rgba) source;
        lock (Sprites) source = Sprites.Single(s => s.Name == sourceName);
        int w = source.W / factor, h = source.H / factor;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int sy = y * factor; sy < (y + 1) * factor; sy++)
            for (int sx = x * factor; sx < (x + 1) * factor; sx++)
            {
                int i = (sy * source.W + sx) * 4;
                float alpha = source.Rgba[i + 3];
                r += source.Rgba[i] * alpha; g += source.Rgba[i + 1] * alpha; b += source.Rgba[i + 2] * alpha; a += alpha;
            }
            int o = (y * w + x) * 4;
            if (a > 0) { rgba[o] = (byte)MathF.Round(r / a); rgba[o + 1] = (byte)MathF.Round(g / a); rgba[o + 2] = (byte)MathF.Round(b / a); }
            rgba[o + 3] = (byte)MathF.Round(a / (factor * factor));
        }
        var path = Path.Combine(AssetsDir, "sprites", relativeName);
        PngWriter.Write(path, w, h, rgba);
        lock (Sprites) Sprites.Add((relativeName, w, h, rgba));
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
