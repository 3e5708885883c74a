using FontStashSharp;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Tavrolet.Desktop.Rendering;

/// <summary>
/// Glyphs rasterised with their outline: the glyph's coverage moved by the outline width in the eight
/// compass directions and laid over itself, the fill drawn over it. The same picture as drawing the label
/// eight times offset in the outline colour and once in its colour, computed once per glyph. The text
/// renderer uses it with a clear fill and a white outline of the label's outline opacity, as a mask it
/// tints in the outline colour and draws the fill over.
/// </summary>
public static class OutlinedGlyphs
{
    static readonly (int X, int Y)[] Directions = [(-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1)];

    /// <summary>
    /// Turns a glyph's coverage (one byte a pixel, padded by the outline width on each side) into
    /// premultiplied RGBA: <paramref name="fill"/> where the glyph is, over <paramref name="outline"/> laid around it
    /// (each with its alpha).
    /// </summary>
    public static GlyphRenderer Renderer(XnaColor fill, XnaColor outline) => (input, output, options) =>
        Render(input, output, options.Size.X, options.Size.Y, options.EffectAmount, fill, outline);

    public static void Render(ReadOnlySpan<byte> coverage, Span<byte> rgba, int width, int height, int outlineWidth, XnaColor fill, XnaColor outline)
    {
        float oa = outline.A / 255f, fa = fill.A / 255f;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            float f = coverage[y * width + x] / 255f;
            // Eight copies, each laid over the others with "over": the uncovered share multiplies.
            float uncovered = 1f;
            if (outlineWidth > 0)
            {
                foreach (var (dx, dy) in Directions)
                {
                    int sx = x - dx * outlineWidth, sy = y - dy * outlineWidth;
                    if ((uint)sx >= (uint)width || (uint)sy >= (uint)height) continue;
                    uncovered *= 1f - oa * coverage[sy * width + sx] / 255f;
                }
            }
            float layer = 1f - uncovered;
            // A translucent fill lets the outline beneath show through, as the fill drawn over eight copies did.
            f *= fa;
            float under = layer * (1f - f);
            int i = (y * width + x) * 4;
            rgba[i + 0] = Byte(fill.R * f + outline.R * under);
            rgba[i + 1] = Byte(fill.G * f + outline.G * under);
            rgba[i + 2] = Byte(fill.B * f + outline.B * under);
            rgba[i + 3] = Byte(255f * (f + under));
        }
    }

    static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
}
