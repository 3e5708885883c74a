/*
 * Represents an immutable colour, with common constants, conversion from a packed integer and
 * copying with another alpha.
 */
namespace Tavrolet.Engine;

/// <summary>A straight-alpha RGBA colour, components 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);

    /// <summary>
    /// Reads 0xRRGGBB: 0xFF8000 gives r 1, g 128/255 (about 0.5), b 0. Bits above the low 24 are
    /// ignored.
    /// </summary>
    public static Color FromRgb(int rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public Color WithAlpha(float alpha) => this with { a = alpha };
}
