using StbImageSharp;

namespace Tavrolet.Game.Tests;

/// <summary>The pixels of one of the game's PNG sprites, as 8-bit RGBA.</summary>
public sealed class PngImage
{
    PngImage(int width, int height, byte[] rgba) => (Width, Height, Rgba) = (width, height, rgba);

    public int Width { get; }
    public int Height { get; }
    /// <summary>Straight (not premultiplied) RGBA, row by row from the top.</summary>
    public byte[] Rgba { get; }

    public static PngImage Read(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new PngImage(image.Width, image.Height, image.Data);
    }

    /// <summary>Mean colour of a rectangle of pixels (alpha-weighted), as fractions 0..1.</summary>
    public (double R, double G, double B) Mean(int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0, w = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * Width + x) * 4;
                double a = Rgba[i + 3] / 255.0;
                r += Rgba[i] / 255.0 * a;
                g += Rgba[i + 1] / 255.0 * a;
                b += Rgba[i + 2] / 255.0 * a;
                w += a;
            }
        // The right and bottom bounds are exclusive. Dividing by the summed alpha keeps clear
        // pixels from darkening the mean; a wholly clear or empty rectangle gives black.
        return w == 0 ? (0, 0, 0) : (r / w, g / w, b / w);
    }
}
