using StbImageSharp;

namespace Tavrolet.EndToEnd.Tests.Support;

/// <summary>A decoded screenshot and the few numbers that tell a drawn frame from a blank one.</summary>
public sealed class Picture
{
    public int Width { get; }
    public int Height { get; }
    readonly byte[] _rgba;

    Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public static Picture Load(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new Picture(image.Width, image.Height, image.Data);
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>Distinct colours, counted at 5 bits per channel so noise does not inflate the count.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < _rgba.Length; i += 4)
            seen.Add((_rgba[i] >> 3) << 10 | (_rgba[i + 1] >> 3) << 5 | (_rgba[i + 2] >> 3));
        return seen.Count;
    }

    /// <summary>The share of pixels taken by the most common colour (5 bits per channel).</summary>
    public double LargestColourShare()
    {
        var counts = new Dictionary<int, int>();
        int best = 0;
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            int key = (_rgba[i] >> 3) << 10 | (_rgba[i + 1] >> 3) << 5 | (_rgba[i + 2] >> 3);
            counts[key] = counts.TryGetValue(key, out int n) ? n + 1 : 1;
            if (counts[key] > best) best = counts[key];
        }
        return best / (double)(Width * Height);
    }
}
